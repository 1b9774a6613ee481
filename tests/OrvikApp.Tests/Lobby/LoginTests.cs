using System.Text.Json;
using Engine.Input;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class LoginTests : IDisposable
{
    private const string Account = "NB10000001";
    private readonly LobbyHost m_Lobby = new();

    public LoginTests() => m_Lobby.StartLobby();

    public void Dispose() => m_Lobby.Dispose();

    private void Enter(string account, string password)
    {
        m_Lobby.Fill("AccountInput", account);
        m_Lobby.Fill("PasswordInput", password);
        m_Lobby.Click("EnterButton");
    }

    [Fact]
    public void Without_a_stored_login_the_login_page_shows_with_the_account_field_focused()
    {
        Assert.True(m_Lobby.Shown("LoginPage"));
        Assert.False(m_Lobby.Shown("RegistrationPage"));
        Assert.Same(m_Lobby.Find<TextField>("AccountInput"), m_Lobby.Ui.FocusedElement);
        Assert.Equal("Account number", m_Lobby.Find<TextField>("AccountInput").Placeholder);
        Assert.Equal("Password", m_Lobby.Find<TextField>("PasswordInput").Placeholder);
    }

    [Theory]
    [InlineData("", "", LoginFormCheck.AccountEmpty, LoginFormCheck.PasswordEmpty)]
    [InlineData("NB1000000", "demo1234", LoginFormCheck.AccountTooShort, "")]
    [InlineData(Account, "12345", "", LoginFormCheck.PasswordTooShort)]
    [InlineData(Account, "", "", LoginFormCheck.PasswordEmpty)]
    public void Invalid_forms_show_their_messages_and_send_nothing(string account, string password, string accountError, string passwordError)
    {
        Enter(account, password);
        Assert.Equal(accountError, m_Lobby.Text("AccountErrorText"));
        Assert.Equal(passwordError, m_Lobby.Text("PasswordErrorText"));
        m_Lobby.Frames(3);
        Assert.Empty(m_Lobby.Http.Requests);
    }

    [Fact]
    public void Sends_the_login_body_with_the_password_intact_and_never_logs_it()
    {
        const string password = "pa\"ss\\wörd";
        m_Lobby.LoginReply(500, "{\"message\":\"down\"}");
        Enter(Account, password);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.LoginUrl).Count == 1));
        var request = m_Lobby.Requests(LobbyHost.LoginUrl)[0];
        Assert.Equal("POST", request.Method);
        Assert.Equal(AuthRequestBody.Login(Account, password, LobbyHost.DeviceId, "app"), request.Body);
        using (var doc = JsonDocument.Parse(request.Body))
            Assert.Equal(password, doc.RootElement.GetProperty("password").GetString());
        Assert.StartsWith("application/json", request.GetHeader("Content-Type"));
        Assert.Null(request.GetHeader("Authorization"));
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("AccountErrorText") == "down"));
        Assert.Contains("Login attempt: acnumber=" + Account + " deviceId=" + LobbyHost.DeviceId + " platform=app", m_Lobby.AllLogs);
        Assert.DoesNotContain("wörd", m_Lobby.AllLogs);
    }

    [Fact]
    public void A_refusal_in_a_success_reply_is_a_toast_and_stores_nothing()
    {
        m_Lobby.LoginReply(200, Replies.Refusal("Invalid account or password"));
        Enter(Account, "demo1234");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find<Toast>("toast")?.IsShowing == true));
        Assert.Equal("Invalid account or password", m_Lobby.Ui.Find<Toast>("toast")!.Text);
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        Assert.True(m_Lobby.Shown("LoginPage"));
        Assert.Empty(m_Lobby.Requests(LobbyHost.ProfileUrl));
    }

    [Theory]
    [InlineData("{\"statusCode\":200,\"status\":1,\"message\":\"no data\"}")]
    [InlineData("{\"statusCode\":200,\"status\":1,\"data\":{\"accessToken\":\"\"}}")]
    [InlineData("not json at all")]
    public void Accepted_replies_without_a_token_count_as_refusals(string body)
    {
        m_Lobby.LoginReply(200, body);
        Enter(Account, "demo1234");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find<Toast>("toast")?.IsShowing == true));
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
    }

    [Fact]
    public void An_accepted_login_stores_the_session_and_shows_the_profile()
    {
        m_Lobby.LoginReply(200, Replies.Login(user: Replies.User(access: Replies.Access("ro", "pv3"))));
        m_Lobby.ProfileReply(200, Replies.Profile(coins: 4321, access: Replies.Access("ro", "pv3")));
        Enter(Account, "demo1234");

        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "4321"));
        Assert.Equal("{\"email\":\"" + Account + "\",\"token\":\"" + LobbyHost.Token + "\"}", File.ReadAllText(m_Lobby.LoginFile));
        // The lobby's profile call (and the session's own check) carry the new token.
        Assert.All(m_Lobby.Requests(LobbyHost.ProfileUrl), r => Assert.Equal("Bearer " + LobbyHost.Token, r.GetHeader("Authorization")));
        Assert.NotNull(m_Lobby.Sockets.Last);
        Assert.Equal(Account, m_Lobby.Text("LoggedIDText"));
        Assert.False(m_Lobby.Shown("LoginPage"));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        Assert.True(m_Lobby.Shown("LobbyPanel"));
        Assert.False(m_Lobby.Shown("QuendalTile"));
        Assert.True(m_Lobby.Shown("BrelkoTile"));
        Assert.DoesNotContain(LobbyHost.Token, m_Lobby.AllLogs);
    }

    [Fact]
    public void A_failed_login_puts_the_server_message_under_the_account()
    {
        m_Lobby.LoginReply(401, "{\"statusCode\":401,\"message\":\"Account not found\"}");
        Enter(Account, "demo1234");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("AccountErrorText") == "Account not found"));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        // A 401 without a bearer token ends no session.
        Assert.True(m_Lobby.Shown("LoginPage"));
    }

    [Fact]
    public void Keypad_enter_submits_the_shown_page_only()
    {
        m_Lobby.Fill("AccountInput", "short");
        m_Lobby.PressKeypadEnter();
        Assert.Equal(LoginFormCheck.AccountTooShort, m_Lobby.Text("AccountErrorText"));

        m_Lobby.Click("RegisterButton");
        Assert.True(m_Lobby.Shown("RegistrationPage"));
        Assert.False(m_Lobby.Shown("LoginPage"));
        m_Lobby.Find<Label>("AccountErrorText").Text = "untouched";
        m_Lobby.PressKeypadEnter();
        // The registration page answered; the hidden login page did not.
        Assert.Equal(RegistrationFormCheck.MobileEmpty, m_Lobby.Text("MobileError"));
        Assert.Equal("untouched", m_Lobby.Text("AccountErrorText"));
    }

    [Fact]
    public void Main_enter_in_a_field_submits_once()
    {
        m_Lobby.LoginReply(500, "{}");
        m_Lobby.Fill("AccountInput", Account);
        m_Lobby.Fill("PasswordInput", "demo1234");
        // A keypad's Enter arrives as a key and as typed "\n" in the same frame: one login.
        m_Lobby.Host.Type("\n");
        m_Lobby.PressKeypadEnter();
        m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.LoginUrl).Count > 0);
        m_Lobby.Frames(5);
        Assert.Single(m_Lobby.Requests(LobbyHost.LoginUrl));
    }

    [Fact]
    public void Editing_keys_tab_order_and_masking_work_like_a_form()
    {
        var account = m_Lobby.Find<TextField>("AccountInput");
        var password = m_Lobby.Find<TextField>("PasswordInput");
        m_Lobby.Ui.Type("NB1234");
        m_Lobby.Ui.PressKeys(UiKeys.Home);
        m_Lobby.Ui.PressKeys(UiKeys.Delete);
        m_Lobby.Ui.PressKeys(UiKeys.End);
        m_Lobby.Ui.Type("\b9");
        m_Lobby.Ui.PressKeys(UiKeys.Left);
        m_Lobby.Ui.Type("x");
        Assert.Equal("B123x9", account.Value);

        m_Lobby.Ui.PressKeys(UiKeys.Tab);
        Assert.Same(password, m_Lobby.Ui.FocusedElement);
        m_Lobby.Ui.Type("secret");
        Assert.Equal("••••••", password.DisplayText);
        m_Lobby.Ui.PressKeys(UiKeys.Tab, shift: true);
        Assert.Same(account, m_Lobby.Ui.FocusedElement);

        m_Lobby.Click("PasswordEyeButton");
        Assert.Equal("secret", password.DisplayText);
        Assert.Same(m_Lobby.Find<Image>("PasswordEyeImage").Texture, OrvikApp.Lobby.Art.LobbyArtwork.Get("eye-open"));
        m_Lobby.Click("PasswordEyeButton");
        Assert.Equal("••••••", password.DisplayText);
    }

    [Fact]
    public void Close_asks_before_quitting()
    {
        m_Lobby.Click("CloseButton");
        m_Lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.CloseMessage, m_Lobby.Text("PopupMessage"));
        m_Lobby.Click("NoButton");
        m_Lobby.Host.StepSeconds(1f);
        Assert.False(m_Lobby.Platform.QuitRequested);
    }
}
