/*
 * Feeds the login and registration forms one kind of bad answer at a time and checks which words
 * appear and where. Each row of Cases names a form, a kind that Answer turns into a fake HTTP
 * reply, the place to look and the exact text. The test installs the reply, fills in and submits
 * the form, then runs frames until that place shows something and the loading overlay is gone. No
 * failure may leave a stored login or lead to a profile request.
 */
using Engine.Net.Testing;
using Engine.Ui;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

/// <summary>Every way a login or a registration can fail leaves words on the screen, and they say what happened.</summary>
public sealed class AuthFailureTests : IDisposable
{
    private readonly LobbyHost _lobby = new();

    /// <summary>
    /// No account is passed, so the lobby opens on the login form that the test fills in.
    /// </summary>
    public AuthFailureTests() => _lobby.StartLobby();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Turns a kind into a responder that runs when the request arrives, so the unreachable case
    /// throws inside the call like a refused connection. Two kinds are about size: the long message
    /// has 5000 characters and must be cut to MaxMessageChars plus three dots, while the 6 MiB body
    /// (6,291,456 characters of filler) is too large to be read at all.
    /// </summary>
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
        // The reply must be in place before the form is submitted, as the click starts the
        // request.
        _lobby.Http.Respond("POST", url, Answer(kind));
        if (form == "login")
        {
            _lobby.Fill("AccountInput", "NB10000001");
            _lobby.Fill("PasswordInput", "demo1234");
            _lobby.Click("EnterButton");
        }
        else
        {
            _lobby.Click("RegisterButton");
            _lobby.Fill("MobileInput", "0123456789");
            _lobby.Fill("EmailInput", "new@demo.test");
            _lobby.Fill("RegPasswordInput", "secret");
            _lobby.Fill("ConfirmPasswordInput", "secret");
            _lobby.Click("RegisterSubmitButton");
        }

        // Builds a probe that gives null until its place really shows something. A toast counts
        // only while it is showing, the popup only once its RETRY button exists, and a label only
        // when its text is not empty, so the wait below can't end on a blank element.
        Func<string?> shown = where switch
        {
            "toast" => () => _lobby.Ui.Find<Toast>("toast") is { IsShowing: true } t ? t.Text : null,
            "popup" => () => _lobby.Ui.Find("RetryButton") is null ? null : _lobby.Text("PopupMessage"),
            _ => () => _lobby.Text(where) is { Length: > 0 } text ? text : null,
        };
        Assert.True(_lobby.Pump(() => shown() is not null && !_lobby.Shown("LoadingOverlay")),
            $"nothing shown in {where}; logs:\n{string.Join("\n", _lobby.DevLog)}");
        Assert.Equal(expected, shown());
        // A 200 without a usable token must not be stored as a session either.
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.Empty(_lobby.Requests(LobbyHost.ProfileUrl));
    }
}
