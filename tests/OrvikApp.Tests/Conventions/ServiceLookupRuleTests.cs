namespace OrvikApp.Tests.Conventions;

public sealed class ServiceLookupRuleTests
{
    [Theory]
    [InlineData("var gs = GS.instance;", true)]
    [InlineData("SoundManager . instance?.PlayClick();", true)]
    [InlineData("InputManager.Instance.SubmitPressed += OnEnterClicked;", true)]
    [InlineData("var input = InputManager.Current;", true)]
    [InlineData("if (UpdateManager.instance is not { IsDestroyed: false } manager) return;", true)]
    [InlineData("var index = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);", false)]
    [InlineData("if (instance is not null && instance != this && !instance.IsDestroyed)", false)]
    [InlineData("public static GS? instance", false)]
    [InlineData("Platform.Current.ScreenNeverSleeps = true;", false)]
    [InlineData("_session.ExecuteForceLogout(); // once read GS.instance", false)]
    public void The_rule_tells_a_lookup_from_a_service_publishing_itself(string line, bool breaks)
    {
        Assert.Equal(breaks, ServiceLookupRule.Check(line) is not null);
    }

    [Fact]
    public void The_app_reads_no_service_instance_outside_the_composition_root()
    {
        var found = ServiceLookupRule.Scan(GameFolderRule.RepositoryRoot());
        var broken = found.Where(f => !ServiceLookupRule.CompositionRoot.Contains(f.Key))
            .SelectMany(f => f.Value).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
