using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.UI;

namespace OrvikApp.Tests.Core;

public sealed class BackendRequestTests : IDisposable
{
    private const string Url = SessionHost.Url + "pv1/api/bid";
    private readonly SessionHost _s = new();
    private readonly GS _gs;
    private readonly Caller _caller;

    public BackendRequestTests()
    {
        _gs = _s.CreateGS(g => g._internetAlertPopup = InternetAlertManager.Template());
        _caller = new GameObject("Screen").AddComponent<Caller>();
        _caller.Session = _gs;
    }

    public void Dispose() => _s.Dispose();

    private sealed class Caller : Behaviour
    {
        public GS? Session;
        public BackendReply? Reply;
        public bool Finished;
        public bool Ended;

        public void Send(WebRequest request, bool authenticated) => StartRoutine(async _ =>
        {
            try
            {
                Reply = await BackendRequest.SendAsync(this, Session!, request, authenticated, "BID FAILED", leave: CancellationToken.None);
                Finished = true;
            }
            finally
            {
                Ended = true;
            }
        });
    }

    // The routine must resume on the loop's context, not on the one xunit puts on the test thread:
    // work posted to xunit's context and never run holds the test run open for good.
    private void Start(WebRequest request, bool authenticated)
    {
        _s.Bind();
        _caller.Send(request, authenticated);
    }

    private BackendReply Send(bool authenticated = true, WebRequest? request = null)
    {
        Start(request ?? WebRequest.Post(Url, "[]"), authenticated);
        Assert.True(_s.Pump(() => _caller.Finished));
        return _caller.Reply!;
    }

    [Fact]
    public void Success_sends_the_bearer_token()
    {
        _gs.SaveLoginData("1234567890", "tok-1");
        _s.Http.Respond("POST", Url, 200, "{\"ok\":true}");
        var reply = Send();
        Assert.Equal(BackendOutcome.Success, reply.Outcome);
        Assert.Equal("{\"ok\":true}", reply.Body);
        Assert.Equal("Bearer tok-1", Assert.Single(_s.Http.Requests).GetHeader("Authorization"));
    }

    [Fact]
    public void Offline_shows_the_no_internet_popup_under_the_caller_and_sends_nothing()
    {
        _gs.SaveLoginData("1234567890", "tok-1");
        _s.Platform.InternetReachability = NetworkReachability.NotReachable;
        var reply = Send();
        Assert.Equal(BackendOutcome.NoInternet, reply.Outcome);
        Assert.Empty(_s.Http.Requests);
        Assert.NotNull(_caller.gameObject.GetComponentInChildren<InternetAlertManager>());
    }

    [Fact]
    public void An_authenticated_call_without_a_token_is_not_sent()
    {
        var reply = Send();
        Assert.Equal(BackendOutcome.NoToken, reply.Outcome);
        Assert.Empty(_s.Http.Requests);
        Assert.True(_s.DevLogged("No token found!"));
    }

    [Theory]
    [InlineData(500, "{\"message\":\"Betting closed\"}", BackendOutcome.Failed, "Betting closed")]
    [InlineData(401, "{\"message\":\"jwt expired\"}", BackendOutcome.SessionEnded, "jwt expired")]
    [InlineData(403, "{\"message\":\"Your account is deleted\"}", BackendOutcome.SessionEnded, "Your account is deleted")]
    [InlineData(400, "<html>bad</html>", BackendOutcome.Failed, "Something went wrong!")]
    public void Failures_are_logged_and_checked_for_the_session(int status, string body, BackendOutcome outcome, string message)
    {
        _gs.SaveLoginData("1234567890", "tok-1");
        _s.Http.Respond("POST", Url, status, body);
        var reply = Send();
        Assert.Equal(outcome, reply.Outcome);
        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(message, reply.Message);
        Assert.True(_s.DevLogged("BID FAILED: "));
        Assert.True(_s.DevLogged("SERVER RESPONSE " + body));
        Assert.Equal(outcome == BackendOutcome.SessionEnded, _gs.HasExecutedForceLogout);
    }

    [Fact]
    public void A_401_on_a_call_without_a_token_does_not_end_the_session()
    {
        _gs.SaveLoginData("1234567890", "tok-1");
        _s.Http.Respond("POST", Url, 401, "{\"message\":\"Invalid credentials\"}");
        var reply = Send(authenticated: false);
        Assert.Equal(BackendOutcome.Failed, reply.Outcome);
        Assert.False(_gs.IsForceLogoutInProgress);
    }

    [Fact]
    public void Server_down_is_a_failure_with_status_zero()
    {
        _gs.SaveLoginData("1234567890", "tok-1");
        _s.Http.Fail("POST", Url);
        var reply = Send();
        Assert.Equal(BackendOutcome.Failed, reply.Outcome);
        Assert.Equal(0, reply.StatusCode);
    }

    [Fact]
    public void A_reply_after_the_screen_is_gone_has_no_effect()
    {
        _gs.SaveLoginData("1234567890", "tok-1");
        var release = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _s.Http.Respond("POST", Url, (_, _) => release.Task);
        Start(WebRequest.Post(Url, "[]"), authenticated: true);
        Assert.True(_s.Pump(() => _s.Http.Requests.Count == 1));
        Objects.Destroy(_caller.gameObject);
        release.SetResult(FakeHttpHandler.Reply(401, "{}"));
        // The late reply reaches the routine, which then ends without using it.
        Assert.True(_s.Pump(() => _caller.Ended, seconds: 30));
        _s.StepSeconds(0.5f);
        Assert.False(_caller.Finished);
        Assert.False(_gs.IsForceLogoutInProgress);
        Assert.DoesNotContain(_s.DevLog, l => l.Contains("routine failed", StringComparison.Ordinal));
    }
}
