using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace OrvikApp.Scenes;

/// <summary>
/// Every game of the terminal, one entry each: its scene, its modes (route, lobby tile, emblem) and the
/// builder of its table. Adding a game means one entry here and the game's own folders.
/// </summary>
public static class GameCatalog
{
    public static readonly GameEntry Orvik = new(SceneNames.Orvik,
    [
        new(new GameRoute(GameMode.Quendal, "Quendal", SceneNames.Orvik, "", ""), 0,
            "QuendalTile", "QuendalCheckmark", "emblem-quendal", "Wheel of ten"),
        new(new GameRoute(GameMode.Quendal1, "Quendal1", SceneNames.Orvik, "pv1/", "pv1-"), 2,
            "Quendal1Tile", "Quendal1Checkmark", "emblem-quendal1", "Wheel of ten"),
    ], OrvikScene.Build);

    public static readonly GameEntry Brelko = new(SceneNames.Brelko,
    [
        new(new GameRoute(GameMode.Brelko, "Brelko", SceneNames.Brelko, "api/roulette/", "ro-"), 1,
            "BrelkoTile", "BrelkoCheckmark", "emblem-brelko", "Double-zero roulette"),
    ], BrelkoScene.Build);

    public static readonly GameEntry Tamsel = new(SceneNames.Tamsel,
    [
        new(new GameRoute(GameMode.Tamsel, "Tamsel", SceneNames.Tamsel, "api/tamsel/", "qz-"), 3,
            "TamselTile", "TamselCheckmark", "emblem-tamsel", "Twelve symbols"),
    ], TamselScene.Build);

    public static readonly GameEntry Pomvex3 = new(SceneNames.Orvik,
    [
        new(new GameRoute(GameMode.Pomvex3, "Pomvex3", SceneNames.Orvik, "pv3/", "pv3-"), 4,
            "Pomvex3Tile", "Pomvex3Checkmark", "emblem-pomvex3", "Wheel with tickets"),
    ], OrvikScene.Build);

    public static IReadOnlyList<GameEntry> Entries { get; } = [Orvik, Brelko, Tamsel, Pomvex3];

    /// <summary>Every mode of every game, in the order of the lobby's tiles.</summary>
    public static IReadOnlyList<GameModeEntry> Modes { get; } =
        Entries.SelectMany(e => e.Modes).OrderBy(m => m.TilePosition).ToArray();

    private static GameEntry StandIn(string scene, GameModeEntry mode) => new(scene, [mode], StandInScene.Build, IsStandIn: true);

    /// <summary>The mode's catalog entry; null for a number that is no mode.</summary>
    public static GameModeEntry? FindMode(GameMode mode)
    {
        foreach (var m in Modes)
            if (m.Mode == mode) return m;
        return null;
    }

    /// <summary>The game that plays <paramref name="mode"/>; null for a number that is no mode.</summary>
    public static GameEntry? FindGame(GameMode mode)
    {
        foreach (var e in Entries)
            foreach (var m in e.Modes)
                if (m.Mode == mode) return e;
        return null;
    }

    /// <summary>The scene names the catalog's games play in, each once.</summary>
    public static IReadOnlyList<string> Scenes => Entries.Select(e => e.Scene).Distinct().ToArray();

    /// <summary>
    /// Builds the table of the mode PLAY chose when it plays in <paramref name="scene"/>, else the
    /// scene's first mode (a scene loaded by name alone).
    /// </summary>
    public static void BuildScene(string scene, GameMode played, GameModeConfig? config, DeviceServices devices)
    {
        var mode = FindMode(played) is { } p && p.Route.Scene == scene ? p : Modes.FirstOrDefault(m => m.Route.Scene == scene)
            ?? throw new InvalidOperationException("no game plays in scene " + scene);
        var game = FindGame(mode.Mode)!;
        var (urlEndPoint, eventStartPoint) = GameModes.RoutingFor(mode.Mode.Number, config);
        var route = mode.Route.WithRouting(urlEndPoint, eventStartPoint);
        if (config is not null && config.TryGet(mode.Mode.Number, out var settings) && settings.DisplayName.Length > 0)
            route = route with { Name = settings.DisplayName };
        game.Build(new TableRequest(mode, route, devices));
    }

    /// <summary>Registers each game scene with the scene manager.</summary>
    public static void RegisterScenes(Func<GameMode> played, GameModeConfig? config, DeviceServices devices)
    {
        foreach (string scene in Scenes)
            SceneManager.Register(scene, () => BuildScene(scene, played(), config, devices));
    }
}
