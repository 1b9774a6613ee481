using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game on its table: the one place where its components are created and handed their
/// collaborators. Reading this class tells who drives whom.
/// </summary>
public sealed record OrvikGame(
    TableContext Table,
    OrvikSocketManager Channel,
    OrvikUIManager Hud,
    OrvikBetManager Board,
    OrvikWheelManager Wheel,
    OrvikApiManager Api,
    OrvikManager Controller)
{
    public GameObject Root => Table.Root;

    /// <summary>The ticket mode's counter; null in the other modes.</summary>
    public Pv3Tickets? Tickets { get; private init; }

    /// <summary>
    /// Creates the game on a new table built from <paramref name="setup"/> (its view is the stage);
    /// <paramref name="configure"/> sets the remaining scene settings before the components are enabled.
    /// </summary>
    public static OrvikGame Create(TableSetup setup, IOrvikStageView view, Action<OrvikGame>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!ReferenceEquals(setup.View, view)) setup = setup with { View = view };
        var table = TableContext.Create(setup);
        var root = table.Root;
        var game = new OrvikGame(
            table,
            root.AddComponent<OrvikSocketManager>(),
            root.AddComponent<OrvikUIManager>(),
            root.AddComponent<OrvikBetManager>(),
            root.AddComponent<OrvikWheelManager>(),
            root.AddComponent<OrvikApiManager>(),
            root.AddComponent<OrvikManager>());

        bool tickets = table.Mode == GameMode.Pomvex3;
        var counter = tickets ? root.AddComponent<Pv3Tickets>() : null;
        game = game with { Tickets = counter };
        var rounds = new OrvikRoundEffects(game.Board, game.Hud, game.Wheel, game.Api, table.Calls, table.Sounds, counter);
        game.Hud.Wire(view, table.Hud, game.Board, game.Wheel, table.Sounds, table.Route);
        game.Board.Wire(view, game.Hud, table.Hud, table.Calls, table.Sounds, table.Input, table.SessionLog, tickets, table.Devices.Scanner);
        game.Wheel.Wire(view, game.Hud, game.Board, game.Controller, table.Sounds);
        game.Api.Wire(table, game.Board, game.Hud, counter);
        game.Channel.Wire(table.Channel, game.Board, game.Hud, rounds, table.SessionLog);
        game.Controller.Wire(table, view, game.Hud, game.Board, game.Api, game.Channel);
        if (counter is not null)
        {
            counter.Wire(table, table.Devices.Printer);
            game.Board.WireTickets(counter);
            game.Controller.WireTickets(counter);
        }
        configure?.Invoke(game);
        table.Open(game.Controller);
        return game;
    }
}
