/*
 * Assembles a playable roulette for the tests and gives them short calls to feed server events,
 * set HTTP answers and wait for outcomes. The constructor works in a fixed order: host and
 * storage, the static hooks for transport, sockets and log, the first balance answers, the stakes
 * and stage, and finally the game. It returns once the first balance and winnings are in. Because
 * those hooks are static, a second rig takes them over from one that is still alive.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Brelko;
using OrvikApp.Core;
using OrvikApp.Tests.Orvik;
using OrvikApp.BrelkoView;

namespace OrvikApp.Tests.Brelko;

/// <summary>
/// The roulette on the headless host: its real screen and stakes, on a table with a fake session,
/// a fake HTTP transport and a fake socket.
/// </summary>
public sealed class BrelkoRig : IDisposable
{
    public const string BaseUrl = "http://house.test/";
    public const string BetUrl = BaseUrl + "api/ro/bets";
    public const string ClaimUrl = BaseUrl + "api/ro/users/claim-winnings";
    public const string WinningsUrl = BaseUrl + "api/ro/users/winning-balance";
    public const string ProfileUrl = BaseUrl + "api/users/profile";
    /// <summary>
    /// A folder of its own for each rig keeps preferences and saved bets from leaking between
    /// tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brelko-rig-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Held while the log, session and toast callbacks add to their lists, and while this class
    /// reads Logs.
    /// </summary>
    private readonly object _gate = new();

    public BrelkoRig(long coins = 100_000, long pending = 0, bool connect = true, bool loadingOverlay = false, int width = 1920, int height = 1080)
    {
        Directory.CreateDirectory(_dir);
        // The overlay is the scene's document, so it needs the shipped assets.
        var ui = loadingOverlay ? new Engine.Ui.UiSystem(new Engine.Ui.UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"))) : null;
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = _dir, ScreenWidth = width, ScreenHeight = height }, ui: ui);
        Prefs.Open(Path.Combine(_dir, "prefs.json"));
        Session.Url = BaseUrl;
        Session.UrlEndPoint = "api/roulette/";
        Session.EventStartPoint = "ro-";
        WebRequest.Transport = Http;
        SocketClientFactory.Current = Sockets;
        Log.Sink = (level, text) =>
        {
            lock (_gate) Logs.Add((level, text));
        };
        // Both answers must exist before the first step, because the constructor ends by waiting
        // for the balance and winnings they supply.
        SetProfile(coins);
        SetPending(pending);
        BrelkoStage.EnsureFonts(Host.Ui);

        // The stakes are created before the game, so the balance is looked up through Game at call
        // time; -1 stands for a balance not known yet.
        Stakes = new BrelkoTableManager(null, new BrelkoBetFile(_dir), () => Game?.Table.Hud.HasBalance == true ? Game.Table.Hud.ServerTotalCoins : -1);
        var go = new GameObject("BrelkoStage");
        // Kept inactive until _root and _table are assigned, so the stage finds both when it is
        // activated.
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.scaleMode = Engine.Ui.UiScaleMode.ConstantPixelSize;
        Stage = go.AddComponent<BrelkoStage>();
        Stage._root = canvas.Root;
        Stage._table = Stakes;
        go.SetActive(true);
        var setup = new TableSetup
        {
            Route = new GameRoute(GameMode.Brelko, "Brelko", SceneNames.Brelko, "api/roulette/", "ro-"),
            Session = Session,
            View = Stage,
            Input = OrvikApp.Managers.InputManager.Instance,
            Sockets = Sockets,
            LoadingPage = loadingOverlay ? OrvikApp.Scenes.BrelkoScene.LoadingPage() : null,
            SessionLog = line =>
            {
                lock (_gate) SessionLog.Add(line);
            },
        };
        // The toast handler goes in through the callback because Game itself is not assigned until
        // Create returns.
        Game = BrelkoGame.Create(setup, Stage, Stakes, g => g.Table.Hud.Toasted += (text, _) =>
        {
            lock (_gate) Toasts.Add(text);
        });
        // Socket throws while no client has been made, so the host steps once before the
        // connection is simulated.
        Host.Step();
        if (connect) Socket.SimulateConnect();
        Until(() => Game.Table.Hud.HasBalance && Game.Table.Calls.IsSynced, "the first balance and winnings");
    }

    public HeadlessHost Host { get; }
    public FakeOrvikSession Session { get; } = new();
    public FakeHttpHandler Http { get; } = new();
    public FakeSocketClientFactory Sockets { get; } = new();
    public List<(LogLevel Level, string Text)> Logs { get; } = [];
    public List<string> SessionLog { get; } = [];
    public List<string> Toasts { get; } = [];
    public BrelkoTableManager Stakes { get; }
    public BrelkoStage Stage { get; }
    public BrelkoGame Game { get; }
    public BrelkoManager Controller => Game.Controller;
    public FakeSocketClient Socket => Sockets.Last ?? throw new InvalidOperationException("no socket yet");

    /// <summary>
    /// Changes only what later reads get; the screen keeps its old balance until the game fetches
    /// the profile again.
    /// </summary>
    public void SetProfile(long coins) =>
        Http.Respond("GET", ProfileUrl, 200,
            $"{{\"statusCode\":200,\"status\":1,\"success\":true,\"message\":\"Profile fetched\",\"data\":{{\"user\":{{\"acnumber\":\"NB10000001\",\"coins\":{coins}}}}}}}");

    public void SetPending(long pending) =>
        Http.Respond("GET", WinningsUrl, 200,
            $"{{\"success\":true,\"message\":\"Winning balance\",\"data\":{{\"coins\":0,\"pendingWinningCoins\":{pending},\"totalBalance\":0}}}}");

    public void AcceptBets() => Http.Respond("POST", BetUrl, 200, "{\"success\":true,\"message\":\"Bets placed successfully\",\"data\":{\"roundNumber\":1}}");

    /// <summary>
    /// The message is pasted into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    public void RefuseBets(int status, string message) =>
        Http.Respond("POST", BetUrl, status, $"{{\"success\":false,\"status\":0,\"message\":\"{message}\"}}");

    /// <summary>The bet call waits until <see cref="ReleaseBet"/> (the answer is late).</summary>
    public void HoldBets()
    {
        // Continuations run asynchronously so that the waiting bet code does not execute inside
        // the SetResult call of ReleaseBet.
        _held = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The local copy ties this handler to its own hold, even if HoldBets is called again and
        // replaces the field.
        var waiting = _held;
        Http.Respond("POST", BetUrl, (_, _) => waiting.Task);
    }

    private TaskCompletionSource<HttpResponseMessage>? _held;

    /// <summary>
    /// Needs a HoldBets call first and works once per hold, since a second SetResult on the same
    /// source throws. Any status but 200 also sets success to false.
    /// </summary>
    public void ReleaseBet(int status = 200, string message = "Bets placed successfully") =>
        _held!.SetResult(FakeHttpHandler.Reply(status, $"{{\"success\":{(status == 200 ? "true" : "false")},\"message\":\"{message}\"}}"));

    /// <summary>
    /// Returns a copy filtered by exact address, so it must be called again to see later requests.
    /// </summary>
    public List<FakeHttpRequest> RequestsTo(string url) => Http.Requests.Where(r => r.Url == url).ToList();

    /// <summary>
    /// Adds the event prefix and steps the host once, so most callers can assert right after it.
    /// </summary>
    public void Push(string eventName, string json = "")
    {
        Socket.Push("ro-" + eventName, json);
        Host.Step();
    }

    public void Timer(int timeLeft, string phase = "bidding") =>
        Push("timerUpdate", $"{{\"roundNumber\":1,\"phase\":\"{phase}\",\"timeLeft\":{timeLeft},\"status\":\"running\",\"winningNumber\":\"\"}}");

    /// <summary>
    /// The event helpers all send round number 1, so a second NewRound in a test starts a round
    /// with the same number.
    /// </summary>
    public void NewRound(int duration = 45) =>
        Push("newRound", $"{{\"roundNumber\":1,\"phase\":\"bidding\",\"duration\":{duration},\"lastTenWinners\":[\"1\",\"00\"],\"isCheckLastBid\":false}}");

    public void Phase(string phase, int duration = 5) => Push("phaseChange", $"{{\"roundNumber\":1,\"phase\":\"{phase}\",\"duration\":{duration},\"isJoker\":false}}");

    /// <summary>
    /// The duration is one second longer than the spin: a spinTime of 2 sends 3.
    /// </summary>
    public void PlaySpin(string number, int spinTime = 2) =>
        Push("playSpin", $"{{\"roundNumber\":1,\"winningNumber\":\"{number}\",\"phase\":\"playSpin\",\"spinTime\":{spinTime},\"duration\":{spinTime + 1},\"timeLeft\":0}}");

    public void RoundResult(string number, string color) =>
        Push("roundResult", $"{{\"roundNumber\":1,\"winningNumber\":\"{number}\",\"winningColor\":\"{color}\"}}");

    public void Until(Func<bool> condition, string what)
    {
        if (Host.UntilReal(condition)) return;
        string tail;
        // Built under the lock because the log callback may still be adding lines.
        lock (_gate) tail = string.Join("\n", Logs.TakeLast(15).Select(l => l.Level + ": " + l.Text));
        throw new Xunit.Sdk.XunitException("timed out waiting for " + what + "\nlast log lines:\n" + tail);
    }

    public bool Logged(string fragment)
    {
        lock (_gate) return Logs.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The host goes first, so it is no longer running when its folder is deleted. An
        // IOException from the deletion is ignored and leaves the test's outcome alone.
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
