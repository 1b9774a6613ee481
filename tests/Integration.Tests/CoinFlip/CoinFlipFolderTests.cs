using OrvikApp.Tests.Conventions;

namespace Integration.Tests.CoinFlip;

/// <summary>The coin flip keeps the rule of the terminal's game folders: its collaborators come from its table.</summary>
public sealed class CoinFlipFolderTests
{
    [Fact]
    public void The_coin_flip_reads_no_static_instances_and_searches_no_scene()
    {
        string tests = Path.Combine(HouseServer.RepoRoot, "tests", "Integration.Tests");
        var catalog = new OrvikApp.Scenes.GameCatalog([CoinFlipCatalog.Entry]);
        Assert.Equal([CoinFlipCatalog.Scene], GameFolderRule.GameFolders(catalog, tests));
        var broken = GameFolderRule.Breaks(tests, CoinFlipCatalog.Scene, file => !file.EndsWith("Tests.cs", StringComparison.Ordinal)).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
