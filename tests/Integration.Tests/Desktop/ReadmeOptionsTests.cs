using System.Text.RegularExpressions;
using Nalbo;

namespace Integration.Tests.Desktop;

/// <summary>The README names every option the program takes, so a reader never has to find one in the code.</summary>
public sealed class ReadmeOptionsTests
{
    [Fact]
    public void Every_option_of_the_program_is_in_the_readme()
    {
        string readme = File.ReadAllText(Path.Combine(HouseServer.RepoRoot, "README.md"));
        var options = Regex.Matches(TerminalOptions.Usage, @"(?m)^\s*(--[a-z-]+)").Select(m => m.Groups[1].Value).ToList();
        Assert.Contains("--printer", options);
        Assert.All(options, o => Assert.True(Regex.IsMatch(readme, Regex.Escape(o) + "(?![a-z-])"), o + " is not in README.md"));
    }
}
