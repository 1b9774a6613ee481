using Engine.Net.Testing;
using Engine.Ui;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

/// <summary>Every way a login or a registration can fail leaves words on the screen, and they say what happened.</summary>
public sealed class AuthFailureTests : IDisposable
{
    private readonly LobbyHost m_Lobby = new();

    public AuthFailureTests() => m_Lobby.StartLobby();

    public void Dispose() => m_Lobby.Dispose();

    private static Func<FakeHttpRequest, HttpResponseMessage> Answer(string kind) => kind switch
    {
        "unreachable" => _ => throw new HttpRequestException("Connection refused"),
        "409 mobile" => _ => FakeHttpHandler.Reply(409, "{\"statusCode\":409,\"message\":\"Mobile already exists\"}"),
        "409 email" => _ => FakeHttpHandler.Reply(409, "{\"statusCode\":409,\"message\":\"Email already exists\"}"),
        "500 message" => _ => FakeHttpHandler.Reply(500, "{\"message\":\"Database is down\"}"),
        "502 html" => _ => FakeHttpHandler.Reply(502, "<html>Bad Gateway</html>", "text/html"),
        "long message" => _ => FakeHttpHandler.Reply(400, "{\"message\":\"" + new string('m', 5000) + "\"}"),
        "200 null token" => _ => FakeHttpHandler.Reply(200, "{\"statusCode\":200,\"status\":1,\"message\":\"Login successful\",\"data\":{\"accessToken\":null}}"),
        "200 not json" => _ => FakeHttpHandler.Reply(200, "<html>portal</html>", "text/html"),
        "too large" => _ => FakeHttpHandler.Reply(200, "{\"data\":\"" + new string('x', 6 * 1024 * 1024) + "\"}"),
        "redirect" => _ => FakeHttpHandler.Reply(307, "", headers: new Dictionary<string, string> { ["Location"] = "http://elsewhere.test/api/users/x" }),
        _ => throw new ArgumentException(kind),
    };

    // Where each failure is shown: a field's label, a toast, or the RETRY popup's message.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "login", "unreachable", "AccountErrorText", AuthFailure.Unreachable },
        { "login", "500 message", "AccountErrorText", "Database is down" },
        { "login", "502 html", "AccountErrorText", AuthFailure.HttpStatus(502) },
        { "login", "long message", "AccountErrorText", new string('m', AuthFailure.MaxMessageChars) + "..." },
        { "login", "200 null token", "toast", AuthFailure.NoSession },
        { "login", "200 not json", "toast", AuthFailure.Unreadable },
        { "login", "too large", "popup", AuthFailure.Unreadable },
        { "login", "redirect", "popup", AuthFailure.Redirected },
        { "register", "unreachable", "toast", AuthFailure.Unreachable },
        { "register", "409 mobile", "MobileError", AuthFailure.MobileTakenMessage },
        { "register", "409 email", "EmailError", RegistrationManager.EmailTakenMessage },
        { "register", "500 message", "toast", "Database is down" },
        { "register", "502 html", "toast", AuthFailure.HttpStatus(502) },
        { "register", "200 null token", "toast", AuthFailure.RegisteredNoSession },
        { "register", "too large", "popup", AuthFailure.Unreadable },
        { "register", "redirect", "popup", AuthFailure.Redirected },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failure_says_what_happened(string form, string kind, string where, string expected)
    {
        string url = form == "login" ? LobbyHost.LoginUrl : LobbyHost.RegisterUrl;
        m_Lobby.Http.Respond("POST", url, Answer(kind));
        if (form == "login")
        {
            m_Lobby.Fill("AccountInput", "NB10000001");
            m_Lobby.Fill("PasswordInput", "demo1234");
            m_Lobby.Click("EnterButton");
        }
        else
        {
            m_Lobby.Click("RegisterButton");
            m_Lobby.Fill("MobileInput", "0123456789");
            m_Lobby.Fill("EmailInput", "new@demo.test");
            m_Lobby.Fill("RegPasswordInput", "secret");
            m_Lobby.Fill("ConfirmPasswordInput", "secret");
            m_Lobby.Click("RegisterSubmitButton");
        }

        Func<string?> shown = where switch
        {
            "toast" => () => m_Lobby.Ui.Find<Toast>("toast") is { IsShowing: true } t ? t.Text : null,
            "popup" => () => m_Lobby.Ui.Find("RetryButton") is null ? null : m_Lobby.Text("PopupMessage"),
            _ => () => m_Lobby.Text(where) is { Length: > 0 } text ? text : null,
        };
        Assert.True(m_Lobby.Pump(() => shown() is not null && !m_Lobby.Shown("LoadingOverlay")),
            $"nothing shown in {where}; logs:\n{string.Join("\n", m_Lobby.DevLog)}");
        Assert.Equal(expected, shown());
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.Empty(m_Lobby.Requests(LobbyHost.ProfileUrl));
    }
}
