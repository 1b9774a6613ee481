using Engine.Hosting;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class BackendConventionTests
{
    public BackendConventionTests() => new EngineWorld().MakeCurrent();

    [Theory]
    [InlineData("https://h.example/", "pv1/", "api/bid", "https://h.example/pv1/api/bid")]
    [InlineData("https://h.example/", "", "api/bid", "https://h.example/api/bid")]
    [InlineData("https://h.example/", null, "api/users/profile", "https://h.example/api/users/profile")]
    [InlineData("https://h.example/base/", "pv3/", "api/bid/scan", "https://h.example/base/pv3/api/bid/scan")]
    public void Compose_appends_end_point_and_path(string baseUrl, string? endPoint, string path, string expected) =>
        Assert.Equal(expected, BackendUrl.Compose(baseUrl, endPoint, path));

    [Theory]
    [InlineData("https://h.example/", "/api/app-settings", "https://h.example/api/app-settings")]
    [InlineData("https://h.example///", "/api/ro/users/claim-winnings", "https://h.example/api/ro/users/claim-winnings")]
    [InlineData("https://h.example", "api/app-settings", "https://h.example/api/app-settings")]
    public void Rooted_trims_trailing_slashes(string baseUrl, string path, string expected) =>
        Assert.Equal(expected, BackendUrl.Rooted(baseUrl, path));

    [Theory]
    [InlineData("http://10.0.0.5:3000", "api/tamsel/bet", "http://10.0.0.5:3000/api/tamsel/bet")]
    [InlineData("http://10.0.0.5:3000/", "api/tamsel/bet", "http://10.0.0.5:3000/api/tamsel/bet")]
    public void WithSlash_adds_one_slash_when_missing(string baseUrl, string path, string expected) =>
        Assert.Equal(expected, BackendUrl.WithSlash(baseUrl, path));

    [Theory]
    [InlineData("{\"statusCode\":400,\"message\":\"Invalid account\"}", "Invalid account")]
    [InlineData("{\"message\": \"spaced out\",\"x\":1}", "spaced out")]
    [InlineData("{\"data\":{\"message\":\"first\"},\"message\":\"second\"}", "first")]
    [InlineData("{\"message\":\"\"}", "")]
    [InlineData("{\"status\":0}", "Something went wrong!")]
    [InlineData("", "Something went wrong!")]
    [InlineData(null, "Something went wrong!")]
    [InlineData("<html>502 Bad Gateway</html>", "Something went wrong!")]
    [InlineData("{\"message\":null,\"status\":\"x\"}", "Something went wrong!")]
    [InlineData("{\"message\":\"cut off", "Something went wrong!")]
    [InlineData("{\"message\":\"say \\\"hi\\\"\"}", "say \\")]
    public void Message_extraction(string? body, string expected) =>
        Assert.Equal(expected, BackendMessage.Extract(body));

    [Theory]
    [InlineData("https://backend.example/", false, true)]
    [InlineData("http://127.0.0.1:3000/", false, true)]
    [InlineData("http://127.5.5.5/", false, true)]
    [InlineData("http://localhost:3000/", false, true)]
    [InlineData("http://[::1]:3000/", false, true)]
    [InlineData("http://backend.example/", false, false)]
    [InlineData("http://192.168.1.20:3000/", false, false)]
    [InlineData("http://localhost.evil.example/", false, false)]
    [InlineData("http://backend.example/", true, true)]
    [InlineData("ftp://backend.example/", true, false)]
    [InlineData("backend.example/", true, false)]
    [InlineData("", true, false)]
    [InlineData(null, true, false)]
    public void Backend_url_policy(string? url, bool allowInsecure, bool accepted)
    {
        var message = BackendUrlPolicy.Check(url, allowInsecure);
        Assert.Equal(accepted, message is null);
    }

    [Fact]
    public void Refusal_names_the_host_but_not_user_information()
    {
        var message = BackendUrlPolicy.Check("http://admin:hunter2@backend.example:8080/", false);
        Assert.NotNull(message);
        Assert.Contains("backend.example:8080", message);
        Assert.DoesNotContain("hunter2", message);
    }

    [Theory]
    [InlineData(null, "app", true)]
    [InlineData("web", "web", false)]
    [InlineData("app", "app", true)]
    [InlineData("WEB", "app", true)]
    [InlineData(" web", "app", true)]
    [InlineData("", "app", true)]
    public void TamselPlatform_keeps_only_exact_channels(string? choice, string current, bool isApp)
    {
        TamselPlatform.SetOverride("web");
        TamselPlatform.SetOverride(choice);
        Assert.Equal(current, TamselPlatform.Current);
        Assert.Equal(isApp, TamselPlatform.IsApp);
        TamselPlatform.ResetStaticsForDomainReload();
        Assert.Equal("app", TamselPlatform.Current);
    }

    [Fact]
    public void Profile_reader_fills_known_fields_and_tolerates_missing_and_null_ones()
    {
        const string body = "{\"statusCode\":200,\"status\":1,\"message\":null,\"extra\":[1,2]," +
                            "\"data\":{\"user\":{\"acnumber\":\"AB12345678\",\"coins\":9007199254740993,\"deviceId\":null}}}";
        Assert.True(BackendJson.TryParse<ProfileResponse>(body, out var profile, out _));
        Assert.Equal(200, profile.statusCode);
        Assert.Equal("", profile.message);
        var user = profile.data!.user!;
        Assert.Equal("AB12345678", user.acnumber);
        Assert.Equal(9007199254740993L, user.coins);
        Assert.Equal("", user.deviceId);
        Assert.Null(user.gameAccess);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("<html></html>")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"data\":{\"user\":{\"coins\":\"lots\"}}}")]
    public void Profile_reader_refuses_bodies_that_are_not_the_record(string body) =>
        Assert.False(BackendJson.TryParse<ProfileResponse>(body, out _, out _));
}
