using OrvikApp.Core;

namespace OrvikApp.Dash;

/// <summary>The games' modes as the lobby offers and routes them; the scenes' catalog supplies them.</summary>
public interface IGameModeCatalog
{
    /// <summary>Every mode of every game, in the order of the lobby's tiles.</summary>
    IReadOnlyList<GameModeEntry> Modes { get; }

    /// <summary>The mode's entry; null for a number that is no mode.</summary>
    GameModeEntry? FindMode(GameMode mode);

    /// <summary>End point and event prefix for a mode: the config's entry when it has one, else the built-in values (empty for unknown modes).</summary>
    (string UrlEndPoint, string EventStartPoint) RoutingFor(int mode, GameModeConfig? config);
}
