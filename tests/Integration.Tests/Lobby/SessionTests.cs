/*
 * Ends or disturbs a running session from outside and checks what the terminal keeps. LoggedIn
 * brings each test to the same starting point: lobby open and global connection up. A dead token
 * is noticed by the periodic session check, which the tests trigger by moving the rig's clock past
 * the cooldown, whereas a login on another device arrives as a socket event and starts a
 * countdown. The restart test expects neither and finds the same token still valid.
 */
using Integration.Tests.Orvik;
using OrvikApp.Core;

namespace Integration.Tests.Lobby;

/// <summary>How a session ends, or survives, from outside the terminal: another device, a dead token, a house restart.</summary>
[Collection("Lobby house")]
public sealed class SessionTests(PersistentHouseServer house)
{
    private const string OtherDevice = "second-device-0002";
    /// <summary>
    /// One beyond the cooldown, so a single clock advance makes the next session check due.
    /// </summary>
    private const double PastCooldown = GS.SessionValidationCooldown + 1;

    /// <summary>
    /// The caller owns the returned rig. If a step fails, the rig is disposed here, because the
    /// caller's using has not received it yet.
    /// </summary>
    private TerminalRig LoggedIn(string url, string account = HouseServer.AllGamesAccount)
    {
        var rig = new TerminalRig(url) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        try
        {
            rig.Start();
            rig.LogIn(account, HouseServer.DemoPassword);
            rig.WaitForLobby(account);
            rig.WaitFor(() => rig.Gs.IsGlobalSocketConnected, "the global connection");
        }
        catch
        {
            rig.Dispose();
            throw;
        }
        return rig;
    }

    /// <summary>
    /// The two cases break the match from opposite ends: the first replaces the token at the house,
    /// the second alters the terminal's copy.
    /// </summary>
    public enum DeadToken
    {
        ReplacedFromAnotherDeviceWhileOffline,
        CorruptedInMemory,
    }

    [Theory]
    [InlineData(DeadToken.ReplacedFromAnotherDeviceWhileOffline)]
    [InlineData(DeadToken.CorruptedInMemory)]
    public void A_401_on_the_session_check_returns_to_the_login_page(DeadToken how)
    {
        // Declared before the rig and therefore disposed after it, so the relay outlives the
        // terminal that uses it.
        using var proxy = new DropProxy(house.Port);
        using var rig = LoggedIn(proxy.Url);
        string token = rig.Gs.LoginData.token;
        switch (how)
        {
            case DeadToken.ReplacedFromAnotherDeviceWhileOffline:
                // With the global connection down no forced-logout event can reach this terminal.
                proxy.Cut();
                // The other login must wait for the drop; over a live connection its event could
                // start the countdown instead of leaving the 401 to be found.
                rig.WaitFor(() => !rig.Gs.IsGlobalSocketConnected, "the global connection to drop");
                house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, OtherDevice);
                Assert.Equal(401, house.Profile(token).Status);
                // Restored before the clock moves, so the session check reaches the house and gets
                // its 401, not a network failure.
                proxy.Restore();
                break;
            case DeadToken.CorruptedInMemory:
                // Keeps the length and overwrites the last four characters, so a token ending in
                // "ab12" would end in "0000".
                rig.Gs.LoginData.token = token[..^4] + "0000";
                break;
        }

        rig.AdvanceClock(PastCooldown);
        rig.WaitFor(() => rig.LoginPageShown, "the login page");
        Assert.True(rig.SessionLogged("401 on authenticated call - session no longer valid."));
        Assert.False(File.Exists(rig.LoginFile));
        Assert.Equal("", rig.Gs.LoginData.token);
        Assert.True(rig.Gs.HasExecutedForceLogout);
        // The 401 ends the session at once: no countdown.
        Assert.Null(rig.Ui.Find(ForceLogoutUIManager.TimeInfoTextName));
        rig.WaitFor(() => !rig.Gs.IsGlobalSocketConnected, "the global connection to close");
    }

    [Fact]
    public void A_login_on_another_device_counts_down_and_returns_to_the_login_page()
    {
        using var rig = LoggedIn(house.Url);
        house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, OtherDevice);

        var seen = new List<string>();
        // The condition also records: each evaluation adds the label's text if it differs from the
        // last one seen, so a number shown over many frames is listed once. The wait ends when the
        // login page is up and the label is gone.
        rig.WaitFor(() =>
        {
            if (rig.Ui.Find(ForceLogoutUIManager.TimeInfoTextName) is { } label && rig.Shown(label.Name) &&
                rig.Text(label.Name) is var text && (seen.Count == 0 || seen[^1] != text))
                seen.Add(text);
            return rig.LoginPageShown && rig.Ui.Find(ForceLogoutUIManager.TimeInfoTextName) is null;
        }, "the countdown and the login page", 30);

        Assert.Equal(["LOG OUT IN 5...", "LOG OUT IN 4...", "LOG OUT IN 3...", "LOG OUT IN 2...", "LOG OUT IN 1..."], seen);
        Assert.True(rig.SessionLogged("Received device-forceLogout event: "));
        Assert.True(rig.SessionLogged("reason=new_device_login"));
        Assert.False(File.Exists(rig.LoginFile));
        Assert.Equal("", rig.Gs.LoginData.token);
        Assert.Equal(OtherDevice, (string)house.Account(HouseServer.AllGamesAccount)["deviceId"]!);
    }

    [Fact]
    public void After_a_house_restart_the_global_connection_comes_back_and_the_session_is_still_valid()
    {
        using var rig = LoggedIn(house.Url);
        string token = rig.Gs.LoginData.token;
        // The first connection has already logged this line, so only a higher count proves a new
        // one.
        int connects = rig.SessionLogCount("Global socket CONNECTED.");
        int validations = rig.SessionLogCount("Session validation OK.");

        house.Restart();
        // Waiting for the loss first ensures that the recovery below is not judged on the old
        // connection.
        rig.WaitFor(() => rig.SessionLogCount("Global socket DISCONNECTED: ") > 0, "the global connection to notice the restart");
        // "RECONNECTED" is raised on the socket's thread just after "CONNECTED": wait for both.
        rig.WaitFor(() => rig.Gs.IsGlobalSocketConnected && rig.SessionLogCount("Global socket CONNECTED.") > connects
                && rig.SessionLogged("Global socket RECONNECTED after attempt "),
            "the global connection to come back by itself", 30);

        rig.AdvanceClock(PastCooldown);
        rig.WaitFor(() => rig.SessionLogCount("Session validation OK.") > validations, "the next session check");
        Assert.True(rig.LobbyShown);
        Assert.Equal(token, rig.Gs.LoginData.token);
        Assert.True(File.Exists(rig.LoginFile));
        Assert.False(rig.Gs.IsForceLogoutInProgress);
        // Asks the house directly, so the session is confirmed on its side too and not only in the
        // terminal's memory.
        Assert.Equal(200, house.Profile(token).Status);
    }
}
