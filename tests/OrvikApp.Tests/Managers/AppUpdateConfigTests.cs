/*
 * Checks how the update settings text becomes a record for one platform, and when that record
 * calls for an update. Parse accepts a bare array or an object with a data array, takes the first
 * app_update record of the platform and returns null when it finds nothing usable. Required then
 * compares the offered version with the installed one.
 */
using Engine.Hosting;
using OrvikApp.Interfaces;
using OrvikApp.Managers;

namespace OrvikApp.Tests.Managers;

public sealed class AppUpdateConfigTests
{
    public AppUpdateConfigTests()
    {
        new EngineWorld().MakeCurrent();
        // The default download addresses for Android and Windows are built from this static value,
        // so it must be set before parsing.
        AppVersion.ProductDomain = "nalbo.test";
    }

    /// <summary>
    /// The padding is deliberate: version, url, sha256 and args come back trimmed, while the
    /// message keeps its spaces.
    /// </summary>
    private const string Linux = """{"name":"app_update","type":"linux","value":{"version":" 2.0.0 ","url":" https://nalbo.test/p.tar.gz ","message":" New! ","sha256":" AB:CD ","args":" /S "}}""";

    // Each case: the settings text, the platform, and what the record reads as ("version|url|message|sha256|args"), or null.
    [Theory]
    [InlineData("{\"data\":[" + Linux + "]}", "linux", "2.0.0|https://nalbo.test/p.tar.gz| New! |AB:CD|/S")]
    [InlineData("[" + Linux + "]", "LINUX", "2.0.0|https://nalbo.test/p.tar.gz| New! |AB:CD|/S")]
    [InlineData("\uFEFF\uFEFF[" + Linux + "]", "linux", "2.0.0|https://nalbo.test/p.tar.gz| New! |AB:CD|/S")]
    [InlineData("""[{"name":"app_update","type":"windows","value":{"version":"9"}},{"name":"APP_UPDATE","type":"Linux","value":{"version":"3"}}]""", "linux", "3||||")]
    [InlineData("""[{"name":"app_update","type":"android","value":{"version":"3","url":""}}]""", "android", "3|https://nalbo.test/apks/Orvik.apk|||")]
    [InlineData("""[{"name":"app_update","type":"windows","value":{"version":"3"}}]""", "windows", "3|https://nalbo.test/apks/OrvikSetup.exe|||")]
    [InlineData("""[{"name":"app_update","type":"linux","value":"{\"version\":2,\"sha256\":\"ff\"}"}]""", "linux", "2|||ff|")]
    [InlineData("""[{"name":"app_update","type":"linux","value":{"version":"2","url":null,"message":{"a":1},"sha256":[1]}}]""", "linux", "2||||")]
    [InlineData("""[5,"x",null,{"name":"other","type":"linux","value":{"version":"2"}}]""", "linux", null)]
    [InlineData("""[{"name":"app_update","type":"linux","value":{"version":"  "}}]""", "linux", null)]
    [InlineData("""[{"name":"app_update","type":"linux","value":"not json"},{"name":"app_update","type":"linux","value":{"version":"2"}}]""", "linux", null)]
    [InlineData("""[{"name":"app_update","type":"linux","value":[1]}]""", "linux", null)]
    [InlineData("""{"data":{"name":"app_update"}}""", "linux", null)]
    [InlineData("""{"nodata":[]}""", "linux", null)]
    [InlineData("\"text\"", "linux", null)]
    [InlineData("{broken", "linux", null)]
    [InlineData("", "linux", null)]
    [InlineData("[" + Linux + "]", "", null)]
    public void Parse_reads_the_first_record_of_the_platform(string json, string platform, string? expected)
    {
        // The first matching record decides: when its value is unreadable the result is null, even
        // if a good record follows. A value may also be a string that itself holds JSON, and a
        // numeric version 2 reads as "2". Linux has no default address, so a missing url stays
        // empty there.
        var r = AppUpdateConfig.Parse(json, platform);
        // Join writes null as an empty string, so "3||||" means a version and four fields that are
        // empty or null.
        Assert.Equal(expected, r is null ? null : string.Join('|', r.Version, r.Url, r.Message, r.Sha256, r.Args));
        if (r is not null) Assert.Equal(platform.ToLowerInvariant(), r.Platform);
    }

    [Theory]
    [InlineData("2.0.0", "1.9.9", true)]
    [InlineData("2.0.0", "2.0", false)]
    [InlineData("2.0.0", "2.0.1", false)]
    public void Required_only_for_a_newer_version(string offered, string installed, bool required)
    {
        // The replacement is case-sensitive, so it hits the single capital V and leaves "value"
        // and "version" alone.
        string json = """[{"name":"app_update","type":"linux","value":{"version":"V"}}]""".Replace("V", offered, StringComparison.Ordinal);
        // Missing parts count as zero: 2.0.0 against 2.0 is equal, so no update is required.
        Assert.Equal(required, AppUpdateConfig.Required(json, "linux", installed) is not null);
    }
}
