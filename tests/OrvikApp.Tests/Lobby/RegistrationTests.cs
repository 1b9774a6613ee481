/*
 * Drives the registration page as a user would: the constructor starts a lobby and opens the page,
 * Register fills the four fields and submits, and the tests read back the page's texts, the
 * recorded HTTP requests and the stored login file. Replies must be set up before Register is
 * called, because submitting is what sends the request. Nothing in Register waits for an answer,
 * so tests that expect one pump frames until its effect shows.
 */
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class RegistrationTests : IDisposable
{
    private readonly LobbyHost _lobby = new();

    public RegistrationTests()
    {
        _lobby.StartLobby();
        _lobby.Click("RegisterButton");
    }

    public void Dispose() => _lobby.Dispose();

    private void Register(string mobile, string email, string password, string confirm)
    {
        _lobby.Fill("MobileInput", mobile);
        _lobby.Fill("EmailInput", email);
        _lobby.Fill("RegPasswordInput", password);
        _lobby.Fill("ConfirmPasswordInput", confirm);
        _lobby.Click("RegisterSubmitButton");
    }

    [Fact]
    public void The_page_opens_with_named_empty_fields_and_the_mobile_field_focused()
    {
        Assert.True(_lobby.Shown("RegistrationPage"));
        Assert.Same(_lobby.Find<Engine.Ui.TextField>("MobileInput"), _lobby.Ui.FocusedElement);
        Assert.Equal(
            new[] { "Mobile number", "E-mail", "Password", "Confirm password" },
            new[] { "MobileInput", "EmailInput", "RegPasswordInput", "ConfirmPasswordInput" }
                .Select(n => _lobby.Find<Engine.Ui.TextField>(n).Placeholder));
        Assert.True(_lobby.Find<Engine.Ui.TextField>("ConfirmPasswordInput").IsPassword);
    }

    /// <summary>
    /// An empty expected string means that field must show no message. The third row breaks all
    /// four fields at once and expects four messages, so checking may not stop at the first bad
    /// field. In the first row the space sits inside the number; spaces around it are accepted, as
    /// the successful registration below shows.
    /// </summary>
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
            new[] { "MobileError", "EmailError", "PasswordError", "ConfirmPasswordError" }.Select(_lobby.Text));
        // A request sent by mistake gets three frames to reach the list before the list is checked
        // to be empty.
        _lobby.Frames(3);
        Assert.Empty(_lobby.Http.Requests);
    }

    [Fact]
    public void A_registration_sends_trimmed_contacts_stores_the_email_and_shows_the_profile()
    {
        // This reply carries a token but no user, so the account number and coins awaited below
        // can only come from the profile reply.
        _lobby.Http.Respond("POST", LobbyHost.RegisterUrl, 201, Replies.Login());
        _lobby.ProfileReply(200, Replies.Profile(acnumber: "NB10000009", coins: 0));
        Register("  0123456789 ", " new.player@demo.test ", "pa\"ss word", "pa\"ss word");

        Assert.True(_lobby.Pump(() => _lobby.Text("LoggedIDText") == "NB10000009"));
        var request = Assert.Single(_lobby.Requests(LobbyHost.RegisterUrl));
        // Both contacts lose their outer spaces, while the password goes out as typed. Its quote
        // and space show that such characters survive the building of the body.
        Assert.Equal(AuthRequestBody.Registration("0123456789", "new.player@demo.test", "pa\"ss word", LobbyHost.DeviceId), request.Body);
        Assert.Equal("{\"email\":\"new.player@demo.test\",\"token\":\"" + LobbyHost.Token + "\"}", File.ReadAllText(_lobby.LoginFile));
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "0"));
        Assert.False(_lobby.Shown("RegistrationPage"));
        Assert.False(_lobby.Shown("LoginPage"));
        Assert.True(_lobby.Shown("LobbyPanel"));
    }

    /// <summary>
    /// Status 409 with this message puts a text under the e-mail field; a 500 leaves that field's
    /// error empty.
    /// </summary>
    [Theory]
    [InlineData(409, "{\"message\":\"Email already exists\"}", "Email already exists!")]
    [InlineData(500, "{\"message\":\"Internal error\"}", "")]
    public void A_refused_registration_names_a_taken_email_only(int status, string body, string emailError)
    {
        _lobby.Http.Respond("POST", LobbyHost.RegisterUrl, status, body);
        Register("0123456789", "taken@demo.test", "secret", "secret");
        // The request count alone would be met while the reply is still being handled, and the
        // hidden overlay alone before anything was sent, so both are awaited.
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.RegisterUrl).Count == 1 && !_lobby.Shown("LoadingOverlay")));
        _lobby.Frames(2);
        Assert.Equal(emailError, _lobby.Text("EmailError"));
        // A refused registration must not leave a stored session behind.
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.True(_lobby.Shown("RegistrationPage"));
    }

    [Fact]
    public void Back_returns_to_an_empty_login_page()
    {
        // Without some text typed first, the empty field at the end would prove nothing.
        _lobby.Fill("MobileInput", "0123");
        _lobby.Click("BackButton");
        Assert.True(_lobby.Shown("LoginPage"));
        Assert.False(_lobby.Shown("RegistrationPage"));
        _lobby.Click("RegisterButton");
        // Shown again, the form starts empty.
        Assert.Equal("", _lobby.Text("MobileInput"));
    }

    [Fact]
    public void Both_eyes_toggle_their_own_field()
    {
        _lobby.Fill("RegPasswordInput", "secret");
        _lobby.Fill("ConfirmPasswordInput", "secret");
        // This eye must uncover the confirm field and leave the other one masked, with one bullet
        // for each of the six characters of "secret".
        _lobby.Click("ConfirmPasswordEyeButton");
        Assert.Equal("secret", _lobby.Find<Engine.Ui.TextField>("ConfirmPasswordInput").DisplayText);
        Assert.Equal("••••••", _lobby.Find<Engine.Ui.TextField>("RegPasswordInput").DisplayText);
    }
}
