/*
 * Lets a reply arrive after the session that asked for it has ended and checks that nothing
 * changes. Each test starts with the old account logged in, holds one reply back, ends or replaces
 * the session, and only then releases the reply. The accounts, tokens and coin numbers all differ,
 * so a wrong value on the screen or in the stored login shows which reply it came from.
 */
using OrvikApp.Core;

namespace OrvikApp.Tests.Lobby;

/// <summary>A reply is applied only to the session that asked for it.</summary>
public sealed class StaleReplyTests : IDisposable
{
    private const string OldAccount = "NB10000001";
    private const string NewAccount = "NB10000002";
    private const string NewToken = "tok-second-login";
    private readonly LobbyHost _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private void StartWithSession()
    {
        // The profile reply must be ready before the lobby starts, because a stored session asks
        // for it straight away.
        _lobby.ProfileReply(200, Replies.Profile(acnumber: OldAccount, coins: 5000));
        _lobby.StartLobby(OldAccount);
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "5000" && !_lobby.Shown("LoadingOverlay")));
    }

    /// <summary>
    /// The one-second steps give the confirmation time to appear before YesButton is clicked, and
    /// the login page time to show afterwards.
    /// </summary>
    private void LogOut()
    {
        _lobby.Click("LogoutButton");
        _lobby.Host.StepSeconds(1f);
        _lobby.Click("YesButton");
        _lobby.Host.StepSeconds(1f);
        Assert.True(_lobby.Shown("LoginPage"));
    }

    private void LogInAsTheOtherAccount()
    {
        _lobby.LoginReply(200, Replies.Login(token: NewToken));
        // Only "ro" is allowed here, while the old account has every flag, so the pv flag later
        // tells whose access is in force.
        _lobby.ProfileReply(200, Replies.Profile(acnumber: NewAccount, coins: 222, access: Replies.Access("ro")));
        _lobby.Fill("AccountInput", NewAccount);
        _lobby.Fill("PasswordInput", "demo1234");
        _lobby.Click("EnterButton");
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "222" && !_lobby.Shown("LoadingOverlay")));
    }

    /// <summary>
    /// The first value says whether another account logs in before the late reply, the second is
    /// that reply's status.
    /// </summary>
    public static TheoryData<bool, int> Cases => new()
    {
        { false, 200 }, { false, 401 }, { true, 200 }, { true, 401 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_quiet_refresh_that_answers_after_logout_changes_nothing(bool otherLogin, int lateStatus)
    {
        StartWithSession();
        var late = new HeldReply(lateStatus, lateStatus == 200
            ? Replies.Profile(acnumber: OldAccount, coins: 9999)
            : "{\"statusCode\":401,\"message\":\"Session expired\"}");
        // Set only after the first profile has arrived, so it is the refresh that gets held.
        _lobby.Http.Respond("GET", LobbyHost.ProfileUrl, late.Answer);
        // Start-up has already asked for the profile, so the refresh is recognised by the count
        // growing.
        int asked = _lobby.Requests(LobbyHost.ProfileUrl).Count;
        // Back from a game: the numbers are shown at once and the profile is refreshed quietly.
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.ProfileUrl).Count > asked));
        LogOut();
        if (otherLogin) LogInAsTheOtherAccount();

        late.Release();
        // Without waiting for the late reply to land, the checks below could pass before it was
        // handled at all.
        Assert.True(_lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => _lobby.Http.Unanswered));
        _lobby.Frames(10);

        if (otherLogin)
        {
            Assert.Equal(NewAccount, _lobby.Text("LoggedIDText"));
            Assert.Equal("222", _lobby.Text("CoinsText"));
            Assert.Equal(NewToken, _lobby.Gs.LoginData.token);
            Assert.True(File.Exists(_lobby.LoginFile));
            Assert.False(_lobby.Gs.GameAccess.pv);
            Assert.False(_lobby.Shown("LoginPage"));
        }
        else
        {
            Assert.True(_lobby.Shown("LoginPage"));
            Assert.Equal("", _lobby.Gs.LoginData.token);
            Assert.NotEqual("9999", _lobby.Text("CoinsText"));
        }
        Assert.False(_lobby.Shown("LoadingOverlay"));
        // The late 401 belongs to the ended session and must not bring up a timeout popup for the
        // present one.
        Assert.Null(_lobby.Ui.Find("TimeoutPopup"));
    }

    [Fact]
    public void An_account_deletion_that_answers_for_an_earlier_session_changes_nothing()
    {
        StartWithSession();
        var late = new HeldReply(200, "{\"statusCode\":200,\"message\":\"deleted\"}");
        _lobby.Http.Respond("DELETE", LobbyHost.DeleteUrl, late.Answer);
        _lobby.Click("DeleteAccountButton");
        _lobby.Host.StepSeconds(1f);
        _lobby.Click("YesButton");
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.DeleteUrl).Count == 1));

        // The session is replaced directly, without a logout, while the deletion sent for the old
        // one is still open.
        _lobby.Gs.SaveLoginData(NewAccount, NewToken);
        late.Release();
        Assert.True(_lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => _lobby.Http.Unanswered));
        _lobby.Frames(10);

        Assert.Equal(NewToken, _lobby.Gs.LoginData.token);
        // A deletion applied to the wrong session would have cleared this token from the file.
        Assert.Contains(NewToken, File.ReadAllText(_lobby.LoginFile));
    }
}
