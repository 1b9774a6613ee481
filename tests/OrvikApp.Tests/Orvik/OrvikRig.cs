/*
 * Builds a playable table without a window, network or real server, and gives tests short calls to
 * drive it. The constructor installs the fakes, registers the first replies, creates the game,
 * connects the socket and runs frames until the balance is shown. After that a test pushes server
 * events, taps the fake stage and uses Until or Settle to wait for HTTP work. Transport, log sinks
 * and prefs are set through static members, so they belong to the latest rig built.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>
/// The wheel scene on the headless host: HUD, board, wheel, server calls, channel and controller over a
/// fake stage, a fake session, a fake HTTP transport and a fake socket.
/// </summary>
public sealed class OrvikRig : IDisposable
{
    public const string BaseUrl = "http://house.test/";
    /// <summary>
    /// A fresh folder for each rig keeps saved prefs from leaking between tests; Dispose deletes
    /// it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvik-rig-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Guards Logs and SessionLog. The sinks add under it and the search helpers read under it,
    /// because a list that grows while it is being searched throws.
    /// </summary>
    private readonly object _logGate = new();

    public HeadlessHost Host { get; }
    public FakeStageView View { get; } = new();
    public FakeOrvikSession Session { get; } = new();
    public FakeHttpHandler Http { get; } = new();
    public FakeSocketClientFactory Sockets { get; } = new();
    public List<(LogLevel Level, string Text)> Logs { get; } = [];
    public List<string> SessionLog { get; } = [];

    /// <summary>
    /// The scene parts are null until the Create callback in the constructor fills them, so they
    /// can be used from beforeStart onward.
    /// </summary>
    public OrvikUIManager Hud { get; private set; } = null!;
    public OrvikBetManager Board { get; private set; } = null!;
    public OrvikWheelManager Wheel { get; private set; } = null!;
    public OrvikApiManager Api { get; private set; } = null!;
    public OrvikSocketManager Channel { get; private set; } = null!;
    public OrvikManager Controller { get; private set; } = null!;
    public GameObject Root { get; private set; } = null!;
    public OrvikGame Game { get; private set; } = null!;

    /// <summary>The scene's loading overlay page, when the rig was asked for one.</summary>
    public GameObject? LoadingPage { get; private set; }
    public TableContext Table => Game.Table;

    /// <summary>The route the lobby would hand the table for mode 0, 1 or 4.</summary>
    public static GameRoute Route(int mode) => mode switch
    {
        0 => new GameRoute(GameMode.Quendal, "Quendal", SceneNames.Orvik, "", ""),
        1 => new GameRoute(GameMode.Quendal1, "Quendal1", SceneNames.Orvik, "pv1/", "pv1-"),
        4 => new GameRoute(GameMode.Pomvex3, "Pomvex3", SceneNames.Orvik, "pv3/", "pv3-"),
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    /// <summary>
    /// The newest socket the factory has made. It throws before the channel has created one.
    /// </summary>
    public FakeSocketClient Socket => Sockets.Last ?? throw new InvalidOperationException("no socket created yet");

    /// <summary>Builds the scene; <paramref name="beforeStart"/> runs after the components exist and before their first frame.</summary>
    /// <param name="realSession">Play on the session object and sound player instead of the fake session.</param>
    /// <param name="realStage">Play on the real stage (pressed through <see cref="HeadlessHost.Click"/>) instead of the fake one.</param>
    public OrvikRig(int mode = 1, long coins = 1000, long pending = 0, Action<OrvikRig>? beforeStart = null, bool connect = true,
        bool realSession = false, bool realStage = false, bool loadingPage = false, bool wedgeScanner = false, global::OrvikApp.Core.IReceiptPrinter? printer = null)
    {
        // The folder must exist before the host and the prefs file use it.
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = _dir });
        // As in the program: the scanner runs ahead of the keypad and the table.
        if (wedgeScanner) Scanner = global::OrvikApp.Printing.KeyboardWedgeScanner.Create();
        Prefs.Open(Path.Combine(_dir, "prefs.json"));
        Session.Url = BaseUrl;
        // The mode sets the URL and event prefixes, so it comes before CreateSessionObjects, which
        // copies them, and before SetPending, which builds its URL from them.
        Session.Mode(mode);
        if (realSession) CreateSessionObjects();
        WebRequest.Transport = Http;
        Log.Sink = (level, text) =>
        {
            lock (_logGate) Logs.Add((level, text));
        };
        GameLog.InfoSink = RecordSessionLine;

        // Both replies must be registered before the game is created, since the controller
        // requests them as it starts.
        SetProfile(coins);
        SetPending(pending);

        if (realStage) Stage = global::OrvikApp.Scenes.OrvikStage.Create(ui: Host.Ui);
        if (loadingPage)
        {
            LoadingPage = new GameObject("LoadingPage");
            LoadingPage.SetActive(false);
            LoadingPage.AddComponent<OrvikApp.UI.LoadingManager>();
        }
        // With the real stage, the fake View receives none of the game's stage calls; it only
        // records toasts, through the Toasted event below.
        IOrvikStageView stageView = Stage is null ? View : Stage.View;
        var setup = new TableSetup
        {
            Route = Route(mode),
            Session = realSession ? new GsTableSession(Gs) : Session,
            View = stageView,
            Input = InputManager.Instance,
            Devices = new global::OrvikApp.Core.DeviceServices
            {
                // The cast gives both sides of ?? a common type; without a scanner, the shared
                // no-device object is used.
                Scanner = Scanner ?? (global::OrvikApp.Core.IBarcodeScanner)global::OrvikApp.Core.NoDevice.Shared,
                Printer = printer ?? global::OrvikApp.Core.NoDevice.Shared,
            },
            Sounds = new TableSounds(Sounds),
            Sockets = Sockets,
            LoadingPage = LoadingPage,
            SessionLog = RecordSessionLine,
        };
        // The callback publishes the parts first and calls beforeStart last, so a test's hook can
        // already use Board, Hud and the others before the first frame.
        OrvikGame.Create(setup, stageView, g =>
        {
            (Game, Root, Channel, Hud, Board, Wheel, Api, Controller) = (g, g.Root, g.Channel, g.Hud, g.Board, g.Wheel, g.Api, g.Controller);
            g.Table.Hud.Toasted += View.RecordToast;
            if (Stage is not null) g.Controller._ui = Host.Ui;
            beforeStart?.Invoke(this);
        });

        // This frame comes before SimulateConnect because Socket throws until a client has been
        // created.
        Host.Step();
        if (connect) Socket.SimulateConnect();
        // The controller asks for the profile and the winning balance when it starts.
        Until(() => Http.Requests.Count >= 2 && Hud.HasBalance && !Hud.LoadingShown);
    }

    public global::OrvikApp.Scenes.OrvikStage? Stage { get; private set; }
    public global::OrvikApp.Printing.KeyboardWedgeScanner? Scanner { get; }
    public GS? Gs { get; private set; }
    public SoundManager? Sounds { get; private set; }
    public List<string> Played { get; } = [];
    /// <summary>
    /// Counts loads of the Dash scene. Its registered builder does nothing but add one, so leaving
    /// the table can be seen without building that scene.
    /// </summary>
    public int DashLoads { get; private set; }

    /// <summary>
    /// Creates the real session and sound player. The login uses the fake session's token and
    /// prefixes, so URLs and event names match what the rig's helpers produce.
    /// </summary>
    private void CreateSessionObjects()
    {
        SceneManager.Register(SceneNames.Dash, () => DashLoads++);
        Gs = new GameObject("GS").AddComponent<GS>();
        Gs.Configure(BaseUrl);
        Gs.SaveLoginData("NB10000001", Session.Token);
        Gs.URLEndPoint = Session.UrlEndPoint;
        Gs.EventStartPoint = Session.EventStartPoint;
        Sounds = new GameObject("SoundManager").AddComponent<SoundManager>();
        // Silent clips of 64 samples, told apart by name: Played receives "lose" when
        // _roundOverWithoutWin sounds.
        AudioClip Clip(string name) => AudioClip.Create(name, new short[64], 1, 8000);
        Sounds._click = Clip("click");
        Sounds._betClick = Clip("betClick");
        Sounds._newRound = Clip("newRound");
        Sounds._second = Clip("second");
        Sounds._spinner = Clip("spinner");
        Sounds._roundOverWithWin = Clip("win");
        Sounds._roundOverWithoutWin = Clip("lose");
        Sounds._take = Clip("take");
        // A static event that outlives the rig, so Dispose has to unsubscribe.
        SoundManager.SoundPlayed += OnPlayed;
    }

    private void OnPlayed(AudioClip clip) => Played.Add(clip.name);

    /// <summary>
    /// Adds the mode's path: in mode 1 "api/bid" becomes the base URL plus "pv1/api/bid", while
    /// mode 0 adds nothing. The profile is shared by the modes and uses the bare base URL.
    /// </summary>
    public string GameUrl(string path) => BaseUrl + Session.UrlEndPoint + path;

    public void SetProfile(long coins) =>
        Http.Respond("GET", BaseUrl + "api/users/profile", 200,
            $"{{\"statusCode\":200,\"status\":1,\"success\":true,\"message\":\"Profile fetched\",\"data\":{{\"user\":{{\"acnumber\":\"NB10000001\",\"coins\":{coins}}}}}}}");

    /// <summary>
    /// Can be called again during a test to change what the next fetch returns.
    /// </summary>
    public void SetPending(long pending) =>
        Http.Respond("GET", GameUrl("api/users/winning-balance"), 200,
            $"{{\"success\":true,\"message\":\"Winning balance\",\"data\":{{\"coins\":0,\"pendingWinningCoins\":{pending},\"totalBalance\":0}}}}");

    public void AcceptBids(string message = "Bid placed") =>
        Http.Respond("POST", GameUrl("api/bid"), 200, $"{{\"success\":true,\"message\":\"{message}\",\"data\":{{\"roundNumber\":1}}}}");

    /// <summary>
    /// Matches the whole URL and returns a separate list, so a count taken earlier stays as it was.
    /// </summary>
    public List<FakeHttpRequest> RequestsTo(string url) => Http.Requests.Where(r => r.Url == url).ToList();

    /// <summary>Pushes a round event (the mode's prefix is added) and runs one frame.</summary>
    public void Push(string eventName, string json = "")
    {
        // Events without a prefix, such as device-forceLogout, must go through Socket.Push
        // instead.
        Socket.Push(Session.EventStartPoint + eventName, json);
        Host.Step();
    }

    /// <summary>
    /// lastTen is inserted as raw JSON, so it must be a valid array. checkLastBid decides whether
    /// the round offers a previous bet.
    /// </summary>
    public void NewRound(string lastTen = "[1,2,3]", bool checkLastBid = false, int round = 1) =>
        Push("newRound", $"{{\"roundNumber\":{round},\"phase\":\"bidding\",\"duration\":60,\"lastTenWinners\":{lastTen},\"isCheckLastBid\":{(checkLastBid ? "true" : "false")}}}");

    public void Phase(string phase, bool joker = false) =>
        Push("phaseChange", $"{{\"roundNumber\":1,\"phase\":\"{phase}\",\"duration\":4,\"isJoker\":{(joker ? "true" : "false")}}}");

    /// <summary>
    /// The invariant culture writes 4.5 with a point; a decimal comma would break the JSON.
    /// </summary>
    public void PlaySpin(int number, float spinTime = 8) =>
        Push("playSpin", $"{{\"roundNumber\":1,\"winningNumber\":{number},\"phase\":\"playSpin\",\"timeLeft\":0,\"spinTime\":{spinTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");

    public void Timer(int timeLeft) => Push("timerUpdate", $"{{\"roundNumber\":1,\"phase\":\"bidding\",\"timeLeft\":{timeLeft},\"isJoker\":false}}");

    public void Tap(params int[] wheelNumbers)
    {
        // Clicks go through the fake stage, so taps have no effect on a rig built with realStage.
        foreach (int n in wheelNumbers) View.ClickNumber(n);
    }

    public void Chip(int value) => View.PickChip(value);

    /// <summary>Runs frames until the condition holds; fails the test when the wait hangs.</summary>
    public void Until(Func<bool> condition, string? what = null)
    {
        // UntilReal returns false when its time runs out, which becomes a test failure here.
        if (!Host.UntilReal(condition))
            throw new Xunit.Sdk.XunitException("timed out waiting" + (what is null ? "" : " for " + what));
    }

    /// <summary>Lets outstanding HTTP replies land: frames until no request has been added for a while.</summary>
    public void Settle()
    {
        // Starting at -1 forces at least one pass. If the count goes from 2 to 3 during a pass,
        // seen is 2 and the loop runs again; it stops once a pass adds nothing, or after 20
        // passes.
        int seen = -1;
        for (int i = 0; i < 20 && seen != Http.Requests.Count; i++)
        {
            seen = Http.Requests.Count;
            Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => Http.Unanswered);
            // The condition is never true, so this simply runs frames for 30 ms, giving replies
            // that just landed a chance to trigger further requests.
            Host.UntilReal(() => false, TimeSpan.FromMilliseconds(30));
        }
    }

    public bool Logged(string fragment)
    {
        lock (_logGate) return Logs.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    private void RecordSessionLine(string text)
    {
        lock (_logGate) SessionLog.Add(text);
    }

    /// <summary>A copy of the session log so far.</summary>
    public List<string> SessionLines()
    {
        // The copy is made under the lock, so the caller can walk it while new lines arrive.
        lock (_logGate) return [.. SessionLog];
    }

    public bool SessionLogged(string fragment)
    {
        lock (_logGate) return SessionLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        SoundManager.SoundPlayed -= OnPlayed;
        // The host goes first so that it is shut down before its data folder is deleted.
        Host.Dispose();
        // A file still in use must not fail a test that has already passed, so an IOException only
        // leaves the temp folder behind.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
