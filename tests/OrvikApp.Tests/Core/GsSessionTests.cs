/*
 * Tests how GS decides whether a saved session still holds. It validates with a GET on the profile
 * URL, first on a frame that has both token and network, and then no sooner than a cooldown of
 * about 30 s counted from the start of the last try. CheckSessionExpired judges a reply by status
 * and body, and CheckStillThisDevice compares the device id in a profile; either can start the
 * forced logout. Requests are asynchronous, so tests wait with Pump until a condition holds.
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
    /// The device id is in upper case with a trailing space, yet must count as this device, so the
    /// comparison has to ignore case and outer blanks.
    /// </summary>
    private const string SameDevice = "{\"statusCode\":200,\"status\":1,\"data\":{\"user\":{\"acnumber\":\"1234567890\",\"coins\":5,\"deviceId\":\"DEVICE-THIS-0001 \"}}}";
    private const string OtherDevice = "{\"data\":{\"user\":{\"deviceId\":\"device-new-0002-abcdef\"}}}";

    private readonly SessionHost _s = new();

    public void Dispose() => _s.Dispose();

    private GS LoggedIn()
    {
        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", Token);
        return gs;
    }

    /// <summary>
    /// Both conditions are needed: the count is reached while the reply is still pending, and GS is
    /// also idle before the request has gone out.
    /// </summary>
    private void WaitIdle(GS gs, int requests) =>
        Assert.True(_s.Pump(() => _s.Requests(SessionHost.ProfileUrl) >= requests && !gs.IsValidatingSession));

    [Fact]
    public void First_frame_with_a_token_validates_with_the_bearer_header()
    {
        _s.ProfileReply(200, SameDevice);
        var gs = LoggedIn();
        WaitIdle(gs, 1);

        var request = Assert.Single(_s.Http.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("Bearer " + Token, request.GetHeader("Authorization"));
        Assert.True(_s.SessionLogged("Session validation OK."));
        Assert.False(gs.IsForceLogoutInProgress);
    }

    [Theory]
    [InlineData(false, true)]  // no token
    [InlineData(true, false)]  // no network
    public void Nothing_is_sent_without_token_or_network(bool token, bool network)
    {
        _s.ProfileReply(200, SameDevice);
        var gs = _s.CreateGS();
        if (token) gs.SaveLoginData("1234567890", Token);
        if (!network) _s.Platform.InternetReachability = NetworkReachability.NotReachable;
        // Spans many frames, so a validation that was merely late would still show up.
        _s.StepSeconds(2);
        Assert.Empty(_s.Http.Requests);
    }

    [Fact]
    public void A_failed_validation_waits_for_the_cooldown_from_its_start()
    {
        _s.Http.Fail("GET", SessionHost.ProfileUrl);
        var gs = LoggedIn();
        WaitIdle(gs, 1);
        Assert.Contains(_s.SessionLog, l => l.StartsWith("Session validation failed: code=0 error=", StringComparison.Ordinal));

        // 28 s is inside the cooldown and the next 2.5 s go past 30 s, so the second request falls
        // between the two checks. A network failure gives code 0 and does not end the session.
        _s.StepSeconds(28f);
        Assert.Equal(1, _s.Requests(SessionHost.ProfileUrl));
        _s.StepSeconds(2.5f);
        WaitIdle(gs, 2);
        Assert.Equal(2, _s.Requests(SessionHost.ProfileUrl));
        Assert.False(gs.HasExecutedForceLogout);
    }

    [Fact]
    public void Validations_never_overlap()
    {
        // Holds the reply open until SetResult. The option keeps the waiting code from running
        // inside the SetResult call.
        var reply = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _s.Http.Respond("GET", SessionHost.ProfileUrl, (_, _) => reply.Task);
        var gs = LoggedIn();
        Assert.True(_s.Pump(() => _s.Requests(SessionHost.ProfileUrl) == 1));

        _s.StepSeconds(65f); // two cooldowns pass while the first is still in flight
        Assert.Equal(1, _s.Requests(SessionHost.ProfileUrl));
        Assert.True(gs.IsValidatingSession);

        // Set before the first reply is released, so the second request gets its own answer and
        // not the held task again.
        _s.ProfileReply(200, SameDevice);
        reply.SetResult(FakeHttpHandler.Reply(200, SameDevice));
        // The cooldown counts from the start of the stuck one, so the next starts right after.
        WaitIdle(gs, 2);
    }

    [Fact]
    public void Pause_and_focus_ask_for_a_validation_but_the_cooldown_holds()
    {
        _s.ProfileReply(200, SameDevice);
        var gs = LoggedIn();
        WaitIdle(gs, 1);
        // Both signals arrive just after a finished validation, so the request count has to stay
        // at 1.
        Engine.Hosting.GameLoop.NotifyFocus(true);
        Engine.Hosting.GameLoop.NotifyPause(false);
        _s.Step(5);
        Assert.Equal(1, _s.Requests(SessionHost.ProfileUrl));
    }

    /// <summary>
    /// A 401 ends the session only if the token was sent, since a login with a wrong password
    /// returns 401 too. A 403 ends it, with or without the token, when the body says the account is
    /// deleted. The same text under a 500 does not count, nor does another 403 or a 404.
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
        _s.Http.Respond("POST", url, status, body);
        var gs = LoggedIn();
        var request = WebRequest.Post(url, "{}");
        if (bearer) BackendRequest.AddBearer(request, Token);
        var send = request.SendAsync();
        // The check reads status and body, so the request must be complete first.
        Assert.True(_s.Pump(() => send.IsCompleted));

        Assert.Equal(ends, gs.CheckSessionExpired(request));
        Assert.Equal(ends, gs.HasExecutedForceLogout);
        // The login file is deleted exactly when the session ends.
        Assert.Equal(!ends, File.Exists(_s.LoginFile));
        _s.Step(3);
        Assert.Equal(ends ? 1 : 0, _s.DashLoads);
    }

    /// <summary>
    /// With no request there is nothing to judge, so the session is kept.
    /// </summary>
    [Fact]
    public void CheckSessionExpired_of_nothing_is_false() => Assert.False(_s.CreateGS().CheckSessionExpired(null));

    [Fact]
    public void Validation_401_logs_out_and_returns_to_the_lobby()
    {
        _s.ProfileReply(401, "{\"message\":\"Unauthorized\"}");
        var gs = LoggedIn();
        // Waits for the lobby load, the last step of the logout, so everything checked below has
        // already happened.
        Assert.True(_s.Pump(() => _s.DashLoads == 1));
        Assert.True(_s.SessionLogged("401 on authenticated call - session no longer valid. Server said: {\"message\":\"Unauthorized\"}"));
        Assert.True(_s.SessionLogged("ExecuteForceLogout: cleaning up session and returning to Dash."));
        Assert.Equal("", gs.LoginData.token);
        Assert.False(File.Exists(_s.LoginFile));
    }

    /// <summary>
    /// Only a device id that is present and different ends the session. Unreadable, empty or
    /// partial profiles count as this device, so a faulty reply does not log the player out.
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
        _s.ProfileReply(200, OtherDevice);
        var gs = LoggedIn();
        Assert.True(_s.Pump(() => _s.DashLoads == 1));

        // The ids are cut to their first eight characters, "device-new-0002-abcdef" to
        // "device-n...", so the log does not hold them in full.
        Assert.True(_s.SessionLogged("This ID logged in on another device (server device device-n..., this device device-t...): logging out."));
        Assert.False(_s.SessionLogged("Session validation OK."));
        Assert.True(_s.DevLogged("Logged in from a new device! " + GS.DeviceChangedMessage));
        Assert.False(gs.CheckStillThisDevice(SameDevice)); // a forced logout has started
    }
}
