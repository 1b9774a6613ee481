/*
 * Plays both sides of a wheel-game session for the benchmarks: it clicks through the lobby like a
 * player, then stands in for the server by scripting HTTP answers on the terminal's fake transport
 * and pushing event JSON into the fake socket. Enter has to succeed first, because it finds the
 * socket and the scene objects that the event methods and the benchmarks use. The methods that set
 * HTTP answers need only the terminal, so they also work before it.
 */
using System.Globalization;
using Engine.Net.Testing;
using Engine.Scenes;
using Orvik.UI;
using OrvikApp.Core;
using OrvikApp.Orvik;

namespace Nalbo.Bench;

/// <summary>
/// The wheel game in mode 1, entered from the lobby as a player does (Quendal1, then PLAY), with its
/// channel connected and the server's side played here: round events in the house's payload shapes
/// and the game's HTTP calls answered by the fake transport.
/// </summary>
internal sealed class OrvikTable(BenchTerminal terminal)
{
    public const string Prefix = "pv1-";
    public const string EndPoint = "pv1/";

    /// <summary>
    /// Passed separately to both waits in Enter, so a failing entry can take about twice this.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private FakeSocketClient? _socket;

    /// <summary>
    /// Throws instead of returning null, so an event pushed before Enter has found the channel
    /// fails with a clear message.
    /// </summary>
    public FakeSocketClient Socket => _socket ?? throw new InvalidOperationException("the game's channel is not open");
    /// <summary>
    /// Null until Enter has run, despite the non-nullable type; the same holds for the three
    /// properties below.
    /// </summary>
    public OrvikView View { get; private set; } = null!;
    public OrvikUIManager Hud { get; private set; } = null!;
    public OrvikBetManager Board { get; private set; } = null!;
    public OrvikWheelManager Wheel { get; private set; } = null!;

    /// <summary>
    /// The pieces are joined as they are: EndPoint brings its own trailing slash, so path must not
    /// start with one.
    /// </summary>
    public static string GameUrl(string path) => BenchTerminal.Url + EndPoint + path;

    /// <summary>
    /// Enter returns true only after this URL has been requested, so an amount meant for the entry
    /// must be set before it.
    /// </summary>
    public void SetPending(long pending) =>
        terminal.Http.Respond("GET", GameUrl(OrvikApiManager.WinningBalancePath), 200,
            "{\"success\":true,\"message\":\"Winning balance\",\"data\":{\"coins\":0,\"pendingWinningCoins\":" + N(pending) + ",\"totalBalance\":0}}");

    /// <summary>
    /// The answer does not look at what was posted: it confirms 100 on number 3 in round 2, and
    /// only the coins vary.
    /// </summary>
    public void AcceptBids(long coinsAfter) =>
        terminal.Http.Respond("POST", GameUrl(OrvikApiManager.BidPath), 200,
            "{\"success\":true,\"message\":\"Bid placed\",\"data\":{\"roundNumber\":2,\"bids\":[{\"bidNumber\":3,\"amount\":100}],\"totalAmount\":100,\"coins\":" + N(coinsAfter) + "}}");

    public void AcceptClaim(long coinsAfter) =>
        terminal.Http.Respond("POST", GameUrl(OrvikApiManager.ClaimPath), 200,
            "{\"success\":true,\"message\":\"Winnings claimed\",\"data\":{\"claimed\":true,\"coins\":" + N(coinsAfter) + ",\"pendingWinningCoins\":0,\"totalBalance\":" + N(coinsAfter) + "}}");

