/*
 * Drives a real terminal against the shared house, feeds it input the house itself would not
 * produce, and checks both the immediate reaction and the way back to normal. The profile test
 * replaces one GET reply through a RewritingHandler, so the login itself still succeeds at the
 * house. The forced-logout test keeps HTTP real but swaps the socket factory, so payloads can be
 * pushed by hand. Both finish with a proper message, because a terminal that survived the bad
 * input but got stuck would pass the earlier assertions.
 */
using Engine.Net.Testing;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace Integration.Tests.Lobby;

/// <summary>Replies and events the house would never send: a broken profile body, malformed forced-logout payloads.</summary>
[Collection("Lobby house")]
public sealed class BadReplyTests(PersistentHouseServer house)
{
    /// <summary>
    /// The value picks the assertions and the way back in: RetryOffered presses the popup's button,
    /// the other two press the login page's button again.
    /// </summary>
    public enum Outcome
    {
        /// <summary>The overlay goes, nothing else changes: the login page the player came from stays.</summary>
        NothingShown,

        /// <summary>A profile without a user logs out.</summary>
        LoggedOut,

        /// <summary>A failed call offers a retry.</summary>
        RetryOffered,
    }

    /// <summary>
    /// A 200 whose body cannot be read as a profile gives NothingShown, whether it is not JSON, cut
    /// off mid-object, or has a wrong type such as "lots" for coins. A well-formed reply with an
    /// empty data object gives LoggedOut, and the 502 gives RetryOffered.
    /// </summary>
    [Theory]
    [InlineData(200, "<html><body>Bad gateway</body></html>", Outcome.NothingShown)]
    [InlineData(200, "", Outcome.NothingShown)]
    [InlineData(200, "[1,2,3]", Outcome.NothingShown)]
    [InlineData(200, "{\"data\":{\"user\":\"NB10000001\"}}", Outcome.NothingShown)]
    [InlineData(200, "{\"data\":{\"user\":{\"acnumber\":\"NB10000001\",\"coins\":\"lots\"}}}", Outcome.NothingShown)]
    [InlineData(200, "{\"statusCode\":200,\"status\":1,\"data\":{\"user\":", Outcome.NothingShown)]
    [InlineData(200, "{\"statusCode\":200,\"status\":1,\"message\":\"Profile fetched\",\"data\":{}}", Outcome.LoggedOut)]
    [InlineData(502, "<html>Bad gateway</html>", Outcome.RetryOffered)]
    public void A_broken_profile_reply_after_login_leaves_the_terminal_running(int status, string body, Outcome outcome)
    {
        var http = new RewritingHandler();
        // Set before the rig starts, so the first profile request after the login already gets the
        // broken reply.
        http.Override("GET", GS.ProfilePath, status, body);
        using var rig = new TerminalRig(house.Url, http: http) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        rig.Start();
        rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);

        // A hidden overlay alone could mean that the login has not begun, hence the log line as
        // well. The popup is waited for only when a retry is expected.
        rig.WaitFor(() => rig.DevLogged("LOGIN SUCCESS") && !rig.Shown("LoadingOverlay") &&
                          (outcome != Outcome.RetryOffered || rig.Shown("RetryButton")), "the profile reply to be handled");
        // Runs on for a moment so that a late exception or page change can surface before the
        // checks that nothing happened.
        rig.For(0.5);
        Assert.Equal("", rig.Text("LoggedIDText"));
        Assert.False(rig.Shown("LoadingOverlay"));
        Assert.False(rig.DevLogged("Unhandled"));
        switch (outcome)
        {
            case Outcome.NothingShown:
                Assert.True(rig.LoginPageShown);
                // The login was stored although the lobby never opened. Of the three outcomes,
                // LoggedOut alone expects the file to be gone.
                Assert.True(File.Exists(rig.LoginFile));
                // The session check reads the same body and keeps the session.
                Assert.True(rig.SessionLogged("Session validation OK."));
                Assert.False(rig.Gs.IsForceLogoutInProgress);
                break;
            case Outcome.LoggedOut:
                Assert.True(rig.LoginPageShown);
                Assert.True(rig.DevLogged("User account might be deleted or unavailable. Logging out automatically."));
                Assert.False(File.Exists(rig.LoginFile));
                break;
            case Outcome.RetryOffered:
                Assert.Equal(DashManager.TimeoutMessage, rig.Text("PopupMessage"));
                Assert.True(File.Exists(rig.LoginFile));
                break;
        }

