namespace OrvikApp.Tests.Conventions;

public sealed class GameFolderRuleTests
{
    [Theory]
    [InlineData("var hud = OrvikUIManager.instance;", true)]
    [InlineData("_input = InputManager.Instance;", true)]
    [InlineData("SoundManager . instance?.PlayClick();", true)]
    [InlineData("var wheel = Objects.FindFirstObjectByType<OrvikWheelManager>(includeInactive: true);", true)]
    [InlineData("var go = GameObject.Find(\"Stage\");", true)]
    [InlineData("protected override void Awake() => instance = this;", false)]
    [InlineData("if (instance == this) instance = null;", false)]
    [InlineData("public static OrvikUIManager? instance;", false)]
    [InlineData("int at = _betData.FindIndex(b => b.bidNumber == uiIndex);", false)]
    [InlineData("// the board once read OrvikBetManager.instance here", false)]
    public void The_rule_tells_wiring_from_lookups(string line, bool breaks)
    {
        Assert.Equal(breaks, GameFolderRule.Check(line) is not null);
    }

    [Fact]
    public void Game_folders_read_no_static_instances_and_search_no_scene()
    {
        string app = Path.Combine(GameFolderRule.RepositoryRoot(), "src", "OrvikApp");
        var folders = GameFolderRule.GameFolders(OrvikApp.Scenes.GameCatalog.Default, app);
        Assert.Contains("OrvikView", folders);
        var broken = folders.SelectMany(f => GameFolderRule.Breaks(app, f)).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void The_game_folders_come_from_the_catalog_and_a_listed_game_without_a_folder_is_named()
    {
        string app = Path.Combine(GameFolderRule.RepositoryRoot(), "src", "OrvikApp");
        Assert.Equal(["Orvik", "OrvikView", "Brelko", "BrelkoView", "Tamsel", "TamselView"],
            GameFolderRule.GameFolders(OrvikApp.Scenes.GameCatalog.Default, app));
        var unbuilt = OrvikApp.Scenes.GameCatalog.Default.With(Lobby.ExtraGames.Entry(Lobby.ExtraGames.FirstUnknownMode));
        var e = Assert.Throws<InvalidOperationException>(() => GameFolderRule.GameFolders(unbuilt, app));
        Assert.Contains("Zindra", e.Message, StringComparison.Ordinal);
        // A stand-in has no folder yet.
        var standIn = OrvikApp.Scenes.GameCatalog.Default.With(Lobby.ExtraGames.Entry(Lobby.ExtraGames.FirstUnknownMode) with { IsStandIn = true });
        Assert.Equal(6, GameFolderRule.GameFolders(standIn, app).Count);
    }

    [Theory]
    [InlineData("private BrelkoStage? _stage;", true)]
    [InlineData("using Brelko.UI;", true)]
    [InlineData("private IBrelkoStageView? _stage;", false)]
    [InlineData("// the controller once held the BrelkoStage", false)]
    [InlineData("using OrvikApp.Core;", false)]
    public void The_rule_tells_a_screen_type_from_a_view_interface(string line, bool breaks)
    {
        var (types, namespaces) = GameFolderRule.Declared(["namespace Brelko.UI;\npublic sealed partial class BrelkoStage : Behaviour, IBrelkoStageView\n{\n}"]);
        Assert.Equal(breaks, GameFolderRule.NamesView(line, types, namespaces) is not null);
    }

    [Fact]
    public void A_games_logic_names_nothing_of_its_screen()
    {
        string app = Path.Combine(GameFolderRule.RepositoryRoot(), "src", "OrvikApp");
        var broken = new List<string>();
        foreach (var (logic, view) in GameFolderRule.LogicAndView(OrvikApp.Scenes.GameCatalog.Default, app))
        {
            string logicDir = Path.Combine(app, logic), viewDir = Path.Combine(app, view);
            var logicFiles = Directory.EnumerateFiles(logicDir, "*.cs", SearchOption.AllDirectories).ToList();
            var (viewTypes, viewNamespaces) = GameFolderRule.Declared(Directory.EnumerateFiles(viewDir, "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText));
            var (logicTypes, logicNamespaces) = GameFolderRule.Declared(logicFiles.Select(File.ReadAllText));
            Assert.NotEmpty(viewTypes);
            // A name both sides declare (a partial type, a shared namespace) is nobody's alone.
            viewTypes.ExceptWith(logicTypes);
            viewNamespaces.ExceptWith(logicNamespaces);
            foreach (string file in logicFiles)
            {
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (GameFolderRule.NamesView(lines[i], viewTypes, viewNamespaces) is { } why)
                        broken.Add($"{Path.GetRelativePath(app, file)}:{i + 1}: {why}");
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
