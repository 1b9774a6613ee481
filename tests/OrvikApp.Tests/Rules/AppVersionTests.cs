/*
 * Checks how version strings are split, ordered and turned into a single number, and which
 * download addresses are accepted. Comparison and version code both have to cope with missing,
 * malformed and oversized parts without failing. The address tests cover the product domain with
 * its subdomains, and a list of extra hosts that follows a stricter rule.
 */
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class AppVersionTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and missing parts count as zero. A suffix
    /// such as "-rc1" is ignored, which makes a pre-release equal to its release.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("v2", "1.99.99", 1)]
    [InlineData("V1.2", "1.2", 0)]
    [InlineData("1.2.3-rc1", "1.2.3", 0)]
    [InlineData("1.2.3+build7", "1.2.3", 0)]
    [InlineData("1.2.3 beta", "1.2.4", -1)]
    [InlineData("", "0", 0)]
    [InlineData(null, "0.0.1", -1)]
    [InlineData("  1.0.1  ", "1.0", 1)]
    [InlineData("1..2", "1.0.2", 0)]
    [InlineData("1.2a", "1.2", 0)]
    [InlineData("x.5", "0.5", 0)]
    [InlineData("1.0.0.1", "1", 1)]
    public void Compare(string? a, string? b, int expected)
    {
        Assert.Equal(expected, AppVersion.Compare(a, b));
        // Swapping the arguments must flip the sign, so a rule applied to one side only would fail
        // here.
        Assert.Equal(-expected, AppVersion.Compare(b, a));
        Assert.Equal(expected > 0, AppVersion.IsNewer(a, b));
    }

    /// <summary>
    /// Only one leading "v" is removed, so "vv1" has no leading digit and gives 0. The suffix is
    /// cut before splitting, or "2.7-rc.1" would gain a third part. Nine digits of a part are kept.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", new long[] { 1, 2, 3 })]
    [InlineData("v10.0", new long[] { 10, 0 })]
    [InlineData("vv1", new long[] { 0 })]
    [InlineData("1..", new long[] { 1, 0, 0 })]
    [InlineData("   ", new long[0])]
    [InlineData("2.7-rc.1", new long[] { 2, 7 })]
    [InlineData("123456789012", new long[] { 123456789 })]
    public void Parts(string version, long[] expected)
    {
        Assert.Equal(expected, AppVersion.Parts(version));
    }

    /// <summary>
    /// Major * 10000 + minor * 100 + patch, with the last two capped at 99: 1.150.7 gives 10000 +
    /// 9900 + 7. The result stays between 1 and int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("1.150.7", 19907)]
    [InlineData("1.2.300", 10299)]
    [InlineData("", 1)]
    [InlineData("0.0.0", 1)]
    [InlineData("3", 30000)]
    [InlineData("999999999.1", int.MaxValue)]
    public void ToVersionCode(string version, int expected)
    {
        Assert.Equal(expected, AppVersion.ToVersionCode(version));
    }

    [Theory]
    [InlineData("https://nalbo.example/apks/Orvik.apk", true)]
    [InlineData("  https://cdn.nalbo.example/apks/OrvikSetup.exe ", true)]
    [InlineData("https://NALBO.example/a", true)]
    [InlineData("http://nalbo.example/apks/Orvik.apk", false)]
    [InlineData("https://evilnalbo.example/apks/Orvik.apk", false)]
    [InlineData("https://nalbo.example.evil.test/a", false)]
    [InlineData("https://nalbo.example@evil.test/a", false)]
    [InlineData("ftp://nalbo.example/a", false)]
    [InlineData("/apks/Orvik.apk", false)]
    [InlineData("nalbo.example/apks/Orvik.apk", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsAllowedDownloadUrl(string? url, bool expected)
    {
        Assert.Equal(expected, AppVersion.IsAllowedDownloadUrl(url, "nalbo.example"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void IsAllowedDownloadUrl_WithoutADomain_RefusesEverything(string? domain)
    {
        Assert.False(AppVersion.IsAllowedDownloadUrl("https://nalbo.example/a", domain));
    }

    /// <summary>
    /// Extra hosts ignore case, port and a trailing dot but do not admit subdomains, as the product
    /// domain does. HTTPS is still required.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1:4443/updates/Nalbo.tar.gz", true)]
    [InlineData("https://updates.example./a", true)]
    [InlineData("https://mirror.updates.example/a", false)]
    [InlineData("https://127.0.0.10/a", false)]
    [InlineData("http://127.0.0.1/a", false)]
    [InlineData("https://cdn.nalbo.test/a", true)]
    [InlineData("https://nalbo.test.updates.example/a", false)]
    [InlineData("https://xnalbo.test/a", false)]
    [InlineData("https://nalbo.test@127.0.0.1/a", false)]
    public void Extra_update_hosts_match_exactly_beside_the_product_domain(string url, bool expected)
    {
        Assert.Equal(expected, AppVersion.IsAllowedDownloadUrl(url, "nalbo.test", ["127.0.0.1", "Updates.Example"]));
    }
}
