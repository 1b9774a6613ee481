/*
 * Checks two rules that need no scene or platform: how a package hash is compared, and how the
 * setup's argument text is cut into separate arguments.
 */
using OrvikApp.Managers;

namespace OrvikApp.Tests.Managers;

public sealed class UpdateRulesTests
{
    private const string Hash = "9F86D081884C7D659A2FEAA0C55AD015A3BF4F1B2B0B822CD15D6C15B0F00A08";

    /// <summary>
    /// A difference in the last digit alone (08 against 09) must fail. Two empty or two null values
    /// are equal but still do not match, so a missing hash can never pass as a correct one.
    /// </summary>
    [Theory]
    [InlineData(Hash, Hash, true)]
    [InlineData(Hash, "9f:86:d0:81:88:4c:7d:65:9a:2f:ea:a0:c5:5a:d0:15:a3:bf:4f:1b:2b:0b:82:2c:d1:5d:6c:15:b0:f0:0a:08", true)]
    [InlineData(Hash, "9f86d081 884c7d65 9a2feaa0 c55ad015 a3bf4f1b 2b0b822c d15d6c15 b0f00a08", true)]
    [InlineData(Hash, "9F86D081884C7D659A2FEAA0C55AD015A3BF4F1B2B0B822CD15D6C15B0F00A09", false)]
    [InlineData(Hash, "", false)]
    [InlineData(Hash, null, false)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void Hashes_match_ignoring_case_colons_and_spaces(string? actual, string? expected, bool match)
    {
        Assert.Equal(match, UpdateManager.HashMatches(actual, expected));
    }

    /// <summary>
    /// Unquoted spaces separate, quotes hold a part together and are dropped, so "" gives an empty
    /// argument. Shell signs such as &amp; and | stay ordinary text.
    /// </summary>
    [Theory]
    [InlineData("/SILENT /SP- /SUPPRESSMSGBOXES /NORESTART", new[] { "/SILENT", "/SP-", "/SUPPRESSMSGBOXES", "/NORESTART" })]
    [InlineData("  /DIR=\"C:\\Program Files\\Nalbo\"  /LOG ", new[] { "/DIR=C:\\Program Files\\Nalbo", "/LOG" })]
    [InlineData("/S & del C:\\x | calc; $(rm -rf /)", new[] { "/S", "&", "del", "C:\\x", "|", "calc;", "$(rm", "-rf", "/)" })]
    [InlineData("\"\" /S", new[] { "", "/S" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void Setup_arguments_are_split_and_never_interpreted(string? text, string[] expected)
    {
        Assert.Equal(expected, SetupArguments.Split(text));
    }
}
