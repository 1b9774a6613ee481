using System.Collections.Concurrent;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

/// <summary>
/// A headless host with everything the session touches faked: platform, data folder, HTTP, sockets,
/// preference store, and captured developer and session logs.
/// </summary>
internal sealed class SessionHost : IDisposable
{
    public const string Url = "https://backend.test/";
    public const string ProfileUrl = Url + "api/users/profile";

    private readonly TempFolder _folder = new();

    public SessionHost()
    {
        Platform = new FakePlatform { PersistentDataPath = _folder.File("data"), DeviceUniqueIdentifier = "device-this-0001" };
        Directory.CreateDirectory(Platform.PersistentDataPath);
        Host = new HeadlessHost(platform: Platform, ui: TestUi.Create());
        Log.Sink = (level, line) => DevLog.Enqueue(level + ": " + line);
        GameLog.InfoSink = line => SessionLog.Enqueue(line.StartsWith("[SESSION] ", StringComparison.Ordinal) ? line[10..] : line);
        GameLog.Configure(Platform.PersistentDataPath);
        WebRequest.Transport = Http;
        SocketClientFactory.Current = Sockets;
        Prefs.Open(_folder.File("prefs.json"));
        SceneManager.Register(SceneNames.Dash, () => DashLoads++);
        SceneManager.Register(SceneNames.Orvik, () => { });
    }

    public HeadlessHost Host { get; }
    public FakePlatform Platform { get; }
    public FakeHttpHandler Http { get; } = new();
    public FakeSocketClientFactory Sockets { get; } = new();
    public ConcurrentQueue<string> DevLog { get; } = new();
    public ConcurrentQueue<string> SessionLog { get; } = new();
    public int DashLoads { get; private set; }
    public string LoginFile => Path.Combine(Platform.PersistentDataPath, "login.json");
    public string SessionLogFile => Path.Combine(Platform.PersistentDataPath, "session_log.txt");

    public string Folder(string name) => _folder.File(name);

    /// <summary>
    /// xunit installs its own synchronisation context between the constructor and the test body;
    /// awaits must resume on the loop's, as they do in the program.
    /// </summary>
    public void Bind()
    {
        if (SynchronizationContext.Current != Host.Loop.Context)
            SynchronizationContext.SetSynchronizationContext(Host.Loop.Context);
    }

    public void Step(int frames = 1)
    {
        Bind();
        Host.Step(frames);
    }

    public void StepSeconds(float seconds)
    {
        Bind();
        Host.StepSeconds(seconds);
    }

    /// <summary>A session object as the splash scene makes it.</summary>
    public GS CreateGS(Action<GS>? configure = null)
    {
        Bind();
        var go = new GameObject("GS");
        var gs = go.AddComponent<GS>();
        gs.Configure(Url);
        configure?.Invoke(gs);
        return gs;
    }

    public void WriteLogin(string json) => File.WriteAllText(LoginFile, json);

    /// <summary>Frames until the condition holds; real time passes too, for replies from other threads.</summary>
    public bool Pump(Func<bool> condition, double? seconds = null)
    {
        Bind();
        return Host.UntilReal(condition, seconds is null ? null : TimeSpan.FromSeconds(seconds.Value));
    }

    /// <summary>Replies to the profile call with the given status and body.</summary>
    public void ProfileReply(int status, string body) => Http.Respond("GET", ProfileUrl, status, body);

    public int Requests(string url) => Http.Requests.Count(r => r.Url == url);

    public bool SessionLogged(string line) => SessionLog.Contains(line);

    public int SessionCount(string line) => SessionLog.Count(l => l == line);

    public bool DevLogged(string fragment) => DevLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
