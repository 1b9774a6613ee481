/*
 * Drives the login form through the headless lobby and checks what reaches the screen, the fake
 * HTTP handler, the login file and the logs. xUnit builds a new instance for each case, so the
 * constructor starts a lobby with no stored login and Dispose tears it down. A test registers its
 * canned reply first, submits with Enter or the keypad, then pumps frames until the reply has
 * taken effect. Checks that something did not happen come after that wait, or after a few extra
 * frames.
 */
using System.Text.Json;
using Engine.Input;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class LoginTests : IDisposable
{
    /// <summary>
    /// Ten characters long, which passes the form's length check; it has to be a constant because
    /// InlineData takes it.
    /// </summary>
    private const string Account = "NB10000001";
    private readonly LobbyHost _lobby = new();

    /// <summary>
    /// With no account passed, StartLobby writes no login file, so the session starts logged out.
    /// Replies can still be registered afterwards, since the login request goes out only when the
    /// form is submitted.
    /// </summary>
    public LoginTests() => _lobby.StartLobby();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Works by real clicks and typing, so both fields and the button must be on screen and
    /// uncovered. An empty string still focuses its field but types nothing.
    /// </summary>
    private void Enter(string account, string password)
    {
        _lobby.Fill("AccountInput", account);
        _lobby.Fill("PasswordInput", password);
        _lobby.Click("EnterButton");
    }

    [Fact]
    public void Without_a_stored_login_the_login_page_shows_with_the_account_field_focused()
    {
        Assert.True(_lobby.Shown("LoginPage"));
        Assert.False(_lobby.Shown("RegistrationPage"));
        Assert.Same(_lobby.Find<TextField>("AccountInput"), _lobby.Ui.FocusedElement);
        Assert.Equal("Account number", _lobby.Find<TextField>("AccountInput").Placeholder);
        Assert.Equal("Password", _lobby.Find<TextField>("PasswordInput").Placeholder);
    }

    /// <summary>
    /// An empty expected string means that field shows no message. The cases straddle the limits:
    /// nine account characters are too short and ten pass, five password characters are too short
    /// and eight pass.
    /// </summary>
    [Theory]
    [InlineData("", "", LoginFormCheck.AccountEmpty, LoginFormCheck.PasswordEmpty)]
    [InlineData("NB1000000", "demo1234", LoginFormCheck.AccountTooShort, "")]
    [InlineData(Account, "12345", "", LoginFormCheck.PasswordTooShort)]
    [InlineData(Account, "", "", LoginFormCheck.PasswordEmpty)]
    public void Invalid_forms_show_their_messages_and_send_nothing(string account, string password, string accountError, string passwordError)
    {
        Enter(account, password);
        Assert.Equal(accountError, _lobby.Text("AccountErrorText"));
        Assert.Equal(passwordError, _lobby.Text("PasswordErrorText"));
        // Extra frames give a request sent late the chance to appear before the list is checked,
        // whatever its URL.
        _lobby.Frames(3);
        Assert.Empty(_lobby.Http.Requests);
    }

    [Fact]
    public void Sends_the_login_body_with_the_password_intact_and_never_logs_it()
    {
        // The quote, the backslash and the non-ASCII letter would be damaged by careless JSON
        // escaping. Parsing the body below proves the round trip without relying on
        // AuthRequestBody, which also supplies the expected text.
        const string password = "pa\"ss\\wörd";
        _lobby.LoginReply(500, "{\"message\":\"down\"}");
        Enter(Account, password);
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.LoginUrl).Count == 1));
        var request = _lobby.Requests(LobbyHost.LoginUrl)[0];
        Assert.Equal("POST", request.Method);
        Assert.Equal(AuthRequestBody.Login(Account, password, LobbyHost.DeviceId, "app"), request.Body);
        using (var doc = JsonDocument.Parse(request.Body))
            Assert.Equal(password, doc.RootElement.GetProperty("password").GetString());
        Assert.StartsWith("application/json", request.GetHeader("Content-Type"));
        Assert.Null(request.GetHeader("Authorization"));
        // Seeing the server's message means the failed reply has been handled, so the log checks
        // below cover the whole attempt.
        Assert.True(_lobby.Pump(() => _lobby.Text("AccountErrorText") == "down"));
        Assert.Contains("Login attempt: acnumber=" + Account + " deviceId=" + LobbyHost.DeviceId + " platform=app", _lobby.AllLogs);
        Assert.DoesNotContain("wörd", _lobby.AllLogs);
    }

    [Fact]
    public void A_refusal_in_a_success_reply_is_a_toast_and_stores_nothing()
    {
        _lobby.LoginReply(200, Replies.Refusal("Invalid account or password"));
        Enter(Account, "demo1234");
        // While no toast element is found, the null-conditional compares as false and pumping goes
        // on instead of throwing.
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find<Toast>("toast")?.IsShowing == true));
        Assert.Equal("Invalid account or password", _lobby.Ui.Find<Toast>("toast")!.Text);
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        Assert.True(_lobby.Shown("LoginPage"));
        Assert.Empty(_lobby.Requests(LobbyHost.ProfileUrl));
    }

    /// <summary>
    /// The HTTP status is 200 in each case, yet none yields a usable token: data is missing, the
    /// token is empty, or the body does not parse.
    /// </summary>
    [Theory]
    [InlineData("{\"statusCode\":200,\"status\":1,\"message\":\"no data\"}")]
    [InlineData("{\"statusCode\":200,\"status\":1,\"data\":{\"accessToken\":\"\"}}")]
    [InlineData("not json at all")]
    public void Accepted_replies_without_a_token_count_as_refusals(string body)
    {
        _lobby.LoginReply(200, body);
        Enter(Account, "demo1234");
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find<Toast>("toast")?.IsShowing == true));
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.False(_lobby.Shown("LoadingOverlay"));
    }

    [Fact]
    public void An_accepted_login_stores_the_session_and_shows_the_profile()
    {
        // Both replies carry the same access flags, so the tile checks below hold whichever was
        // applied last. No token is passed, so the default in Replies.Login has to equal
        // LobbyHost.Token.
        _lobby.LoginReply(200, Replies.Login(user: Replies.User(access: Replies.Access("ro", "pv3"))));
        _lobby.ProfileReply(200, Replies.Profile(coins: 4321, access: Replies.Access("ro", "pv3")));
        Enter(Account, "demo1234");

        // The coin count comes only from the profile reply, so reaching 4321 shows that the login
        // and the profile call after it have both finished.
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "4321"));
        // Compares the raw text, so key order and spacing count too; it is the same shape
        // StartLobby writes for a stored login.
        Assert.Equal("{\"email\":\"" + Account + "\",\"token\":\"" + LobbyHost.Token + "\"}", File.ReadAllText(_lobby.LoginFile));
        // The lobby's profile call (and the session's own check) carry the new token.
        Assert.All(_lobby.Requests(LobbyHost.ProfileUrl), r => Assert.Equal("Bearer " + LobbyHost.Token, r.GetHeader("Authorization")));
        Assert.NotNull(_lobby.Sockets.Last);
        Assert.Equal(Account, _lobby.Text("LoggedIDText"));
        Assert.False(_lobby.Shown("LoginPage"));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        Assert.True(_lobby.Shown("LobbyPanel"));
        Assert.False(_lobby.Shown("QuendalTile"));
        Assert.True(_lobby.Shown("BrelkoTile"));
        Assert.DoesNotContain(LobbyHost.Token, _lobby.AllLogs);
    }

    /// <summary>
    /// An HTTP error status puts the message in the form, unlike a refusal inside a 200 reply,
    /// which becomes a toast.
    /// </summary>
    [Fact]
    public void A_failed_login_puts_the_server_message_under_the_account()
    {
        _lobby.LoginReply(401, "{\"statusCode\":401,\"message\":\"Account not found\"}");
        Enter(Account, "demo1234");
        Assert.True(_lobby.Pump(() => _lobby.Text("AccountErrorText") == "Account not found"));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        // A 401 without a bearer token ends no session.
        Assert.True(_lobby.Shown("LoginPage"));
    }

    [Fact]
    public void Keypad_enter_submits_the_shown_page_only()
    {
        _lobby.Fill("AccountInput", "short");
        _lobby.PressKeypadEnter();
        Assert.Equal(LoginFormCheck.AccountTooShort, _lobby.Text("AccountErrorText"));

        _lobby.Click("RegisterButton");
        Assert.True(_lobby.Shown("RegistrationPage"));
        Assert.False(_lobby.Shown("LoginPage"));
        // Plants a marker in the hidden page's label: had that page also handled Enter, its
        // account check would have overwritten it.
        _lobby.Find<Label>("AccountErrorText").Text = "untouched";
        _lobby.PressKeypadEnter();
        // The registration page answered; the hidden login page did not.
        Assert.Equal(RegistrationFormCheck.MobileEmpty, _lobby.Text("MobileError"));
        Assert.Equal("untouched", _lobby.Text("AccountErrorText"));
    }

    [Fact]
    public void Main_enter_in_a_field_submits_once()
    {
        _lobby.LoginReply(500, "{}");
        _lobby.Fill("AccountInput", Account);
        _lobby.Fill("PasswordInput", "demo1234");
        // A keypad's Enter arrives as a key and as typed "\n" in the same frame: one login.
        _lobby.Host.Type("\n");
        _lobby.PressKeypadEnter();
        _lobby.Pump(() => _lobby.Requests(LobbyHost.LoginUrl).Count > 0);
        // A second login could go out a little after the first, so five more frames pass before
        // counting. Assert.Single also fails if none was sent, which is why the pump's result is
        // not checked.
        _lobby.Frames(5);
        Assert.Single(_lobby.Requests(LobbyHost.LoginUrl));
    }

    [Fact]
    public void Editing_keys_tab_order_and_masking_work_like_a_form()
    {
        var account = _lobby.Find<TextField>("AccountInput");
        var password = _lobby.Find<TextField>("PasswordInput");
        // Typing needs no click because the account field starts focused. Home and Delete leave
        // "B1234", End with backspace and 9 gives "B1239", and Left then x inserts before the 9:
        // "B123x9".
        _lobby.Ui.Type("NB1234");
        _lobby.Ui.PressKeys(UiKeys.Home);
        _lobby.Ui.PressKeys(UiKeys.Delete);
        _lobby.Ui.PressKeys(UiKeys.End);
        _lobby.Ui.Type("\b9");
        _lobby.Ui.PressKeys(UiKeys.Left);
        _lobby.Ui.Type("x");
        Assert.Equal("B123x9", account.Value);

        _lobby.Ui.PressKeys(UiKeys.Tab);
        Assert.Same(password, _lobby.Ui.FocusedElement);
        _lobby.Ui.Type("secret");
        Assert.Equal("••••••", password.DisplayText);
        _lobby.Ui.PressKeys(UiKeys.Tab, shift: true);
        Assert.Same(account, _lobby.Ui.FocusedElement);

        _lobby.Click("PasswordEyeButton");
        Assert.Equal("secret", password.DisplayText);
        // Compares references, so LobbyArtwork.Get must return the very texture instance the
        // button's image uses.
        Assert.Same(_lobby.Find<Image>("PasswordEyeImage").Texture, OrvikApp.Lobby.Art.LobbyArtwork.Get("eye-open"));
        _lobby.Click("PasswordEyeButton");
        Assert.Equal("••••••", password.DisplayText);
    }

    [Fact]
    public void Close_asks_before_quitting()
    {
        _lobby.Click("CloseButton");
        // A second of frames lets the popup come up before its text is read and its button
        // clicked; the later wait gives a wrongly requested quit time to register.
        _lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.CloseMessage, _lobby.Text("PopupMessage"));
        _lobby.Click("NoButton");
        _lobby.Host.StepSeconds(1f);
        Assert.False(_lobby.Platform.QuitRequested);
    }
}
