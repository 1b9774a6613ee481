using System.Globalization;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.Tamsel;
using Tamsel.UI;

namespace Nalbo.Bench;

/// <summary>
/// The symbol game's screen and controller as its benches play them against the fake server: the app
/// platform, a closed round status, the channel connected; round packets and the stakes from here.
/// The headless bench and the window's draw-call count set it up the same way.
/// </summary>
internal sealed class TamselBenchTable
{
    public const long Round = 7;

    private sealed class BenchSession : ITableSession
    {
        public string Url => BenchTerminal.Url;
        public string Token => "bench-token-0123456789";
        public long KnownCoins => -1;
        public void RememberCoins(long coins) { }
        public bool IsInternetAvailable() => true;
        public bool CheckSessionExpired(WebRequest request) => false;
        public void HandleForceLogout(ForceLogoutData data) { }
        public void ShowInternetAlert(GameObject parent) { }
        public void ShowExitConfirmation(GameObject parent) { }
    }

    private TamselBenchTable(TamselGameView view, TamselGame game, FakeSocketClient socket)
    {
        View = view;
        Game = game;
        Socket = socket;
    }

    public TamselGameView View { get; }
    /// <summary>Held so the controller lives as long as the bench.</summary>
    public TamselGame Game { get; }
    public FakeSocketClient Socket { get; }

    public static TamselBenchTable Open(BenchTerminal terminal)
    {
        TamselPlatform.SetOverride(TamselPlatform.App);
        var url = BenchTerminal.Url + "api/tamsel/";
        terminal.Http.Respond("GET", url + "round-status?platform=app", 200, "{\"success\":false}");
        terminal.Http.Respond("GET", url + "users/winning-balance", 200, "{\"success\":true,\"data\":{\"coins\":100000,\"pendingWinningCoins\":0}}");
        var (_, view) = TamselScene.CreateScreen(terminal.Ui);
        terminal.Http.Respond("GET", BenchTerminal.Url + "api/users/profile", 200, "{\"success\":true,\"data\":{\"user\":{\"acnumber\":\"NB10000001\",\"coins\":100000}}}");
        var setup = new TableSetup
        {
            Route = GameCatalog.Tamsel.Modes[0].Route,
            Session = new BenchSession(),
            View = TamselGame.HudOf(view),
        };
        var game = TamselGame.Create(setup, view);
        terminal.Frames(3);
        var socket = terminal.Sockets.Last!;
        socket.SimulateConnect();
        return new TamselBenchTable(view, game, socket);
    }

    public void Push(string name, string json) => Socket.Push("qz-app-" + name, json);

    public static string Timer(string phase, int left) =>
        "{\"roundNumber\":" + Round.ToString(CultureInfo.InvariantCulture) + ",\"phase\":\"" + phase + "\",\"timeLeft\":" +
        left.ToString(CultureInfo.InvariantCulture) + ",\"platform\":\"app\",\"gameType\":\"QZ_APP\"}";

    /// <summary>A player who has staked every symbol.</summary>
    public void StakeEverySymbol()
    {
        View.SelectChip(100);
        for (int s = 1; s <= 12; s++)
            View.TapSymbol(s);
    }

    public void Spin() =>
        Push("playSpin", "{\"roundNumber\":" + Round.ToString(CultureInfo.InvariantCulture) + ",\"winningSymbol\":9,\"timeLeft\":9,\"phase\":\"playSpin\"}");
}
