using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>The coin flip on its table: the one place its parts are created and handed their collaborators.</summary>
public sealed record CoinFlipGame(TableContext Table, CoinFlipChannel Channel, CoinFlipBoard Board, CoinFlipCalls Calls, CoinFlipController Controller)
{
    public static CoinFlipGame Create(TableSetup setup, ICoinFlipView view)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(view);
        var table = TableContext.Create(setup with { View = view });
        var root = table.Root;
        var game = new CoinFlipGame(table,
            root.AddComponent<CoinFlipChannel>(),
            root.AddComponent<CoinFlipBoard>(),
            root.AddComponent<CoinFlipCalls>(),
            root.AddComponent<CoinFlipController>());
        game.Calls.Wire(table, game.Board);
        game.Controller.Wire(table, view, game.Board, game.Calls);
        game.Channel.Wire(table.Channel, game.Controller);
        table.Open(game.Controller);
        return game;
    }
}
