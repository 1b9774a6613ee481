/*
 * Presses the keypad's Enter again and again while a login or registration is pending and counts
 * the requests that reach the fake backend. Held replies keep each call open until the test
 * releases it, which gives two waiting periods to probe: the send itself and the profile call
 * after it. A second test checks that a failure opens the form again.
 */
namespace OrvikApp.Tests.Lobby;

/// <summary>A form sends one request at a time, however often the keypad's Enter is pressed.</summary>
public sealed class SingleSendTests : IDisposable
{
    private readonly LobbyHost m_Lobby = new();

    public void Dispose() => m_Lobby.Dispose();

    /// <summary>
    /// False runs the login form, true the registration form.
    /// </summary>
    public static TheoryData<bool> Forms => new() { false, true };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Keypad_enter_during_a_slow_send_or_its_profile_call_sends_nothing_more(bool registration)
    {
        m_Lobby.StartLobby();
        string url = registration ? LobbyHost.RegisterUrl : LobbyHost.LoginUrl;
        // Both forms get the same login body, since a registration reply also carries the token.
        var send = new HeldReply(200, Replies.Login());
        var profile = new HeldReply(200, Replies.Profile(coins: 777));
        m_Lobby.Http.Respond("POST", url, send.Answer);
        m_Lobby.Http.Respond("GET", LobbyHost.ProfileUrl, profile.Answer);
        if (registration)
        {
            m_Lobby.Click("RegisterButton");
            m_Lobby.Fill("MobileInput", "0123456789");
            m_Lobby.Fill("EmailInput", "new.player@demo.test");
            m_Lobby.Fill("RegPasswordInput", "secret1");
            m_Lobby.Fill("ConfirmPasswordInput", "secret1");
        }
        else
        {
            m_Lobby.Fill("AccountInput", "NB10000001");
            m_Lobby.Fill("PasswordInput", "demo1234");
        }

        m_Lobby.PressKeypadEnter();
        // The first request must be out before Enter is pressed again, or the presses would not
        // fall into the pending send.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(url).Count == 1));
        for (int i = 0; i < 3; i++)
        {
            m_Lobby.PressKeypadEnter();
            m_Lobby.Frames(2);
        }
        send.Release();
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.ProfileUrl).Count > 0));
        // The session is stored, the profile is on its way: Enter still must not log in again.
        for (int i = 0; i < 3; i++)
        {
            m_Lobby.PressKeypadEnter();
            m_Lobby.Frames(2);
        }
        profile.Release();
        // 777 differs from the default 100000 coins, so it shows that the released profile was
        // applied.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "777"));

        // Enter was pressed seven times, 1 + 3 + 3, for this one request.
        Assert.Single(m_Lobby.Requests(url));
        Assert.Equal(LobbyHost.Token, m_Lobby.Gs.LoginData.token);
        Assert.True(File.Exists(m_Lobby.LoginFile));
    }

    [Fact]
    public void After_a_failed_login_the_form_sends_again()
    {
        m_Lobby.StartLobby();
        m_Lobby.LoginReply(500, "{\"message\":\"busy\"}");
        m_Lobby.Fill("AccountInput", "NB10000001");
        m_Lobby.Fill("PasswordInput", "demo1234");
        m_Lobby.PressKeypadEnter();
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("AccountErrorText") == "busy"));
        m_Lobby.Frames(2);
        m_Lobby.PressKeypadEnter();
        // The count includes the failed request, so 2 means exactly one new send.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.LoginUrl).Count == 2));
    }
}
