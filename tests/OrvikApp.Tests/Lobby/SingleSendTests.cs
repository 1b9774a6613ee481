/*
 * Presses Enter repeatedly while replies are held back and counts the requests that result. The
 * first test covers two waiting periods, the login or registration call and the profile call that
 * follows it, for both forms. The second makes sure the block is lifted again after a failed
 * login.
 */
namespace OrvikApp.Tests.Lobby;

/// <summary>A form sends one request at a time, however often the keypad's Enter is pressed.</summary>
public sealed class SingleSendTests : IDisposable
{
    private readonly LobbyHost _lobby = new();

    public void Dispose() => _lobby.Dispose();

    public static TheoryData<bool> Forms => new() { false, true };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Keypad_enter_during_a_slow_send_or_its_profile_call_sends_nothing_more(bool registration)
    {
        _lobby.StartLobby();
        string url = registration ? LobbyHost.RegisterUrl : LobbyHost.LoginUrl;
        // A held reply leaves its request open until Release is called, which lets the test press
        // Enter in the middle of a call.
        var send = new HeldReply(200, Replies.Login());
        var profile = new HeldReply(200, Replies.Profile(coins: 777));
        _lobby.Http.Respond("POST", url, send.Answer);
        _lobby.Http.Respond("GET", LobbyHost.ProfileUrl, profile.Answer);
        if (registration)
        {
            _lobby.Click("RegisterButton");
            // All four values must pass the form's own check, or nothing would be sent at all.
            _lobby.Fill("MobileInput", "0123456789");
            _lobby.Fill("EmailInput", "new.player@demo.test");
            _lobby.Fill("RegPasswordInput", "secret1");
            _lobby.Fill("ConfirmPasswordInput", "secret1");
        }
        else
        {
            _lobby.Fill("AccountInput", "NB10000001");
            _lobby.Fill("PasswordInput", "demo1234");
        }

        _lobby.PressKeypadEnter();
        // The extra presses start only once the first request is out, so they fall within the open
        // call.
        Assert.True(_lobby.Pump(() => _lobby.Requests(url).Count == 1));
        for (int i = 0; i < 3; i++)
        {
            _lobby.PressKeypadEnter();
            _lobby.Frames(2);
        }
        // Releasing the first reply leads to the profile call, which is the second period to
        // guard.
        send.Release();
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.ProfileUrl).Count > 0));
        // The session is stored, the profile is on its way: Enter still must not log in again.
        for (int i = 0; i < 3; i++)
        {
            _lobby.PressKeypadEnter();
            _lobby.Frames(2);
        }
        profile.Release();
        // The coins show that the held profile has been applied, so the whole login is over before
        // the requests are counted.
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "777"));

        Assert.Single(_lobby.Requests(url));
        Assert.Equal(LobbyHost.Token, _lobby.Gs.LoginData.token);
        Assert.True(File.Exists(_lobby.LoginFile));
    }

    [Fact]
    public void After_a_failed_login_the_form_sends_again()
    {
        _lobby.StartLobby();
        _lobby.LoginReply(500, "{\"message\":\"busy\"}");
        _lobby.Fill("AccountInput", "NB10000001");
        _lobby.Fill("PasswordInput", "demo1234");
        _lobby.PressKeypadEnter();
        Assert.True(_lobby.Pump(() => _lobby.Text("AccountErrorText") == "busy"));
        // The message is already visible; two more frames let the failed attempt finish before
        // Enter is pressed again.
        _lobby.Frames(2);
        _lobby.PressKeypadEnter();
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.LoginUrl).Count == 2));
    }
}
