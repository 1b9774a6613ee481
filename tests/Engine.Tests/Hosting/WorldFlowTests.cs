/*
 * Checks which engine world is current at the point where work really runs. xUnit builds a new
 * instance for each test, so each test gets its own host and disposes it at the end. A test
 * records EngineWorld.Find() inside the frame, callback or thread in question and compares it with
 * the World of the host that started the work. The private helpers at the end start an action on
 * one carrier and return a task that completes once the action has run.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Scenes;
using Engine.Tests.Net;
using Engine.Timing;

namespace Engine.Tests.Hosting;

/// <summary>
/// The host made in the constructor stays current wherever its work goes: the test's own flow between
/// frames, frames, posted continuations, pool work, timers, threads and HTTP and socket callbacks.
/// Work that escaped every world fails loudly.
/// </summary>
public sealed class WorldFlowTests(SocketIoServerFixture shared) : IClassFixture<SocketIoServerFixture>, IDisposable
{
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(20);
    private readonly HeadlessHost _host = NewHost();

    // The host binds its loop's context to this thread; xUnit would wrap it and wait for the async tests
    // through a loop nobody steps. Frames still run on the loop's context (Step puts it back).
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(null);
        return host;
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Null until an Update has run, and also when Update found no world, so a comparison with
        /// the host's world fails in both cases.
        /// </summary>
        public EngineWorld? InUpdate;

        protected override void Update() => InUpdate = EngineWorld.Find();
    }

    [Fact]
    public void The_constructors_host_is_current_in_a_plain_test_and_inside_its_frames()
    {
        Assert.Same(_host.World, EngineWorld.Current);
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Update runs only as part of a frame, so the probe has nothing recorded before this step.
        _host.Step(2);
        Assert.Same(_host.World, probe.InUpdate);
    }

    [Fact]
    public async Task The_constructors_host_is_current_after_awaits_of_an_async_test()
    {
        Assert.Same(_host.World, EngineWorld.Current);
        // The delay is not finished when awaited, so the test resumes on a pool thread. The world
        // must therefore travel with the async flow and not with the thread the constructor ran
        // on.
        await Task.Delay(10).ConfigureAwait(false);
        Assert.Same(_host.World, EngineWorld.Current);
        // An assertion that fails inside the task is rethrown here by the await, so it still fails
        // the test.
        await Task.Run(() => Assert.Same(_host.World, EngineWorld.Current)).ConfigureAwait(false);
        Assert.Same(_host.World, EngineWorld.Current);
    }

    [Theory]
    [InlineData("posted to the loop")]
    [InlineData("Task.Run")]
    [InlineData("thread pool")]
    [InlineData("timer")]
    [InlineData("own thread")]
    public void Work_started_in_a_world_runs_in_it(string carrier)
    {
        EngineWorld? seen = null;
        void Run() => seen = EngineWorld.Find();
        var done = carrier switch
        {
            "posted to the loop" => Post(_host.Loop.Context, Run),
            "Task.Run" => Task.Run(Run),
            "thread pool" => Queue(Run),
            "timer" => Timer(Run),
            _ => Thread(Run),
        };
        // UntilReal runs frames while it waits. The posted case needs that, because its callback
        // runs only when this host's loop is stepped; blocking on the task here would never end.
        Assert.True(_host.UntilReal(() => done.IsCompleted), carrier);
        Assert.Same(_host.World, seen);
    }

    [Fact]
    public void Work_started_in_another_hosts_frame_stays_in_that_hosts_world()
    {
        // The probe is made before the second host exists, so it belongs to the first host's
        // world. The last two lines step that host again to show that its frames still see their
        // own world.
        var probe = new GameObject("probe").AddComponent<Probe>();
        using var other = new HeadlessHost();
        EngineWorld? seen = null;
        Task? done = null;
        // The ??= starts the task in the first frame only; later frames find it set. Until then it
        // is null, which is why the wait below compares with true.
        other.BeforeFrame += () => done ??= Task.Run(() => seen = EngineWorld.Find());
        Assert.True(other.UntilReal(() => done?.IsCompleted == true));
        Assert.Same(other.World, seen);
        _host.Step(2);
        Assert.Same(_host.World, probe.InUpdate);
    }

    // Resuming on the loop after a reply is covered by the isolation test, whose hosts step on threads of their own.
    [Fact]
    public async Task An_http_reply_is_made_and_read_in_the_world_that_asked()
    {
        var http = new FakeHttpHandler();
        EngineWorld? inHandler = null;
        http.Respond("GET", "http://house.test/", async (_, token) =>
        {
            // The delay makes the handler resume on a pool thread, so the world is read after an
            // asynchronous hop and not on the caller's own stack.
            await Task.Delay(20, token).ConfigureAwait(false);
            inHandler = EngineWorld.Find();
            return FakeHttpHandler.Reply(200, "ok");
        });
        WebRequest.Transport = http;
        using var request = WebRequest.Get("http://house.test/");
        var response = await request.SendAsync().WaitAsync(_bound).ConfigureAwait(false);
        Assert.Equal("ok", response.Text);
        Assert.Same(_host.World, inHandler);
        Assert.Same(_host.World, EngineWorld.Find());
    }

    [Fact]
    public async Task Socket_events_arrive_on_the_sockets_threads_in_the_world_that_connected()
    {
        // The handlers run on the socket's threads while the test reads, so the collection has to
        // allow concurrent use.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string What, EngineWorld? World)>();
        using var client = new SocketClient(shared.Server.Uri, SocketTestOptions.Fast());
        client.Connected += () => seen.Enqueue(("connected", EngineWorld.Find()));
        client.On("echo", _ => seen.Enqueue(("echo", EngineWorld.Find())));
        Assert.True(await client.ConnectAsync().WaitAsync(_bound).ConfigureAwait(false));
        Assert.True(client.Emit("echo", 1));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!seen.Any(s => s.What == "echo") && watch.Elapsed < _bound) await Task.Delay(20).ConfigureAwait(false);
        // The loop above also ends when its time is up, and Assert.All passes on an empty
        // collection. This check proves that an echo was recorded.
        Assert.Contains(seen, s => s.What == "echo");
        Assert.All(seen, s => Assert.Same(_host.World, s.World));
    }

    [Fact]
    public async Task Work_that_escaped_every_world_fails_loudly()
    {
        var outcome = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Unlike QueueUserWorkItem, the Unsafe form does not capture the caller's execution
        // context, so the callback starts without the world of this test.
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // The log cannot throw at its callers, not even here.
            Log.Info("from nowhere");
            try
            {
                _ = Time.deltaTime;
                outcome.SetResult(null);
            }
            catch (Exception e)
            {
                // The exception is handed to the test as a value, since one left unhandled on a
                // pool thread would end the process.
                outcome.SetResult(e);
            }
        }, null);
        var thrown = await outcome.Task.WaitAsync(_bound).ConfigureAwait(false);
        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("No engine world is current", thrown.Message, StringComparison.Ordinal);
    }

    private static Task Post(SynchronizationContext loop, Action run)
    {
        var done = new TaskCompletionSource();
        loop.Post(_ =>
        {
            run();
            done.SetResult();
        }, null);
        return done.Task;
    }

    private static Task Queue(Action run)
    {
        var done = new TaskCompletionSource();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            run();
            done.SetResult();
        });
        return done.Task;
    }

    private static Task Timer(Action run)
    {
        var done = new TaskCompletionSource();
        System.Threading.Timer? timer = null;
        // Fires once after 10 ms; the infinite period means no repeat. The variable is declared
        // first so that the callback can capture the timer and dispose it.
        timer = new System.Threading.Timer(_ =>
        {
            run();
            timer!.Dispose();
            done.TrySetResult();
        }, null, 10, Timeout.Infinite);
        return done.Task;
    }

    private static Task Thread(Action run)
    {
        var done = new TaskCompletionSource();
        // Start passes the caller's execution context on to the new thread, which is how the world
        // gets there.
        new System.Threading.Thread(() =>
        {
            run();
            done.SetResult();
        }).Start();
        return done.Task;
    }
}
