namespace OrvikApp.Tests.Conventions;

public sealed class LayerRuleTests
{
    [Theory]
    [InlineData("Lobby", "Scenes", false)]
    [InlineData("Managers", "Lobby", false)]
    [InlineData("Printing", "Tamsel", false)]
    [InlineData("UI", "TamselView", false)]
    [InlineData("TamselView", "OrvikView", false)]
    [InlineData("Core", "Core/Table", false)]
    [InlineData("Scenes", "Lobby", true)]
    [InlineData("Tamsel", "Printing", true)]
    [InlineData("BrelkoView", "Brelko", true)]
    [InlineData("Core/Table", "Core", true)]
    [InlineData("Core", "Managers", true)]
    public void Layers_allow_only_downward_uses(string from, string to, bool allowed)
    {
        Assert.Equal(allowed, LayerRule.Allows(from, to));
    }

    [Theory]
    [InlineData("Core/Table/TableContext.cs", "Core/Table")]
    [InlineData("Core/Devices/NoDevice.cs", "Core")]
    [InlineData("Orvik/Payloads/BidItem.cs", "Orvik")]
    [InlineData("OrvikView/OrvikView.cs", "OrvikView")]
    public void A_file_belongs_to_its_deepest_listed_folder(string file, string folder)
    {
        Assert.Equal(folder, LayerRule.FolderOf(file));
    }

    [Fact]
    public void App_imports_run_down_the_layers()
    {
        string app = Path.Combine(GameFolderRule.RepositoryRoot(), "src", "OrvikApp");
        var breaches = LayerRule.Breaches(app);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }
}
