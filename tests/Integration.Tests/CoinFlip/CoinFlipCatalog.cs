using OrvikApp.Core;
using OrvikApp.Scenes;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The coin flip's catalog entry, and the terminal's catalog with it: the game exists only for the tests
/// that hand this catalog to the scenes.
/// </summary>
public static class CoinFlipCatalog
{
    public const string Scene = "CoinFlip";
    public static readonly GameMode Mode = new(5);

    public static readonly GameEntry Entry = new(Scene,
    [
        new(new GameRoute(Mode, "CoinFlip", Scene, "coin/", "cf-"), 5,
            "CoinFlipTile", "CoinFlipCheckmark", "emblem-tamsel", "Heads or tails", ["cf"]),
    ], CoinFlipScene.Build);

    public static GameCatalog Games { get; } = GameCatalog.Default.With(Entry);
}
