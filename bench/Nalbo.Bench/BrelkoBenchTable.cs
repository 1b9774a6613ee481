using System.Globalization;
using Engine.Net.Testing;
using Engine.Scenes;
using OrvikApp.Brelko;
using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.BrelkoView;

namespace Nalbo.Bench;

/// <summary>
/// The roulette as its benches play it against the fake server: entered from the lobby, its round opened,
/// the table staked by clicks, the bet answered and a spin pushed. The headless bench and the window's
/// draw-call count set it up the same way from here.
/// </summary>
internal sealed class BrelkoBenchTable
{
    private const string Prefix = "ro-";
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private static readonly string[] _stakes =
        ["brelko-chip-10", "brelko-cell-17", "brelko-zone-SPLIT_20_23", "brelko-zone-CORNER_13_14_16_17", "brelko-cell-DOZEN-2", "brelko-cell-COLOR-RED"];

    private BrelkoBenchTable(FakeSocketClient socket, BrelkoStage stage, BrelkoManager controller, TableHud hud)
    {
        Socket = socket;
        Stage = stage;
        Controller = controller;
        Hud = hud;
    }

    public FakeSocketClient Socket { get; }
    public BrelkoStage Stage { get; }
    public BrelkoManager Controller { get; }
    public TableHud Hud { get; }

    /// <summary>The table with its balance shown, or null with <paramref name="failure"/> saying why.</summary>
    public static BrelkoBenchTable? Open(BenchTerminal terminal, long coins, out string failure)
    {
        terminal.Http.Respond("GET", BenchTerminal.Url + "api/ro/users/winning-balance", 200,
            "{\"success\":true,\"message\":\"Winning balance\",\"data\":{\"coins\":0,\"pendingWinningCoins\":0,\"totalBalance\":0}}");
        terminal.Http.Respond("POST", BenchTerminal.Url + "api/ro/bets", 200, "{\"success\":true,\"message\":\"Bets placed successfully\"}");
        failure = "";
        if (!terminal.StartLobby(coins.ToString(CultureInfo.InvariantCulture)))
        {
            failure = "the lobby did not come up with the profile within 30 s";
            return null;
        }
        terminal.Sockets.Last?.SimulateConnect();
        terminal.Frames(60);
        int socketsBefore = terminal.Sockets.Created.Count;
        if (!terminal.Click("BrelkoTile") || !terminal.Click("PlayButton"))
        {
            failure = "the Brelko tile or PLAY could not be pressed";
            return null;
        }
        if (!terminal.WaitReal(() => SceneManager.ActiveSceneName == SceneNames.Brelko && terminal.Sockets.Created.Count > socketsBefore, _patience))
        {
            failure = "the roulette did not open its channel";
            return null;
        }
        var socket = terminal.Sockets.Last!;
        socket.SimulateConnect();
        var table = new BrelkoBenchTable(socket,
            Objects.FindFirstObjectByType<BrelkoStage>() ?? throw new InvalidOperationException("no roulette screen"),
            Objects.FindFirstObjectByType<BrelkoManager>() ?? throw new InvalidOperationException("no roulette controller"),
            Objects.FindFirstObjectByType<TableHud>() ?? throw new InvalidOperationException("no table HUD"));
        if (!terminal.WaitReal(() => table.Hud.HasBalance && !table.Hud.LoadingShown, _patience))
        {
            failure = "the roulette did not show its balance";
            return null;
        }
        return table;
    }

    /// <summary>
    /// Callers give the bare event name: "timerUpdate" goes out as "ro-timerUpdate".
    /// </summary>
    public void Push(string name, string json) => Socket.Push(Prefix + name, json);

    public void OpenRound()
    {
        Push("newRound", "{\"roundNumber\":2,\"phase\":\"bidding\",\"duration\":50,\"lastTenWinners\":[\"1\",\"00\",\"17\",\"36\",\"0\",\"5\",\"22\",\"9\",\"14\",\"31\"],\"isCheckLastBid\":false}");
        Timer(50);
    }

    public void Timer(int timeLeft) =>
        Push("timerUpdate", "{\"roundNumber\":2,\"phase\":\"bidding\",\"timeLeft\":" + timeLeft.ToString(CultureInfo.InvariantCulture) + ",\"status\":\"running\",\"winningNumber\":\"\"}");

    /// <summary>A chip and five stakes (straight, split, corner, dozen, red), as clicks on the screen; the name that could not be pressed, or null.</summary>
    public static string? Stake(BenchTerminal terminal)
    {
        var stage = Engine.Scenes.Objects.FindFirstObjectByType<BrelkoStage>();
        foreach (string name in _stakes)
        {
            if (!terminal.Click(name)) return name;
            // The first stake grows the table for staking: the next click waits until it stands still.
            if (stage is not null) terminal.Until(() => stage.Focus is 0f or 1f, 120);
        }
        return null;
    }

    /// <summary>
    /// The phase change goes out first, then the spin itself, then a timer packet at zero. The
    /// seconds serve as both the phase's duration and the spin time. The winner is 17 because the
    /// headless bench checks for that pocket under the ball.
    /// </summary>
    public void Spin(int seconds)
    {
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        Push("phaseChange", "{\"roundNumber\":2,\"phase\":\"playSpin\",\"duration\":" + s + ",\"isJoker\":false}");
        Push("playSpin", "{\"roundNumber\":2,\"winningNumber\":\"17\",\"phase\":\"playSpin\",\"spinTime\":" + s + ",\"duration\":" + s + ",\"timeLeft\":0}");
        Push("timerUpdate", "{\"roundNumber\":2,\"phase\":\"playSpin\",\"timeLeft\":0,\"status\":\"running\",\"winningNumber\":\"17\"}");
    }
}
