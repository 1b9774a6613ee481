namespace OrvikApp.Tests.Conventions;

public sealed class NamespaceRuleTests
{
    [Theory]
    [InlineData("BrelkoView/BrelkoStage.cs", "namespace OrvikApp.BrelkoView;", true)]
    [InlineData("BrelkoView/BrelkoStage.cs", "namespace Brelko.UI;", false)]
    [InlineData("Lobby/Art/Palette.cs", "namespace OrvikApp.Dash.Art;", false)]
    [InlineData("Lobby/Art/Palette.cs", "namespace OrvikApp.Lobby.Art;", true)]
    [InlineData("Lobby/DashManager.cs", "namespace OrvikApp.Dash;", true)]
    [InlineData("Core/Table/TableContext.cs", "namespace OrvikApp.Core;", true)]
    [InlineData("Core/Table/TableContext.cs", "namespace OrvikApp.Core.Table;", true)]
    [InlineData("Managers/UpdateGate.cs", "namespace OrvikApp.Splash;", false)]
    [InlineData("Printing/ReceiptPaper.cs", "namespace OrvikApp.Printing;", true)]
    [InlineData("Printing/EscPosWriter.cs", "namespace OrvikApp.Tamsel;", true)]
    [InlineData("Orvik/View/BallFace.cs", "namespace Orvik.UI;", true)]
    [InlineData("Orvik/View/IOrvikStageView.cs", "namespace Orvik.UI;", false)]
    [InlineData("Scenes/DashScene.cs", "namespace OrvikApp.Scenes { }", false)]
    public void A_namespace_is_the_folders_or_the_contracts(string file, string source, bool keeps)
    {
        Assert.Equal(keeps, NamespaceRule.Check(file, source) is null);
    }

    [Fact]
    public void Every_app_file_declares_its_folders_namespace_or_the_contracts()
    {
        string app = Path.Combine(GameFolderRule.RepositoryRoot(), "src", "OrvikApp");
        var broken = new List<string>();
        foreach (string file in Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(app, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            if (NamespaceRule.Check(rel, File.ReadAllText(file)) is { } why) broken.Add(rel + ": " + why);
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
