/*
 * Makes two hosts that differ in scene, prefs, device id, frame length, held key, log sink and
 * HTTP transport, then steps them side by side on two threads. In each frame a Witness compares
 * what the static entry points return with the values of its own side and queues each mismatch.
 * The test reads those queues only after both threads have ended. Make works through the same
 * statics, so it relies on the host it has just created being current.
 */
using System.Collections.Concurrent;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Tests.Hosting;

/// <summary>Two hosts running frames at the same time on two threads see only their own world.</summary>
public sealed class WorldIsolationTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Writes down, every frame, what its world looks like from inside.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly ConcurrentQueue<string> Wrong = new();
        public string Name = "";
        public float FrameSeconds;
        public Key HeldKey;
        public int Frames;
        /// <summary>
        /// Stays null unless the routine got its response and resumed, so the final comparison also
        /// catches a routine that hung.
        /// </summary>
        public string? Reply;

        protected override void Update()
        {
            Frames++;
            Expect("scene", Name, SceneManager.ActiveSceneName);
            Expect("prefs", Name, Prefs.GetString("who"));
            Expect("device", Name, Engine.Platform.Platform.Current.DeviceUniqueIdentifier);
            // The two frame lengths, about 0.0167 and 0.05 seconds, lie far further apart than the
            // tolerance, so the other side's delta cannot pass.
            Expect("delta", true, Math.Abs(Time.unscaledDeltaTime - FrameSeconds) < 1e-4);
            Expect("key", true, Engine.Input.Input.GetKey(HeldKey));
            // Both worlds hold a Witness, so finding any other instance means that the search
            // crossed over.
            Expect("found", this, Objects.FindFirstObjectByType<Witness>());
            // Frames was raised above and counts from 1, while frameCount must run one ahead: in
            // the first Update, 1 is compared with 2 - 1.
            Expect("frames", Frames, Time.frameCount - 1);
            Log.Info(Name);
        }

        public void Expect<T>(string what, T expected, T actual)
        {
            if (!EqualityComparer<T>.Default.Equals(expected, actual)) Wrong.Enqueue($"{Name} {what}: {actual}");
        }
    }

    private sealed class Side
    {
        public required HeadlessHost Host;
        public required FakeHttpHandler Http;
        public readonly ConcurrentQueue<string> Logged = new();
        /// <summary>
        /// Set by the scene callback in Make, so it must not be read before the scene has loaded.
        /// </summary>
        public Witness Witness = null!;
    }

    private Side Make(string name, float frameSeconds, Key key)
    {
        // Has to come first: the prefs, log sink, transport and scene set below all go to the
        // world that this host makes current.
        var host = new HeadlessHost(frameSeconds, new FakePlatform { DeviceUniqueIdentifier = name, PersistentDataPath = _dir.Sub(name) });
        var side = new Side { Host = host, Http = new FakeHttpHandler() };
        Prefs.Open(Path.Combine(_dir.Sub(name), "prefs.json"));
        Prefs.SetString("who", name);
        Log.Sink = (_, line) => side.Logged.Enqueue(line);
        WebRequest.Transport = side.Http;
        side.Http.Respond("GET", "http://house.test/who", 200, name);
        SceneManager.Register(name, () =>
        {
            side.Witness = new GameObject(name).AddComponent<Witness>();
            side.Witness.Name = name;
            side.Witness.FrameSeconds = frameSeconds;
            side.Witness.HeldKey = key;
            side.Witness.StartRoutine(async token =>
            {
                using var request = WebRequest.Get("http://house.test/who");
                // Awaited without ConfigureAwait(false), so the routine resumes on its host's
                // loop, where the next line checks the scene again.
                var response = await request.SendAsync(token);
                side.Witness.Expect("resumed on", name, SceneManager.ActiveSceneName);
                side.Witness.Reply = response.Text;
            });
        });
        SceneManager.LoadScene(name);
        // Pressed once and never released, so GetKey has to be true in each of the Witness's
        // updates.
        host.Input.Press(key);
        return side;
    }

    [Fact]
    public void Two_hosts_stepping_at_the_same_time_never_see_each_others_state()
    {
        var a = Make("alpha", 1f / 60f, Key.A);
        var b = Make("beta", 1f / 20f, Key.B);
        Assert.Same(b.Host.World, EngineWorld.Current);

        using var together = new Barrier(2);
        void Run(Side side)
        {
            for (int i = 0; i < 200; i++)
            {
                // Both threads meet before each step, so that the frames overlap and a shared
                // static would be caught.
                together.SignalAndWait(TimeSpan.FromSeconds(30));
                side.Host.Step();
            }
        }
        // Both threads inherit this flow, in which beta is current, so alpha's steps pass only if
        // Step switches to its own world.
        var threads = new[] { new Thread(() => Run(a)), new Thread(() => Run(b)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));

        foreach (var (side, name) in new[] { (a, "alpha"), (b, "beta") })
        {
            Assert.Empty(side.Witness.Wrong);
            // Leaves room for up to 10 of the 200 steps to pass without an Update.
            Assert.True(side.Witness.Frames >= 190, $"{name} updated {side.Witness.Frames} times");
            Assert.Equal(name, side.Witness.Reply);
            Assert.Single(side.Http.Requests);
            Assert.NotEmpty(side.Logged);
            Assert.All(side.Logged, line => Assert.Equal(name, line));
        }
        // Between frames this flow is still in the host made last, whatever ran elsewhere.
        Assert.Equal("beta", SceneManager.ActiveSceneName);
        Assert.Equal("beta", Prefs.GetString("who"));
    }

    private sealed class TempDir : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("worlds").FullName;

        /// <summary>
        /// CreateDirectory also accepts an existing folder, so Make can ask for the same name
        /// twice.
        /// </summary>
        public string Sub(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