    /// <summary>Quendal1 and PLAY in the lobby; false (with the reason printed) when the game did not come up.</summary>
    public bool Enter()
    {
        // Counted before the clicks, so that a socket opened while they are handled still counts
        // as new.
        int socketsBefore = terminal.Sockets.Created.Count;
        if (!terminal.Click("Quendal1Tile") || !terminal.Click("PlayButton"))
            return Fail("the lobby's Quendal1 tile or PLAY button could not be pressed");
        if (!terminal.WaitReal(() => SceneManager.ActiveSceneName == SceneNames.Orvik && terminal.Sockets.Created.Count > socketsBefore, _patience))
            return Fail("the game scene did not open its channel");
        // The wait above saw the count grow, so the last socket created is taken as the game's.
        _socket = terminal.Sockets.Last;
        // A missing scene object throws, while a failed click or a timeout makes Enter return
        // false.
        View = Objects.FindFirstObjectByType<OrvikView>() ?? throw new InvalidOperationException("no stage view in the scene");
        Hud = OrvikUIManager.instance ?? throw new InvalidOperationException("no HUD in the scene");
        Board = OrvikBetManager.instance ?? throw new InvalidOperationException("no board in the scene");
        Wheel = OrvikWheelManager.instance ?? throw new InvalidOperationException("no wheel in the scene");

        Socket.SimulateConnect();
        Push("welcome", "{\"message\":\"Welcome\",\"roundNumber\":1,\"phase\":\"hold\"}");
        Push("lastTenWinners", "{\"success\":true,\"data\":{\"lastTenWinners\":[4,7,1,10,9,2,5,8,6,3],\"fetchedAt\":\"2025-01-01T00:00:00.000Z\",\"currentPhase\":\"hold\",\"count\":10},\"timestamp\":\"2025-01-01T00:00:00.000Z\"}");
        string winning = GameUrl(OrvikApiManager.WinningBalancePath);
        // Url is compared whole, so a request with a query string added would not satisfy this
        // wait.
        return terminal.WaitReal(() => Hud.HasBalance && !Hud.LoadingShown && terminal.Http.Requests.Any(r => r.Url == winning), _patience)
            || Fail("the game did not show its balance and winnings");
    }

    /// <summary>Queues a round event on the channel as the socket's thread would; the next frame handles it.</summary>
    public void Push(string name, string json) => Socket.Push(Prefix + name, json);

    /// <summary>
    /// The winners are the same for each round: the list sent in Enter with its leading 4 moved to
    /// the end.
    /// </summary>
    public void NewRound(int round) =>
        Push("newRound", "{\"roundNumber\":" + N(round) + ",\"phase\":\"bidding\",\"duration\":60,\"lastTenWinners\":[7,1,10,9,2,5,8,6,3,4],\"isCheckLastBid\":false}");

    /// <summary>
    /// The phase goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    public void Phase(int round, string phase, int duration) =>
        Push("phaseChange", "{\"roundNumber\":" + N(round) + ",\"phase\":\"" + phase + "\",\"duration\":" + N(duration) + ",\"isJoker\":false}");

    /// <summary>
    /// Sends one tick; nothing here counts down, so the caller pushes each timeLeft itself.
    /// </summary>
    public void Timer(int round, string phase, int timeLeft) =>
        Push("timerUpdate", "{\"roundNumber\":" + N(round) + ",\"phase\":\"" + phase + "\",\"timeLeft\":" + N(timeLeft) + ",\"status\":\"running\",\"winningNumber\":\"\",\"isJoker\":false}");

    public void PlaySpin(int round, int winningNumber, int spinTime) =>
        Push("playSpin", "{\"roundNumber\":" + N(round) + ",\"winningNumber\":" + N(winningNumber) + ",\"phase\":\"playSpin\",\"timeLeft\":0,\"timestamp\":\"2025-01-01T00:01:10.000Z\",\"spinTime\":" + N(spinTime) + "}");

    /// <summary>
    /// The total is derived, the rest is sent as given: coins 900 and pending 200 give totalBalance
    /// 1100. The amount is not added to either, so the caller must already have counted it in.
    /// </summary>
    public void RoundWon(int round, int winningNumber, long coins, long pending, long amount) =>
        Push("balanceUpdate", "{\"success\":true,\"message\":\"You won round " + N(round) + "\",\"data\":{\"coins\":" + N(coins) + ",\"pendingWinningCoins\":" + N(pending) +
            ",\"totalBalance\":" + N(coins + pending) + ",\"rewardAmount\":" + N(amount) + ",\"roundWinningNumber\":" + N(winningNumber) +
            ",\"isManualWinner\":false,\"type\":\"round_won\",\"winningAmount\":" + N(amount) + ",\"winningEntries\":1},\"timestamp\":\"2025-01-01T00:01:20.000Z\"}");

    /// <summary>The countdown as the stage shows it ("0:42"); null without the element.</summary>
    public string? TimerText => terminal.Ui.Find<SevenSegmentDisplay>("ov-time")?.text;

    /// <summary>
    /// The invariant culture keeps the machine's own minus sign out of the JSON.
    /// </summary>
    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool Fail(string why)
    {
        Console.Error.WriteLine("orvik: " + why);
        return false;
    }
}
