using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.Tamsel;
using OrvikApp.Tests.Tamsel;

namespace Integration.Tests.Tamsel;

/// <summary>
/// The symbol game with the real WebRequest and SocketClient against a house server, on a screen that
/// records what it is told. Frames run on real time; a spin ends when its time is up.
/// </summary>
public sealed class TamselHouseRig : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "tamsel-house-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private readonly object m_LogGate = new();
    private double m_LastFrame;
    private object? m_Spin;
    private double m_SpinEnds = -1;

    public HeadlessHost Host { get; }
    public FakeTamselView View { get; } = new();
    public FakeTicketPrinter Printer { get; } = new();
    public GS Gs { get; }
    public string AccountNumber { get; }
    public List<string> Logs { get; } = [];
    public List<string> SessionLog { get; } = [];
    public TamselGame Game { get; }
    public TamselGameController Controller => Game.Controller;

    public string DataFolder => m_Dir;

    public TamselHouseRig(HouseServer house, string platform, string? url = null, bool printTickets = false,
        Func<string, ITamselTicketPrinter>? printer = null)
    {
        Directory.CreateDirectory(m_Dir);
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = m_Dir, DeviceUniqueIdentifier = "tamsel-integration" });
        Prefs.Open(Path.Combine(m_Dir, "prefs.json"));
        var (token, acnumber) = house.Register("tamsel-integration");
        AccountNumber = acnumber;
        SceneManager.Register(SceneNames.Dash, () => { });
        WebRequest.Transport = null!;
        SocketClientFactory.Current = null!;
        Log.Sink = (level, text) => { lock (m_LogGate) Logs.Add(level + ": " + text); };
        GameLog.InfoSink = text => { lock (m_LogGate) SessionLog.Add(text); };
        TamselPlatform.SetOverride(platform);
        Gs = new GameObject("GS").AddComponent<GS>();
        Gs.Configure(url ?? house.Url);
        Gs.SaveLoginData(acnumber, token);
        View.PrintEnabled = printTickets;
        Game = TamselGame.Create(View, new GsTamselSession(GsTableSession.Shared, null), g => g.Controller.ticketPrinter = printer?.Invoke(m_Dir) ?? Printer);
        Until(() => Game.Channel.IsConnected && View.Balance > 0, "the channel and the balance", 20);
    }

    public void Frame()
    {
        var now = m_Clock.Elapsed.TotalSeconds;
        Host.FrameSeconds = (float)Math.Max(0.001, now - m_LastFrame);
        m_LastFrame = now;
        Host.Step();
        if (View.Spin is { } spin && !ReferenceEquals(spin.OnFinished, m_Spin))
        {
            m_Spin = spin.OnFinished;
            m_SpinEnds = now + spin.Seconds;
        }
        if (m_SpinEnds >= 0 && now >= m_SpinEnds)
        {
            m_SpinEnds = -1;
            View.FinishSpin();
        }
    }

    public void Until(Func<bool> condition, string what, double seconds = 25)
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
            lock (m_LogGate) tail = string.Join("\n", Logs.TakeLast(15).Concat(SessionLog.TakeLast(10)));
            throw new Xunit.Sdk.XunitException($"timed out waiting for {what}\nlast log lines:\n{tail}");
        }
    }

    public bool Logged(string fragment)
    {
        lock (m_LogGate) return SessionLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public int CountLogged(string fragment)
    {
        lock (m_LogGate) return SessionLog.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Host.Dispose();
        TamselPlatform.ResetStaticsForDomainReload();
        Log.Sink = null!;
        GameLog.InfoSink = null;
        Prefs.Open(null);
        try { Directory.Delete(m_Dir, recursive: true); }
        catch (IOException) { }
    }
}
