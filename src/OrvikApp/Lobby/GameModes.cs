using OrvikApp.Core;
using OrvikApp.Scenes;

namespace OrvikApp.Dash;

/// <summary>The game modes by number, as the lobby and the backend's access list give them; their routes come from the terminal's catalog.</summary>
public static class GameModes
{
    public const int Quendal = 0;
    public const int Quendal1 = 1;
    public const int Brelko = 2;
    public const int Tamsel = 3;
    public const int Pomvex3 = 4;
    public const int None = -1;

    /// <summary>The order tiles are shown in and the first allowed mode is looked for.</summary>
    public static IReadOnlyList<int> TileOrder { get; } = GameCatalog.Default.Modes.Select(m => m.Mode.Number).ToArray();

    public static IReadOnlyList<GameRoute> All { get; } = GameCatalog.Default.Modes.Select(m => m.Route).OrderBy(r => r.Mode.Number).ToArray();

    /// <summary>The mode's built-in route; null for a number that is no mode.</summary>
    public static GameRoute? Find(int mode) => GameCatalog.Default.FindMode(new GameMode(mode))?.Route;

    /// <summary>End point and event prefix for a mode: the config's entry when it has one, else the built-in values (empty for unknown modes).</summary>
    public static (string UrlEndPoint, string EventStartPoint) RoutingFor(int mode, GameModeConfig? config) =>
        GameCatalog.Default.RoutingFor(mode, config);

    /// <summary>The first mode in tile order that <paramref name="isAllowed"/> accepts; -1 when none.</summary>
    public static int FirstAllowed(Func<int, bool> isAllowed)
    {
        foreach (int mode in TileOrder)
            if (isAllowed(mode)) return mode;
        return None;
    }
}
