/*
 * Runs the registration page from typed text to stored session, with the backend's answers faked.
 * The constructor opens the lobby without a stored login and clicks through to the page, so each
 * test starts on an empty form. `Register` fills the four fields and submits; the tests then check
 * the messages, the request sent, the login file and the page on show. Cases that depend on a
 * reply queue it before submitting.
 */
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class RegistrationTests : IDisposable
{
    private readonly LobbyHost m_Lobby = new();

    public RegistrationTests()
    {
        m_Lobby.StartLobby();
        m_Lobby.Click("RegisterButton");
    }

    public void Dispose() => m_Lobby.Dispose();

    /// <summary>
    /// Each fill adds to what a field holds, so call this on an empty form.
    /// </summary>
    private void Register(string mobile, string email, string password, string confirm)
    {
        m_Lobby.Fill("MobileInput", mobile);
        m_Lobby.Fill("EmailInput", email);
        m_Lobby.Fill("RegPasswordInput", password);
        m_Lobby.Fill("ConfirmPasswordInput", confirm);
        m_Lobby.Click("RegisterSubmitButton");
    }

    [Fact]
    public void The_page_opens_with_named_empty_fields_and_the_mobile_field_focused()
    {
        Assert.True(m_Lobby.Shown("RegistrationPage"));
        Assert.Same(m_Lobby.Find<Engine.Ui.TextField>("MobileInput"), m_Lobby.Ui.FocusedElement);
        // Compared in one go, so a placeholder on the wrong field fails as well as a missing one.
        Assert.Equal(
            new[] { "Mobile number", "E-mail", "Password", "Confirm password" },
            new[] { "MobileInput", "EmailInput", "RegPasswordInput", "ConfirmPasswordInput" }
                .Select(n => m_Lobby.Find<Engine.Ui.TextField>(n).Placeholder));
        Assert.True(m_Lobby.Find<Engine.Ui.TextField>("ConfirmPasswordInput").IsPassword);
    }

    [Theory]
    [InlineData("01234 56789", "a@b.co", "secret", "secret", RegistrationFormCheck.MobileInvalid, "", "", "")]
    [InlineData("0123456789", "not-an-email", "secret", "secret", "", RegistrationFormCheck.EmailInvalid, "", "")]
    [InlineData("123", "", "12345", "", RegistrationFormCheck.MobileInvalid, RegistrationFormCheck.EmailEmpty, LoginFormCheck.PasswordTooShort, RegistrationFormCheck.ConfirmEmpty)]
    [InlineData("0123456789", "a@b.co", "secret", "secreT", "", "", "", RegistrationFormCheck.ConfirmMismatch)]
    public void Invalid_forms_show_every_message_and_send_nothing(string mobile, string email, string password, string confirm,
        string mobileError, string emailError, string passwordError, string confirmError)
    {
        Register(mobile, email, password, confirm);
        Assert.Equal(
            new[] { mobileError, emailError, passwordError, confirmError },
            new[] { "MobileError", "EmailError", "PasswordError", "ConfirmPasswordError" }.Select(m_Lobby.Text));
        // Extra frames, so that a request sent in spite of the messages would be seen.
        m_Lobby.Frames(3);
        Assert.Empty(m_Lobby.Http.Requests);
    }

    [Fact]
    public void A_registration_sends_trimmed_contacts_stores_the_email_and_shows_the_profile()
    {
        // The reply is a 201, not a 200, and must count as success just the same.
        m_Lobby.Http.Respond("POST", LobbyHost.RegisterUrl, 201, Replies.Login());
        m_Lobby.ProfileReply(200, Replies.Profile(acnumber: "NB10000009", coins: 0));
        Register("  0123456789 ", " new.player@demo.test ", "pa\"ss word", "pa\"ss word");

        // This account number is set in the profile reply, so the wait covers the registration and
        // the profile call that follows it.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("LoggedIDText") == "NB10000009"));
        var request = Assert.Single(m_Lobby.Requests(LobbyHost.RegisterUrl));
        // The blanks around both contacts are gone, while the password keeps its quote and its
        // inner space.
        Assert.Equal(AuthRequestBody.Registration("0123456789", "new.player@demo.test", "pa\"ss word", LobbyHost.DeviceId), request.Body);
        // The login file holds the trimmed e-mail that was typed in, not the account number from
        // the profile.
        Assert.Equal("{\"email\":\"new.player@demo.test\",\"token\":\"" + LobbyHost.Token + "\"}", File.ReadAllText(m_Lobby.LoginFile));
        // A balance of zero has to appear as "0", not as blank text.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "0"));
        Assert.False(m_Lobby.Shown("RegistrationPage"));
        Assert.False(m_Lobby.Shown("LoginPage"));
        Assert.True(m_Lobby.Shown("LobbyPanel"));
    }

    /// <summary>
    /// Only the taken e-mail gets a message under its field, in the page's own wording with an
    /// exclamation mark. The text of a 500 reply must not turn up there.
    /// </summary>
    [Theory]
    [InlineData(409, "{\"message\":\"Email already exists\"}", "Email already exists!")]
    [InlineData(500, "{\"message\":\"Internal error\"}", "")]
    public void A_refused_registration_names_a_taken_email_only(int status, string body, string emailError)
    {
        m_Lobby.Http.Respond("POST", LobbyHost.RegisterUrl, status, body);
        Register("0123456789", "taken@demo.test", "secret", "secret");
        // The request is recorded before its reply has been dealt with; the hidden overlay is the
        // sign that the attempt is over.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.RegisterUrl).Count == 1 && !m_Lobby.Shown("LoadingOverlay")));
        m_Lobby.Frames(2);
        Assert.Equal(emailError, m_Lobby.Text("EmailError"));
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.True(m_Lobby.Shown("RegistrationPage"));
    }

    [Fact]
    public void Back_returns_to_an_empty_login_page()
    {
        // Leaves text behind on purpose, so that the empty field at the end proves a reset.
        m_Lobby.Fill("MobileInput", "0123");
        m_Lobby.Click("BackButton");
        Assert.True(m_Lobby.Shown("LoginPage"));
        Assert.False(m_Lobby.Shown("RegistrationPage"));
        m_Lobby.Click("RegisterButton");
        // Shown again, the form starts empty.
        Assert.Equal("", m_Lobby.Text("MobileInput"));
    }

    [Fact]
    public void Both_eyes_toggle_their_own_field()
    {
        // Both fields hold the same text, so only the masking can tell them apart after one eye is
        // clicked.
        m_Lobby.Fill("RegPasswordInput", "secret");
        m_Lobby.Fill("ConfirmPasswordInput", "secret");
        m_Lobby.Click("ConfirmPasswordEyeButton");
        Assert.Equal("secret", m_Lobby.Find<Engine.Ui.TextField>("ConfirmPasswordInput").DisplayText);
        Assert.Equal("••••••", m_Lobby.Find<Engine.Ui.TextField>("RegPasswordInput").DisplayText);
    }
}
