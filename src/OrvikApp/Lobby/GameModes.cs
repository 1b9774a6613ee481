using OrvikApp.Core;

namespace OrvikApp.Dash;

/// <summary>The five game modes and their built-in routing.</summary>
public static class GameModes
{
    public const int Quendal = 0;
    public const int Quendal1 = 1;
    public const int Brelko = 2;
    public const int Tamsel = 3;
    public const int Pomvex3 = 4;
    public const int None = -1;

    private static readonly GameModeRoute[] s_Routes =
    {
        new(Quendal, "Quendal", SceneNames.Orvik, "", ""),
        new(Quendal1, "Quendal1", SceneNames.Orvik, "pv1/", "pv1-"),
        new(Brelko, SceneNames.Brelko, SceneNames.Brelko, "api/roulette/", "ro-"),
        new(Tamsel, SceneNames.Tamsel, SceneNames.Tamsel, "api/tamsel/", "qz-"),
        new(Pomvex3, "Pomvex3", SceneNames.Orvik, "pv3/", "pv3-"),
    };

    /// <summary>The order tiles are shown in and the first allowed mode is looked for.</summary>
    public static IReadOnlyList<int> TileOrder { get; } = new[] { Quendal, Brelko, Quendal1, Tamsel, Pomvex3 };

    public static IReadOnlyList<GameModeRoute> All => s_Routes;

    /// <summary>The mode's route; null for a number that is no mode.</summary>
    public static GameModeRoute? Find(int mode) => mode >= 0 && mode < s_Routes.Length ? s_Routes[mode] : null;

    /// <summary>End point and event prefix for a mode: the config's entry when it has one, else the built-in values (empty for unknown modes).</summary>
    public static (string UrlEndPoint, string EventStartPoint) RoutingFor(int mode, GameModeConfig? config)
    {
        if (config is not null && config.TryGet(mode, out var settings))
            return (settings.UrlEndPoint, settings.EventStartPoint);
        var route = Find(mode);
        return route is null ? ("", "") : (route.UrlEndPoint, route.EventStartPoint);
    }

    /// <summary>The first mode in tile order that <paramref name="isAllowed"/> accepts; -1 when none.</summary>
    public static int FirstAllowed(Func<int, bool> isAllowed)
    {
        foreach (int mode in TileOrder)
            if (isAllowed(mode)) return mode;
        return None;
    }
}
