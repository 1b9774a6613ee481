/*
 * Taps the password eye and the register button through the host's single-call tap and checks what
 * each press did. Every test instance starts its own lobby first and disposes it afterwards.
 */
namespace OrvikApp.Tests.Lobby;

/// <summary>A press and release inside one frame is one click, on every kind of control the lobby has.</summary>
public sealed class QuickTapTests : IDisposable
{
    private readonly LobbyHost _lobby = new();

    public QuickTapTests() => _lobby.StartLobby();

    public void Dispose() => _lobby.Dispose();

    private static OrvikApp.Dash.LoginManager Login =>
        Engine.Scenes.Objects.FindFirstObjectByType<OrvikApp.Dash.LoginManager>() ?? throw new InvalidOperationException("no login page");

    [Fact]
    public void Taps_shorter_than_a_frame_work_like_clicks_and_count_once()
    {
        Assert.True(_lobby.Host.Tap("PasswordEyeButton"));
        Assert.True(Login.ShowPassword);
        // A tap counted twice would leave ShowPassword where it was, so both directions are
        // checked.
        Assert.True(_lobby.Host.Tap("PasswordEyeButton"));
        Assert.False(Login.ShowPassword);

        Assert.True(_lobby.Host.Tap("RegisterButton"));
        _lobby.Frames(1);
        Assert.True(_lobby.Shown("RegistrationPage"));
        Assert.False(_lobby.Shown("LoginPage"));
    }
}
