/*
 * Sends taps through the host's own input rather than through `LobbyHost.Click`, and checks both
 * what a control did and how often.
 */
namespace OrvikApp.Tests.Lobby;

/// <summary>A press and release inside one frame is one click, on every kind of control the lobby has.</summary>
public sealed class QuickTapTests : IDisposable
{
    private readonly LobbyHost m_Lobby = new();

    public QuickTapTests() => m_Lobby.StartLobby();

    public void Dispose() => m_Lobby.Dispose();

    private static OrvikApp.Dash.LoginManager Login =>
        Engine.Scenes.Objects.FindFirstObjectByType<OrvikApp.Dash.LoginManager>() ?? throw new InvalidOperationException("no login page");

    [Fact]
    public void Taps_shorter_than_a_frame_work_like_clicks_and_count_once()
    {
        Assert.True(m_Lobby.Host.Tap("PasswordEyeButton"));
        Assert.True(Login.ShowPassword);
        // The eye is a toggle, so a tap counted twice would cancel itself out and fail the check
        // after either tap.
        Assert.True(m_Lobby.Host.Tap("PasswordEyeButton"));
        Assert.False(Login.ShowPassword);

        Assert.True(m_Lobby.Host.Tap("RegisterButton"));
        m_Lobby.Frames(1);
        Assert.True(m_Lobby.Shown("RegistrationPage"));
        Assert.False(m_Lobby.Shown("LoginPage"));
    }
}
