/*
 * Checks the JSON text that AuthRequestBody builds for login and registration. Two tests pin the
 * whole string, so key order and spacing count; one parses the login body back, and the last pins
 * which characters are escaped.
 */
using System.Text.Json;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class AuthRequestBodyTests
{
    [Fact]
    public void Login_body_is_compact_with_keys_in_order()
    {
        Assert.Equal(
            "{\"acnumber\":\"AB12345678\",\"password\":\"secret\",\"deviceId\":\"dev-1\",\"platform\":\"app\"}",
            AuthRequestBody.Login("AB12345678", "secret", "dev-1", "app"));
    }

    [Fact]
    public void Registration_body_is_compact_with_keys_in_order()
    {
        Assert.Equal(
            "{\"mobile\":\"0123456789\",\"email\":\"a@b.co\",\"password\":\"secret\",\"deviceId\":\"dev-1\"}",
            AuthRequestBody.Registration("0123456789", "a@b.co", "secret", "dev-1"));
    }

    [Theory]
    [InlineData("pa\"ss")]
    [InlineData("back\\slash\\\"")]
    [InlineData("tab\tnew\nline\r\u0001\u001f")]
    [InlineData("<script>&'é😀")]
    [InlineData("lone\ud800surrogate")]
    [InlineData("\",\"platform\":\"web")]
    public void Any_password_arrives_unchanged(string password)
    {
        string body = AuthRequestBody.Login("AB12345678", password, "dev", "app");
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        // The last inline password tries to end its string and add a platform key of its own. Four
        // properties, with platform still "app", show that it stayed inside the password value.
        Assert.Equal(4, root.EnumerateObject().Count());
        Assert.Equal(password, root.GetProperty("password").GetString());
        Assert.Equal("app", root.GetProperty("platform").GetString());
    }

    [Fact]
    public void Only_what_json_requires_is_escaped()
    {
        // Angle brackets and é stay as they are; the quote, the backslash and the control
        // character U+0001 are escaped.
        Assert.Equal("{\"mobile\":\"\",\"email\":\"<é>\",\"password\":\"a\\\"b\\\\c\\u0001\",\"deviceId\":\"\"}",
            AuthRequestBody.Registration("", "<é>", "a\"b\\c\u0001", ""));
    }
}
