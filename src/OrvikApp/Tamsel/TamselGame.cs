using Engine.Scenes;
using OrvikApp.Core;
using Tamsel;

namespace OrvikApp.Tamsel;

/// <summary>
/// The symbol game on its table: the one place where its components are created and handed their
/// collaborators. The table brings the channel and its reconnect handling, the session, the money
/// reads and the exit; the game brings its rounds, bets, tickets and claims.
/// </summary>
public sealed record TamselGame(TableContext Table, TamselChannel Channel, TamselApiClient Api, TamselGameController Controller)
{
    public GameObject Root => Table.Root;

    /// <summary>The screen as the table shows money and exit on it.</summary>
    public static TamselTableView HudOf(ITamselView view) => new(view);

    /// <summary>
    /// Creates the live game on a new table built from <paramref name="setup"/>; <paramref name="printer"/>
    /// prints the tickets where receipts print (null where nothing prints). <paramref name="configure"/>
    /// sets the remaining scene settings (clock, round timings) before the components are enabled.
    /// </summary>
    public static TamselGame Create(TableSetup setup, ITamselView view, ITamselTicketPrinter? printer = null,
        Action<TamselGame>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(view);
        if (setup.View is not TamselTableView hud || !ReferenceEquals(hud.Screen, view))
            setup = setup with { View = HudOf(view) };
        var platform = TamselPlatform.Current;
        var end = setup.Route.UrlEndPoint;
        // The money calls are under the game's end point without the account's "api/" in front.
        setup = setup with
        {
            // The screen's own keys serve the ticket field; the keypad's Space (TAKE) would claim the
            // account's winnings past the ticket book, paying printed tickets whose scans then pay nothing.
            Input = null,
            ClaimPath = setup.ClaimPath ?? end + "users/claim-winnings",
            WinningBalancePath = setup.WinningBalancePath ?? end + "users/winning-balance",
        };
        var table = TableContext.Create(setup);
        var api = new TamselApiClient(table.Session, end);
        var game = new TamselGame(table, new TamselChannel(table.Channel, platform), api,
            table.Root.AddComponent<TamselGameController>());
        game.Controller.Wire(table, view, game.Channel, api, printer, table.Devices.Scanner);
        configure?.Invoke(game);
        table.Open(game.Controller);
        return game;
    }

    /// <summary>The game without a server, on its own local balance.</summary>
    public static TamselDemoGame CreateDemo(ITamselView view, Action<TamselDemoGame>? configure = null, string name = "TamselDemo")
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var demo = root.AddComponent<TamselDemoGame>();
        demo.view = view;
        configure?.Invoke(demo);
        root.SetActive(true);
        return demo;
    }
}
