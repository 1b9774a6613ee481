/*
 * Holds back a backend reply, changes the session meanwhile, then releases the reply and checks
 * that nothing of it was applied. The late profile reply is tried as a success and as a 401, with
 * the user either logged out or already logged in as another account. A late account deletion is
 * tried against a session that was replaced in storage. The accounts differ in number, coins,
 * token and game access, so each leak would show in a value of its own.
 */
using OrvikApp.Core;

namespace OrvikApp.Tests.Lobby;

/// <summary>A reply is applied only to the session that asked for it.</summary>
public sealed class StaleReplyTests : IDisposable
{
    private const string OldAccount = "NB10000001";
    private const string NewAccount = "NB10000002";
    private const string NewToken = "tok-second-login";
    private readonly LobbyHost m_Lobby = new();

    public void Dispose() => m_Lobby.Dispose();

    /// <summary>
    /// The profile answer must be set before the lobby starts, because the stored session asks for
    /// it at once; the wait ends when the coins are shown and the overlay is gone.
    /// </summary>
    private void StartWithSession()
    {
        m_Lobby.ProfileReply(200, Replies.Profile(acnumber: OldAccount, coins: 5000));
        m_Lobby.StartLobby(OldAccount);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "5000" && !m_Lobby.Shown("LoadingOverlay")));
    }

    private void LogOut()
    {
        m_Lobby.Click("LogoutButton");
        m_Lobby.Host.StepSeconds(1f);
        m_Lobby.Click("YesButton");
        m_Lobby.Host.StepSeconds(1f);
        Assert.True(m_Lobby.Shown("LoginPage"));
    }

    /// <summary>
    /// Replaces the profile answer for new requests and grants only ro, so that pv tells this
    /// account from the first one, which has full access.
    /// </summary>
    private void LogInAsTheOtherAccount()
    {
        m_Lobby.LoginReply(200, Replies.Login(token: NewToken));
        m_Lobby.ProfileReply(200, Replies.Profile(acnumber: NewAccount, coins: 222, access: Replies.Access("ro")));
        m_Lobby.Fill("AccountInput", NewAccount);
        m_Lobby.Fill("PasswordInput", "demo1234");
        m_Lobby.Click("EnterButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "222" && !m_Lobby.Shown("LoadingOverlay")));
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
        // Set only after the first session is up, so that the start gets its normal answer and
        // just the refresh is held.
        m_Lobby.Http.Respond("GET", LobbyHost.ProfileUrl, late.Answer);
        int asked = m_Lobby.Requests(LobbyHost.ProfileUrl).Count;
        // Back from a game: the numbers are shown at once and the profile is refreshed quietly.
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        // The request must leave while the old session is active; logging out earlier would test
        // nothing. The count is compared with the earlier one because the start already asked for
        // the profile.
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.ProfileUrl).Count > asked));
        LogOut();
        if (otherLogin) LogInAsTheOtherAccount();

        late.Release();
        Assert.True(m_Lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => m_Lobby.Http.Unanswered));
        // The reply has landed by now; ten more frames give a wrong change time to show.
        m_Lobby.Frames(10);

        if (otherLogin)
        {
            Assert.Equal(NewAccount, m_Lobby.Text("LoggedIDText"));
            Assert.Equal("222", m_Lobby.Text("CoinsText"));
            Assert.Equal(NewToken, m_Lobby.Gs.LoginData.token);
            Assert.True(File.Exists(m_Lobby.LoginFile));
            // The old account's late profile has pv true, so true here would mean that its access
            // leaked in.
            Assert.False(m_Lobby.Gs.GameAccess.pv);
            Assert.False(m_Lobby.Shown("LoginPage"));
        }
        else
        {
            Assert.True(m_Lobby.Shown("LoginPage"));
            Assert.Equal("", m_Lobby.Gs.LoginData.token);
            Assert.NotEqual("9999", m_Lobby.Text("CoinsText"));
        }
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        // A late 401 belongs to the ended session and must not raise the timeout popup in the
        // present one.
        Assert.Null(m_Lobby.Ui.Find("TimeoutPopup"));
    }

    [Fact]
    public void An_account_deletion_that_answers_for_an_earlier_session_changes_nothing()
    {
        StartWithSession();
        var late = new HeldReply(200, "{\"statusCode\":200,\"message\":\"deleted\"}");
        m_Lobby.Http.Respond("DELETE", LobbyHost.DeleteUrl, late.Answer);
        m_Lobby.Click("DeleteAccountButton");
        m_Lobby.Host.StepSeconds(1f);
        m_Lobby.Click("YesButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.DeleteUrl).Count == 1));

        // Swaps the session directly in storage while the deletion is pending, without going
        // through the logout screens.
        m_Lobby.Gs.SaveLoginData(NewAccount, NewToken);
        late.Release();
        Assert.True(m_Lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => m_Lobby.Http.Unanswered));
        m_Lobby.Frames(10);

        Assert.Equal(NewToken, m_Lobby.Gs.LoginData.token);
        // The file is checked too, since clearing only the stored login would not show in memory.
        Assert.Contains(NewToken, File.ReadAllText(m_Lobby.LoginFile));
    }
}