        // Once the profile answers properly again the terminal gets into the lobby.
        http.Restore("GET", GS.ProfilePath);
        if (outcome == Outcome.RetryOffered)
        {
            rig.ClickWhenReady("RetryButton");
        }
        else
        {
            // The page was never left, so it still holds what was typed.
            Assert.Equal(HouseServer.AllGamesAccount, rig.Text("AccountInput"));
            rig.Click("EnterButton");
        }
        rig.WaitForLobby(HouseServer.AllGamesAccount);
    }

    /// <summary>
    /// The flag tells whether a parse error must be logged. Types are strict: "true" as a string,
    /// 42 as a message and null for forceLogout all count as errors, while an empty object or a
    /// plain false parses well and asks for nothing.
    /// </summary>
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("", true)]
    [InlineData("[]", true)]
    [InlineData("\"logout\"", true)]
    [InlineData("{\"forceLogout\":\"true\"}", true)]
    [InlineData("{\"forceLogout\":true,\"message\":42}", true)]
    [InlineData("{\"forceLogout\":true,\"message\":\"x\"", true)]
    [InlineData("{}", false)]
    [InlineData("{\"forceLogout\":false,\"message\":\"just saying\"}", false)]
    [InlineData("{\"forceLogout\":null,\"reason\":null}", true)]
    public void A_malformed_forced_logout_event_is_logged_and_the_session_stays(string payload, bool parseError)
    {
        // The house only ever sends well-formed events, so the global connection is a fake here; HTTP stays real.
        var sockets = new FakeSocketClientFactory();
        using var rig = new TerminalRig(house.Url, sockets: sockets) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        rig.Start();
        rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        rig.WaitForLobby(HouseServer.AllGamesAccount);
        // Read only after the lobby is open, since the terminal makes its global connection on the
        // way there.
        var socket = sockets.Last ?? throw new InvalidOperationException("no global connection was made");
        socket.SimulateConnect();
        string token = rig.Gs.LoginData.token;

        socket.Push(GS.ForceLogoutEvent, payload);
        rig.For(0.5);
        // Proves that the payload arrived; without this, the checks below that nothing changed
        // would also pass for an event that was never delivered.
        Assert.True(rig.SessionLogged("Received device-forceLogout event: "));
        Assert.Equal(parseError, rig.DevLogged("Error parsing device-forceLogout: "));
        Assert.True(rig.LobbyShown);
        Assert.Equal(token, rig.Gs.LoginData.token);
        Assert.False(rig.Gs.IsForceLogoutInProgress);
        Assert.Null(rig.Ui.Find(ForceLogoutUIManager.TimeInfoTextName));

        // A proper event afterwards still ends the session.
        socket.Push(GS.ForceLogoutEvent, "{\"forceLogout\":true,\"reason\":\"new_device_login\",\"message\":\"\"}");
        // The countdown must be seen first, because the second wait also accepts a missing label.
        // That wait gets a longer limit since the countdown runs down during it.
        rig.WaitFor(() => rig.Ui.Find(ForceLogoutUIManager.TimeInfoTextName) is not null, "the countdown");
        rig.WaitFor(() => rig.LoginPageShown && rig.Ui.Find(ForceLogoutUIManager.TimeInfoTextName) is null, "the login page", 30);
        Assert.False(File.Exists(rig.LoginFile));
    }
}
