/*
 * Checks when GS asks the server whether the login still holds, and which answers end it. With a
 * token and a network, GS sends a GET to the profile URL from its frames, one at a time and about
 * 30 s apart at the least. A rejected token or another device's id in the reply runs the forced
 * logout, which clears the login and loads Dash; network failures and unreadable profiles keep the
 * session. Tests set the fake reply first, then step or pump the host so that requests and frames
 * can advance.
 */
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsSessionTests : IDisposable
{
    private const string Token = "session-token-1";
    /// <summary>
    /// The id differs in case and ends in a space, so it passes as this device only if the
    /// comparison trims and ignores case.
    /// </summary>
    private const string SameDevice = "{\"statusCode\":200,\"status\":1,\"data\":{\"user\":{\"acnumber\":\"1234567890\",\"coins\":5,\"deviceId\":\"DEVICE-THIS-0001 \"}}}";
    private const string OtherDevice = "{\"data\":{\"user\":{\"deviceId\":\"device-new-0002-abcdef\"}}}";

    private readonly SessionHost m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// Runs no frame itself, so a test can still change replies before the first validation goes
    /// out.
    /// </summary>
    private GS LoggedIn()
    {
        var gs = m_S.CreateGS();
        gs.SaveLoginData("1234567890", Token);
        return gs;
    }

    /// <summary>
    /// Needs both conditions: the count alone is reached while the request is still in flight, and
    /// the flag alone is also false before the first one starts.
    /// </summary>
    private void WaitIdle(GS gs, int requests) =>
        Assert.True(m_S.Pump(() => m_S.Requests(SessionHost.ProfileUrl) >= requests && !gs.IsValidatingSession));

    [Fact]
    public void First_frame_with_a_token_validates_with_the_bearer_header()
    {
        m_S.ProfileReply(200, SameDevice);
        var gs = LoggedIn();
        WaitIdle(gs, 1);

        var request = Assert.Single(m_S.Http.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("Bearer " + Token, request.GetHeader("Authorization"));
        Assert.True(m_S.SessionLogged("Session validation OK."));
        Assert.False(gs.IsForceLogoutInProgress);
    }

    [Theory]
    [InlineData(false, true)]  // no token
    [InlineData(true, false)]  // no network
    public void Nothing_is_sent_without_token_or_network(bool token, bool network)
    {
        m_S.ProfileReply(200, SameDevice);
        var gs = m_S.CreateGS();
        if (token) gs.SaveLoginData("1234567890", Token);
        if (!network) m_S.Platform.InternetReachability = NetworkReachability.NotReachable;
        m_S.StepSeconds(2);
        Assert.Empty(m_S.Http.Requests);
    }

    [Fact]
    public void A_failed_validation_waits_for_the_cooldown_from_its_start()
    {
        m_S.Http.Fail("GET", SessionHost.ProfileUrl);
        var gs = LoggedIn();
        WaitIdle(gs, 1);
        // Code 0 means that no HTTP answer arrived. That says nothing about the token, so the
        // session must survive it.
        Assert.Contains(m_S.SessionLog, l => l.StartsWith("Session validation failed: code=0 error=", StringComparison.Ordinal));

        // 28 s is still inside the cooldown; the next 2.5 s bring the total to 30.5 s and let the
        // second request out.
        m_S.StepSeconds(28f);
        Assert.Equal(1, m_S.Requests(SessionHost.ProfileUrl));
        m_S.StepSeconds(2.5f);
        WaitIdle(gs, 2);
        Assert.Equal(2, m_S.Requests(SessionHost.ProfileUrl));
        Assert.False(gs.HasExecutedForceLogout);
    }

    [Fact]
    public void Validations_never_overlap()
    {
        // Holds the first reply back until the test releases it. The option keeps SetResult from
        // running the waiting code inline on the test's own thread.
        var reply = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_S.Http.Respond("GET", SessionHost.ProfileUrl, (_, _) => reply.Task);
        var gs = LoggedIn();
        Assert.True(m_S.Pump(() => m_S.Requests(SessionHost.ProfileUrl) == 1));

        m_S.StepSeconds(65f); // two cooldowns pass while the first is still in flight
        Assert.Equal(1, m_S.Requests(SessionHost.ProfileUrl));
        Assert.True(gs.IsValidatingSession);

        // Replaced before the held reply is released, because the next validation follows at once
        // and would otherwise be given the same, already used response object.
        m_S.ProfileReply(200, SameDevice);
        reply.SetResult(FakeHttpHandler.Reply(200, SameDevice));
        // The cooldown counts from the start of the stuck one, so the next starts right after.
        WaitIdle(gs, 2);
    }

    [Fact]
    public void Pause_and_focus_ask_for_a_validation_but_the_cooldown_holds()
    {
        m_S.ProfileReply(200, SameDevice);
        var gs = LoggedIn();
        WaitIdle(gs, 1);
        // Both signals mean the app is back in front, and both come within the cooldown, so the
        // count must stay at 1.
        Engine.Hosting.GameLoop.NotifyFocus(true);
        Engine.Hosting.GameLoop.NotifyPause(false);
        m_S.Step(5);
        Assert.Equal(1, m_S.Requests(SessionHost.ProfileUrl));
    }

    /// <summary>
    /// A 401 ends the session only if the request carried the token; without it, it is just a
    /// failed login. A 403 depends on the body: a deleted account ends the session with or without
    /// the token, a plain "Forbidden" does not. The same text under a 500 is ignored.
    /// </summary>
    public static TheoryData<int, string, bool, bool> ExpiryCases => new()
    {
        // status, body, bearer sent, session ends
        { 401, "{\"message\":\"jwt expired\"}", true, true },
        { 401, "{\"message\":\"Invalid credentials\"}", false, false },
        { 403, "{\"message\":\"Your account is deleted\"}", false, true },
        { 403, "{\"message\":\"Your account is deleted\"}", true, true },
        { 403, "{\"message\":\"Forbidden\"}", true, false },
        { 500, "{\"message\":\"Your account is deleted\"}", true, false },
        { 404, "", true, false },
    };

    [Theory]
    [MemberData(nameof(ExpiryCases))]
    public void CheckSessionExpired(int status, string body, bool bearer, bool ends)
    {
        const string url = SessionHost.Url + "api/users/login";
        m_S.Http.Respond("POST", url, status, body);
        var gs = LoggedIn();
        var request = WebRequest.Post(url, "{}");
        if (bearer) BackendRequest.AddBearer(request, Token);
        var send = request.SendAsync();
        Assert.True(m_S.Pump(() => send.IsCompleted));

        Assert.Equal(ends, gs.CheckSessionExpired(request));
        // The logout has run by the time the call returns: the flag is set and the file is gone.
        // The change to Dash is checked only after further frames.
        Assert.Equal(ends, gs.HasExecutedForceLogout);
        Assert.Equal(!ends, File.Exists(m_S.LoginFile));
        m_S.Step(3);
        Assert.Equal(ends ? 1 : 0, m_S.DashLoads);
    }

    [Fact]
    public void CheckSessionExpired_of_nothing_is_false() => Assert.False(m_S.CreateGS().CheckSessionExpired(null));

    [Fact]
    public void Validation_401_logs_out_and_returns_to_the_lobby()
    {
        m_S.ProfileReply(401, "{\"message\":\"Unauthorized\"}");
        var gs = LoggedIn();
        Assert.True(m_S.Pump(() => m_S.DashLoads == 1));
        Assert.True(m_S.SessionLogged("401 on authenticated call - session no longer valid. Server said: {\"message\":\"Unauthorized\"}"));
        Assert.True(m_S.SessionLogged("ExecuteForceLogout: cleaning up session and returning to Dash."));
        Assert.Equal("", gs.LoginData.token);
        Assert.False(File.Exists(m_S.LoginFile));
    }

    /// <summary>
    /// A missing, empty or unreadable device id is not proof of another device, so the check
    /// returns true and starts nothing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"data\":null}")]
    [InlineData("{\"data\":{\"user\":{\"deviceId\":\"\"}}}")]
    [InlineData(SameDevice)]
    public void Profiles_that_do_not_name_another_device_keep_the_session(string body)
    {
        var gs = LoggedIn();
        Assert.True(gs.CheckStillThisDevice(body));
        Assert.False(gs.IsForceLogoutInProgress);
    }

    [Fact]
    public void Another_device_in_the_profile_forces_the_logout()
    {
        m_S.ProfileReply(200, OtherDevice);
        var gs = LoggedIn();
        Assert.True(m_S.Pump(() => m_S.DashLoads == 1));

        // Both ids are cut to eight characters, so device-new-0002-abcdef appears as device-n...
        // in the log.
        Assert.True(m_S.SessionLogged("This ID logged in on another device (server device device-n..., this device device-t...): logging out."));
        // Status 200 is not enough: the device check has to pass before the validation is logged
        // as OK.
        Assert.False(m_S.SessionLogged("Session validation OK."));
        Assert.True(m_S.DevLogged("Logged in from a new device! " + GS.DeviceChangedMessage));
        Assert.False(gs.CheckStillThisDevice(SameDevice)); // a forced logout has started
    }
}
