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
        var broken = new List<string>();
        int files = 0;
        foreach (string folder in GameFolderRule.GameFolders)
        {
            string dir = Path.Combine(app, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                files++;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (GameFolderRule.Check(lines[i]) is { } why)
                        broken.Add($"{Path.GetRelativePath(app, file)}:{i + 1}: {why}");
            }
        }
        Assert.True(files > 0, "no game sources found under " + app);
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
