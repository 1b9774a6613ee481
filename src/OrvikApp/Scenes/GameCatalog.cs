using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace OrvikApp.Scenes;

/// <summary>
/// Every game of the terminal, one entry each: its scene, its modes (route, lobby tile, emblem) and the
/// builder of its table. Adding a game means one entry here and the game's own folders: the lobby's
/// tiles, the scene registration and the routing all come from the catalog.
/// </summary>
public sealed class GameCatalog : IGameModeCatalog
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

    /// <summary>The terminal's games.</summary>
    public static GameCatalog Default { get; } = new([Orvik, Brelko, Tamsel, Pomvex3]);

    public GameCatalog(IReadOnlyList<GameEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Entries = entries;
        Modes = entries.SelectMany(e => e.Modes).OrderBy(m => m.TilePosition).ToArray();
        var twice = Modes.GroupBy(m => m.Mode).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) throw new ArgumentException("mode " + twice.Key.Number + " is in the catalog twice", nameof(entries));
    }

    public IReadOnlyList<GameEntry> Entries { get; }

    /// <summary>Every mode of every game, in the order of the lobby's tiles.</summary>
    public IReadOnlyList<GameModeEntry> Modes { get; }

    /// <summary>This catalog with one more game (a test's, or a game tried out before it is listed).</summary>
    public GameCatalog With(GameEntry entry) => new([.. Entries, entry]);

    /// <summary>The mode's catalog entry; null for a number that is no mode.</summary>
    public GameModeEntry? FindMode(GameMode mode)
    {
        foreach (var m in Modes)
            if (m.Mode == mode) return m;
        return null;
    }

    /// <summary>The game that plays <paramref name="mode"/>; null for a number that is no mode.</summary>
    public GameEntry? FindGame(GameMode mode)
    {
        foreach (var e in Entries)
            foreach (var m in e.Modes)
                if (m.Mode == mode) return e;
        return null;
    }

    /// <summary>End point and event prefix for a mode: the config's entry when it has one, else the built-in values (empty for unknown modes).</summary>
    public (string UrlEndPoint, string EventStartPoint) RoutingFor(int mode, GameModeConfig? config)
    {
        if (config is not null && config.TryGet(mode, out var settings))
            return (settings.UrlEndPoint, settings.EventStartPoint);
        var route = FindMode(new GameMode(mode))?.Route;
        return route is null ? ("", "") : (route.UrlEndPoint, route.EventStartPoint);
    }

    /// <summary>The scene names the catalog's games play in, each once.</summary>
    public IReadOnlyList<string> Scenes => Entries.Select(e => e.Scene).Distinct().ToArray();

    /// <summary>
    /// Builds the table of the mode PLAY chose when it plays in <paramref name="scene"/>, else the
    /// scene's first mode (a scene loaded by name alone).
    /// </summary>
    public void BuildScene(string scene, GameMode played, TerminalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var config = context.ModeConfig;
        var mode = FindMode(played) is { } p && p.Route.Scene == scene ? p : Modes.FirstOrDefault(m => m.Route.Scene == scene)
            ?? throw new InvalidOperationException("no game plays in scene " + scene);
        var game = FindGame(mode.Mode)!;
        var (urlEndPoint, eventStartPoint) = RoutingFor(mode.Mode.Number, config);
        var route = mode.Route.WithRouting(urlEndPoint, eventStartPoint);
        if (config is not null && config.TryGet(mode.Mode.Number, out var settings) && settings.DisplayName.Length > 0)
            route = route with { Name = settings.DisplayName };
        game.Build(new TableRequest(mode, route, context));
    }

    /// <summary>Registers each game scene with the scene manager.</summary>
    public void RegisterScenes(Func<GameMode> played, TerminalContext context)
    {
        foreach (string scene in Scenes)
            SceneManager.Register(scene, () => BuildScene(scene, played(), context));
    }
}
