using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Core;
using OrvikApp.Orvik;
using OrvikApp.Tests.Orvik;

namespace Integration.Tests.Orvik;

/// <summary>
/// The wheel scene with the real WebRequest and SocketClient against a house server. Frames run on real
/// time, and the stage's spins and count-ups take as long as they were asked to.
/// </summary>
public sealed class HouseRig : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "orvik-house-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private readonly object m_LogGate = new();
    private double m_LastFrame;
    private double m_SpinStarted = -1;
    private int m_SpinsSeen;

    public const string DeviceId = "orvik-integration";

    public HeadlessHost Host { get; }
    public FakeStageView View { get; } = new();
    public GS Gs { get; }
    public string AccountNumber { get; }
    public int DashLoads { get; private set; }
    public int Mode { get; }
    public List<string> Logs { get; } = [];
    public OrvikUIManager Hud { get; }
    public OrvikBetManager Board { get; }
    public OrvikWheelManager Wheel { get; }
    public OrvikApiManager Api { get; }
    public OrvikSocketManager Channel { get; }
    public OrvikManager Controller { get; }
    public GameObject Root { get; }
    public OrvikGame Game { get; }

    public HouseRig(HouseServer house, string? url = null, int mode = 1, DeviceServices? devices = null)
    {
        Directory.CreateDirectory(m_Dir);
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = m_Dir, DeviceUniqueIdentifier = DeviceId });
        Prefs.Open(Path.Combine(m_Dir, "prefs.json"));
        var (token, acnumber) = house.Register(DeviceId);
        AccountNumber = acnumber;
        SceneManager.Register(SceneNames.Dash, () => DashLoads++);
        WebRequest.Transport = null!;
        SocketClientFactory.Current = null!;
        Log.Sink = (level, text) =>
        {
            lock (m_LogGate) Logs.Add(level + ": " + text);
        };

        // The session as the lobby leaves it when PLAY is pressed on Quendal (mode 0) or Quendal1 (mode 1).
        Gs = new GameObject("GS").AddComponent<GS>();
        Gs.Configure(url ?? house.Url);
        Gs.SaveLoginData(acnumber, token);
        Mode = mode;
        Gs.URLEndPoint = mode switch { 0 => "", 4 => "pv3/", _ => "pv1/" };
        Gs.EventStartPoint = mode switch { 0 => "", 4 => "pv3-", _ => "pv1-" };

        var setup = new TableSetup
        {
            Route = mode switch
            {
                0 => new GameRoute(GameMode.Quendal, "Quendal", SceneNames.Orvik, "", ""),
                4 => new GameRoute(GameMode.Pomvex3, "Pomvex3", SceneNames.Orvik, "pv3/", "pv3-"),
                _ => new GameRoute(GameMode.Quendal1, "Quendal1", SceneNames.Orvik, "pv1/", "pv1-"),
            },
            Devices = devices ?? DeviceServices.None,
            Session = GsTableSession.Shared,
            View = View,
            Input = OrvikApp.Managers.InputManager.Instance,
        };
        // The fast house spins for 2 s: the wheel follows the server's spin time.
        var game = OrvikGame.Create(setup, View, g =>
        {
            g.Wheel._spinDuration = 0;
            g.Table.Hud.Toasted += View.RecordToast;
        });
        Game = game;
        (Root, Channel, Hud, Board, Wheel, Api, Controller) = (game.Root, game.Channel, game.Hud, game.Board, game.Wheel, game.Api, game.Controller);
        Until(() => Channel.IsConnected && Hud.HasBalance, "the channel and the balance", 20);
    }

    /// <summary>One frame on real time; the stage lands spins and finishes count-ups when they are due.</summary>
    public void Frame()
    {
        double now = m_Clock.Elapsed.TotalSeconds;
        Host.FrameSeconds = (float)Math.Max(0.001, now - m_LastFrame);
        m_LastFrame = now;
        Host.Step();
        if (View.Spins.Count > m_SpinsSeen)
        {
            m_SpinsSeen = View.Spins.Count;
            m_SpinStarted = now;
        }
        if (View.IsSpinning && m_SpinStarted >= 0 && now - m_SpinStarted >= View.Spins[^1].Duration) View.FinishSpin();
        if (View.IsCollecting) View.FinishCollect();
    }

    public void Until(Func<bool> condition, string what, double seconds = 15)
    {
        var deadline = m_Clock.Elapsed.TotalSeconds + seconds;
        using var pause = new ManualResetEventSlim();
        while (m_Clock.Elapsed.TotalSeconds < deadline)
        {
            if (condition()) return;
            Frame();
            pause.Wait(5);
        }
        if (!condition())
        {
            string tail;
            lock (m_LogGate) tail = string.Join("\n", Logs.TakeLast(15));
            throw new Xunit.Sdk.XunitException($"timed out waiting for {what}\nlast log lines:\n{tail}");
        }
    }

    /// <summary>Runs frames for a while of real time.</summary>
    public void For(double seconds)
    {
        var end = m_Clock.Elapsed.TotalSeconds + seconds;
        using var pause = new ManualResetEventSlim();
        while (m_Clock.Elapsed.TotalSeconds < end)
        {
            Frame();
            pause.Wait(5);
        }
    }

    public int CountLogs(string fragment)
    {
        lock (m_LogGate) return Logs.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public bool Logged(string fragment)
    {
        lock (m_LogGate) return Logs.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Sink = null!;
        Prefs.Open(null);
        try { Directory.Delete(m_Dir, recursive: true); }
        catch (IOException) { }
    }
}
