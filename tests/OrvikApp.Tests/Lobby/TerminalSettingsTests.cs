/*
 * Checks that NormalizedBackendUrl trims outer spaces and turns none, one or several closing
 * slashes into exactly one, keeping any path, while blank input stays empty and does not become a
 * lone slash.
 */
using OrvikApp.Scenes;

namespace OrvikApp.Tests.Lobby;

public sealed class TerminalSettingsTests
{
    [Theory]
    [InlineData("https://backend.test", "https://backend.test/")]
    [InlineData("https://backend.test/", "https://backend.test/")]
    [InlineData(" http://127.0.0.1:3000// ", "http://127.0.0.1:3000/")]
    [InlineData("https://host/base/path", "https://host/base/path/")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    public void The_backend_url_ends_with_exactly_one_slash(string configured, string expected)
    {
        Assert.Equal(expected, new TerminalSettings(configured).NormalizedBackendUrl);
    }
}
