using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Scenes;

namespace Nalbo.Bench;

/// <summary>
/// The terminal on the headless host at 1920x1080 with a stored session, a fake transport (no
/// server) and fake sockets; log lines are counted, not printed, since a console write would be
/// the bench's own allocation.
/// </summary>
internal sealed class BenchTerminal : IDisposable
{
    public const string Url = "https://backend.bench/";
    public const string DeviceId = "bench-device-0001";
    public const string Account = "NB10000001";

    private static int _logLines;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-bench-" + Guid.NewGuid().ToString("N"));

    private readonly Engine.Raylib.RaylibHost? _window;
    private readonly Stopwatch _realClock = Stopwatch.StartNew();
    private double _lastReal;

    /// <param name="window">When given, every <see cref="Frame"/> is drawn in this window and the clock follows real time.</param>
    /// <param name="storedSession">Start logged in (the lobby) rather than at the login page.</param>
    public const string ArtCacheVariable = "NALBO_BENCH_ART_CACHE";

    public BenchTerminal(long coins, Engine.Raylib.RaylibHost? window = null, bool storedSession = true)
    {
        _window = window;
        Directory.CreateDirectory(_folder);
        var platform = new FakePlatform { PersistentDataPath = _folder, DeviceUniqueIdentifier = DeviceId, ScreenWidth = 1920, ScreenHeight = 1080 };
        // The window bench starts from an empty art cache of its own, so its first start is a new build's.
        if (Environment.GetEnvironmentVariable(ArtCacheVariable) is { Length: > 0 } cache)
            platform.TemporaryCachePath = cache;
        Ui = new UiSystem(new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets")));
        Ui.Assets.UseDefaultFonts();
        Host = new HeadlessHost(platform: platform, ui: Ui);

        Log.Sink = (_, _) => Interlocked.Increment(ref _logLines);
        GameLog.Configure(_folder);
        Prefs.Open(Path.Combine(_folder, "prefs.json"));
        SetProfile(coins);
        WebRequest.Transport = Http;
        SocketClientFactory.Current = Sockets;
        if (window is not null)
        {
            // As the program does after each scene load.
            HeapTidy.Attach(Host.Loop, native: Engine.Raylib.NativeHeap.Trim);
            // The splash counts its second from the process start, as in the program.
            Host.TimeProvider.Advance(DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime());
        }
        if (storedSession)
            File.WriteAllText(Path.Combine(_folder, GS.LoginFileName), "{\"email\":\"" + Account + "\",\"token\":\"bench-token-0123456789\"}");
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public FakeHttpHandler Http { get; } = new();
    public FakeSocketClientFactory Sockets { get; } = new();

    public static int LogLines => Volatile.Read(ref _logLines);

    public void SetProfile(long coins) =>
        Http.Respond("GET", Url + GS.ProfilePath, 200,
            "{\"statusCode\":200,\"status\":1,\"message\":\"Profile fetched\",\"data\":{\"user\":{\"_id\":\"u1\",\"acnumber\":\"" + Account + "\"," +
            "\"mobile\":\"9000000001\",\"coins\":" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture) +
            ",\"deviceId\":\"" + DeviceId + "\"}}}");

    /// <summary>Registers the scenes, starts at the splash and runs until the lobby shows the profile's coins.</summary>
    public bool StartLobby(string coinsText)
    {
        SceneCatalog.Register(TerminalContext.Create(new TerminalSettings(Url)));
        SceneCatalog.LoadFirstScene();
        return WaitReal(() => SceneManager.ActiveSceneName == SceneNames.Dash && DashManager.ShownCoins == coinsText &&
                              Ui.Find<Label>("CoinsText")?.Text == coinsText, TimeSpan.FromSeconds(30));
    }

    /// <summary>The window, when the terminal runs in one.</summary>
    public Engine.Raylib.RaylibHost? Window => _window;

    // Made once: a frame of the harness allocates nothing of its own.
    private Action<double>? _step;
    private Action<Engine.Ui.Rendering.IRenderer>? _render;

    /// <summary>One frame as the window runs it: update, then draw (into the window or the recording renderer).</summary>
    public void Frame() => Frame(null);

    /// <summary>One frame; in the window <paramref name="draw"/> replaces the UI's own drawing.</summary>
    public void Frame(Action<Engine.Ui.Rendering.IRenderer>? draw)
    {
        if (_window is null)
        {
            Host.Step();
            Host.Render();
            return;
        }
        FollowRealTime();
        _step ??= _ => Host.Step();
        _render ??= Ui.Render;
        _window.RunFrame(_step, draw ?? _render);
    }

    /// <summary>One frame as the program's loop runs it: drawn only when the picture changed, then a sleep until the next is due.</summary>
    public void PacedFrame()
    {
        FollowRealTime();
        _step ??= _ => Host.Step();
        _render ??= Ui.Render;
        _changed ??= () => Ui.RenderChanged;
        _window!.RunFrame(_step, _render, _changed);
        _window.WaitForNextFrame();
    }

    private Func<bool>? _changed;

    /// <summary>Clicks as <see cref="HeadlessHost.Click"/>; in the window the fake clock keeps up with real time.</summary>
    public bool Click(string elementName)
    {
        FollowRealTime();
        return Host.Click(elementName);
    }

    public bool Until(Func<bool> condition, int maxFrames)
    {
        if (_window is null) return Host.Until(condition, maxFrames);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    private void FollowRealTime()
    {
        if (_window is null) return;
        double now = _realClock.Elapsed.TotalSeconds;
        Host.FrameSeconds = (float)Math.Clamp(now - _lastReal, 1e-4, 0.25);
        _lastReal = now;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Frames until the condition holds, with real time between them so HTTP replies on other threads land.</summary>
    public bool WaitReal(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) return false;
            Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        WebRequest.Transport = null!;
        SocketClientFactory.Current = null!;
        Log.Sink = null!;
        Prefs.Open(null);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
