/*
 * Builds a complete game around fakes and gives tests short helpers to drive it. The constructor
 * installs the fake transport, socket factory and log sinks, prepares the first HTTP replies,
 * creates the game and, unless told otherwise, connects the socket. After that a test pushes
 * server events with Timer, Spin or Completed, acts as the player through View, and calls Settle
 * when replies are still outstanding. Results are read from View, Session, Http and the two logs.
 * Time in the controller comes from the host, so stepping the host moves it on.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Storage;
using OrvikApp.Core;
using Engine.Scenes;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The live symbol game on the headless host over a fake screen, session, HTTP transport and socket.</summary>
public sealed class TamselRig : IDisposable
{
    public const string BaseUrl = "http://house.test/";
    /// <summary>
    /// A fresh folder for each rig, so saved preferences do not pass from one test to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-rig-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Guards both log lists, since text may be logged from threads other than the test's.
    /// </summary>
    private readonly object _gate = new();

    public HeadlessHost Host { get; }
    public FakeTamselView View { get; } = new();
    public FakeTamselSession Session { get; } = new();
    public FakeHttpHandler Http { get; } = new();
    public FakeSocketClientFactory Sockets { get; } = new();
    public FakeTicketPrinter Printer { get; } = new();
    public List<string> SessionLog { get; } = [];
    public List<string> Logs { get; } = [];
    public TamselGame Game { get; }
    public TamselGameController Controller => Game.Controller;
    /// <summary>
    /// Throws until the game has asked the factory for a client, which makes a use that comes too
    /// early easy to recognise.
    /// </summary>
    public FakeSocketClient Socket => Sockets.Last ?? throw new InvalidOperationException("no socket yet");
    public FakeScanner Scanner { get; } = new();

    /// <summary>
    /// The before callback runs once the default replies are in place but before the game exists,
    /// so a test can change what the first requests are answered. Game is still null at that point.
    /// With connect false, the test has to call SimulateConnect itself.
    /// </summary>
    public TamselRig(string platform = "app", long coins = 1000, string acnumber = "NB10000001", bool connect = true,
        Action<TamselRig>? before = null)
    {
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = _dir });
        Prefs.Open(Path.Combine(_dir, "prefs.json"));
        LoadingPage = NewLoadingPage();
        TamselPlatform.SetOverride(platform);
        // These hooks are static and must be set before the game is created, so that its first
        // requests and its socket go to the fakes.
        WebRequest.Transport = Http;
        SocketClientFactory.Current = Sockets;
        Log.Sink = (_, text) => { lock (_gate) Logs.Add(text); };
        GameLog.InfoSink = text => { lock (_gate) SessionLog.Add(text); };
        // Must come before the Balance call below, which writes this number into the profile
        // reply.
        _acnumber = acnumber;
        // The status query reports no success, so the round has to come from events that the test
        // pushes.
        Http.Respond("GET", BaseUrl + "api/tamsel/round-status?platform=" + platform, 200, "{\"success\":false}");
        Balance(coins, 0);
        before?.Invoke(this);
        var setup = new TableSetup
        {
            Route = Route,
            Session = Session,
            View = TamselGame.HudOf(View),
            Devices = new DeviceServices { Scanner = Scanner },
            Input = OrvikApp.Managers.InputManager.Instance,
            Sockets = Sockets,
            LoadingPage = LoadingPage,
        };
        // The clock is replaced in the callback handed to Create, which ties the controller to the
        // host's time.
        Game = TamselGame.Create(setup, View, Printer, g => g.Controller.clock = Host.TimeProvider);
        Host.Step();
        if (connect)
            Socket.SimulateConnect();
        Settle();
    }

    /// <summary>The route the lobby hands the symbol game's table.</summary>
    public static readonly GameRoute Route = new(GameMode.Tamsel, "Tamsel", SceneNames.Tamsel, "api/tamsel/", "qz-");

    /// <summary>The scene's loading overlay.</summary>
    public GameObject LoadingPage { get; }

    private static GameObject NewLoadingPage()
    {
        var page = new GameObject("LoadingPage");
        page.SetActive(false);
        page.AddComponent<OrvikApp.UI.LoadingManager>();
        return page;
    }

    public string Prefix => Game.Channel.Prefix;

    private readonly string _acnumber;

    /// <summary>What the house answers for the account: the profile's coins and the game's winning balance.</summary>
    public void Balance(long coins, long pending)
    {
        Http.Respond("GET", BaseUrl + "api/users/profile", 200,
            $"{{\"success\":true,\"data\":{{\"user\":{{\"acnumber\":\"{_acnumber}\",\"coins\":{coins}}}}}}}");
        Http.Respond("GET", BaseUrl + "api/tamsel/users/winning-balance", 200,
            $"{{\"success\":true,\"data\":{{\"coins\":{coins},\"pendingWinningCoins\":{pending}}}}}");
    }

    public void Reply(string method, string path, int status, string body) => Http.Respond(method, BaseUrl + path, status, body);

    public void RoundWin(long round, string body) =>
        Reply("GET", $"api/tamsel/users/round-win?platform={TamselPlatform.Current}&roundNumber={round}", 200, body);

    /// <summary>
    /// Steps one frame after the push, so the handler can run before the test looks at the screen.
    /// Pass prefixed as false for names that are already complete, such as qz-welcome.
    /// </summary>
    public void Push(string name, string json, bool prefixed = true)
    {
        Socket.Push(prefixed ? Prefix + name : name, json);
        Host.Step();
    }

    public void Timer(long round, string phase, int left) =>
        Push("timerUpdate", $"{{\"roundNumber\":{round},\"phase\":\"{phase}\",\"timeLeft\":{left}}}");

    public void Spin(long round, int symbol, int left = 9) =>
        Push("playSpin", $"{{\"roundNumber\":{round},\"winningSymbol\":{symbol},\"timeLeft\":{left},\"phase\":\"playSpin\"}}");

    public void Completed(long round, int symbol) =>
        Push("roundCompleted", $"{{\"roundNumber\":{round},\"winningSymbol\":{symbol},\"phase\":\"hold\"}}");

    /// <summary>
    /// Only puts pending stakes on the board. Nothing is sent until the test calls View.Bet.
    /// </summary>
    public void Stake(params (int Symbol, int Amount)[] stakes)
    {
        foreach (var (symbol, amount) in stakes)
            View.Board.Add(symbol, amount);
    }

    /// <summary>
    /// The whole URL has to match, so a path with a query string must be given with it.
    /// </summary>
    public List<FakeHttpRequest> To(string path) => Http.Requests.Where(r => r.Url == BaseUrl + path).ToList();

    public bool Logged(string fragment)
    {
        lock (_gate) return SessionLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Frames until outstanding HTTP replies have landed.</summary>
    public void Settle()
    {
        var seen = -1;
        // A reply can set off another request, so passes repeat until one adds none, 20 at most.
        // If 3 requests grow to 4 during the first pass, a second pass sees 4 before and after and
        // ends the loop. Starting at -1 makes sure that at least one pass runs.
        for (var i = 0; i < 20 && seen != Http.Requests.Count; i++)
        {
            seen = Http.Requests.Count;
            Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => Http.Unanswered);
            // The condition is never true, so this waits out the full 30 ms and gives follow-up
            // requests time to start before the count is compared.
            Host.UntilReal(() => false, TimeSpan.FromMilliseconds(30));
        }
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before it is deleted. A file
        // that is still locked does not fail the test.
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
}
