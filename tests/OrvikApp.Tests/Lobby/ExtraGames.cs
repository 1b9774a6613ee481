using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Tests.Lobby;

/// <summary>Games the terminal does not have, for catalogs that hold more than the built-in ones.</summary>
internal static class ExtraGames
{
    /// <summary>One past the catalog's highest mode: a mode the terminal does not have, however many games it lists.</summary>
    public static int FirstUnknownMode { get; } = GameCatalog.Default.Modes.Max(m => m.Mode.Number) + 1;

    /// <summary>A one-mode game "Zindra{mode}" in its own scene, its tile after the built-in ones; <paramref name="flag"/> is its own access flag.</summary>
    public static GameEntry Entry(int mode, Action<TableRequest>? build = null, string? flag = null)
    {
        string name = "Zindra" + mode;
        return new GameEntry(name,
        [
            new(new GameRoute(new GameMode(mode), name, name, $"api/zindra{mode}/", $"z{mode}-"), 100 + mode,
                name + "Tile", name + "Checkmark", "emblem-tamsel", "Six of a kind", flag is null ? null : [flag]),
        ], build ?? (_ => new Engine.Scenes.GameObject(name + "Table").SetActive(true)));
    }

    /// <summary>The terminal's catalog with <paramref name="count"/> more games.</summary>
    public static GameCatalog Catalog(int count)
    {
        var games = GameCatalog.Default;
        for (int i = 0; i < count; i++) games = games.With(Entry(FirstUnknownMode + i));
        return games;
    }
}
