using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>The roulette's components on their table, wired to the screen and the stakes.</summary>
public sealed record BrelkoGame(TableContext Table, BrelkoTableManager Stakes, BrelkoSocketManager Channel, BrelkoApiManager Api, BrelkoManager Controller)
{
    public const string ClaimPath = "/api/ro/users/claim-winnings";
    public const string WinningBalancePath = "/api/ro/users/winning-balance";

    /// <summary>
    /// Creates the table from <paramref name="setup"/> (its money calls on the roulette's paths), adds the
    /// roulette's parts, lets <paramref name="configure"/> set scene settings, and opens the table.
    /// </summary>
    public static BrelkoGame Create(TableSetup setup, IBrelkoStageView stage, BrelkoTableManager stakes, Action<BrelkoGame>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(stakes);
        var table = TableContext.Create(setup with { ClaimPath = setup.ClaimPath ?? ClaimPath, WinningBalancePath = setup.WinningBalancePath ?? WinningBalancePath });
        var root = table.Root;
        var game = new BrelkoGame(table, stakes,
            root.AddComponent<BrelkoSocketManager>(),
            root.AddComponent<BrelkoApiManager>(),
            root.AddComponent<BrelkoManager>());
        game.Api.Wire(table.Session, table.Route.UrlEndPoint, table.SessionLog, table.Bid);
        game.Controller.Wire(stakes, stage, game.Api, new TableMoney(table.Calls, table.Hud), table.Sounds, table.Hud.Toast);
        game.Controller.BalanceDisplayChanged += table.Hud.RefreshDisplayedCoins;
        table.Hud.WinningsText = BrelkoManager.WinningsText;
        table.Calls.ClaimFailed += game.Controller.OnClaimFailed;
        table.Calls.WinningBalanceFailed += game.Controller.OnWinningBalanceFailed;
        game.Channel.Wire(table.Channel, game.Controller);
        stage.AddZoomSwitch(root, game.Controller);
        configure?.Invoke(game);
        table.Open(game.Controller);
        return game;
    }
}
