using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Core;

namespace Integration.Tests.Support;

/// <summary>
/// A game's table on the headless host against a house server, as the lobby leaves it when PLAY is
/// pressed: a new account logged in on its own device and data folder, the real WebRequest and
/// SocketClient, captured logs. Frames run on real time. Each game's rig builds its table on top.
/// </summary>
public abstract class HouseTableRig : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HouseRigOptions _options;
    private double _lastFrame;

    protected HouseTableRig(HouseServer house, HouseRigOptions options)
    {
        House = house ?? throw new ArgumentNullException(nameof(house));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        DataFolder = Path.Combine(Path.GetTempPath(), options.FolderPrefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = DataFolder, DeviceUniqueIdentifier = options.DeviceId });
        Prefs.Open(Path.Combine(DataFolder, "prefs.json"));
        var (token, acnumber) = house.Register(options.DeviceId);
        AccountNumber = acnumber;
        SceneManager.Register(SceneNames.Dash, () => DashLoads++);
        Log.Sink = (level, text) =>
        {
            lock (LogGate) Logs.Add(level + ": " + text);
        };
        GameLog.InfoSink = text =>
        {
            lock (LogGate) SessionLog.Add(text);
        };
        Gs = new GameObject("GS").AddComponent<GS>();
        Gs.Configure(options.Url ?? house.Url);
        Gs.SaveLoginData(acnumber, token);
    }

    public HouseServer House { get; }
    public HeadlessHost Host { get; }
    public GS Gs { get; }
    public string AccountNumber { get; }
    public string DataFolder { get; }

    /// <summary>How often the game went back to the lobby.</summary>
    public int DashLoads { get; private set; }

    public List<string> Logs { get; } = [];
    public List<string> SessionLog { get; } = [];
    protected object LogGate { get; } = new();

    /// <summary>One frame on real time.</summary>
    public void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        Host.FrameSeconds = (float)Math.Clamp(now - _lastFrame, 0.001, _options.MaxFrameSeconds);
        _lastFrame = now;
        Host.Step();
        AfterFrame(now);
    }

    /// <summary>What the game's stand-in screen does after each frame (land a spin that is due, say).</summary>
    protected virtual void AfterFrame(double now) { }

    public void Until(Func<bool> condition, string what, double? seconds = null)
    {
        var deadline = _clock.Elapsed.TotalSeconds + (seconds ?? _options.WaitSeconds);
        using var pause = new ManualResetEventSlim();
        while (_clock.Elapsed.TotalSeconds < deadline)
        {
            if (condition()) return;
            Frame();
            pause.Wait(5);
        }
        if (condition()) return;
        string tail;
        lock (LogGate) tail = string.Join("\n", Logs.TakeLast(15).Concat(SessionLog.TakeLast(10)));
        throw new Xunit.Sdk.XunitException($"timed out waiting for {what}\nlast log lines:\n{tail}\nhouse:\n{House.RecentOutput}");
    }

    /// <summary>Runs frames for a while of real time.</summary>
    public void For(double seconds)
    {
        var end = _clock.Elapsed.TotalSeconds + seconds;
        using var pause = new ManualResetEventSlim();
        while (_clock.Elapsed.TotalSeconds < end)
        {
            Frame();
            pause.Wait(5);
        }
    }

    /// <summary>Whether the developer log has a line with <paramref name="fragment"/>.</summary>
    public bool Logged(string fragment) => CountLogs(fragment) > 0;

    public int CountLogs(string fragment)
    {
        lock (LogGate) return Logs.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Whether the session log has a line with <paramref name="fragment"/>.</summary>
    public bool SessionLogged(string fragment) => CountSessionLogged(fragment) > 0;

    public int CountSessionLogged(string fragment)
    {
        lock (LogGate) return SessionLog.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Undoes what the game's rig changed on the house or in process-wide state; runs before the host goes.</summary>
    protected virtual void Closing() { }

    public void Dispose()
    {
        Closing();
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
