using Engine.Net;
using Engine.Scenes;
using OrvikApp.Managers;

namespace OrvikApp.Core;

/// <summary>What a table is built from: the chosen mode's route, the session, the devices and the scene's parts.</summary>
public sealed record TableSetup
{
    public required GameRoute Route { get; init; }
    public required ITableSession Session { get; init; }
    public required ITableHudView View { get; init; }
    public DeviceServices Devices { get; init; } = DeviceServices.None;

    /// <summary>The keypad (Enter, Space, digits); none in a table without one.</summary>
    public InputManager? Input { get; init; }
    public TableSounds Sounds { get; init; } = TableSounds.Silent;

    /// <summary>The scene's loading overlay page, shown while a call or a reconnect runs.</summary>
    public GameObject? LoadingPage { get; init; }

    /// <summary>Where popups (exit confirmation) go; the table's own object when not set.</summary>
    public GameObject? PopupParent { get; init; }

    /// <summary>Where the channel's client comes from; the program's factory when not set.</summary>
    public ISocketClientFactory? Sockets { get; init; }

    /// <summary>The session log (bets, claims, channel connects); never tokens.</summary>
    public Action<string> SessionLog { get; init; } = GameLog.Log;

    public string ObjectName { get; init; } = "Table";

    /// <summary>Paths of the claim and winning-balance calls from the base URL, for a game whose money calls are not under its end point.</summary>
    public string? ClaimPath { get; init; }

    public string? WinningBalancePath { get; init; }
}
