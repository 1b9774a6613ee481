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
    private readonly SessionHost m_S = new();
    private readonly GS m_Gs;
    private readonly Caller m_Caller;

    public BackendRequestTests()
    {
        m_Gs = m_S.CreateGS(g => g._internetAlertPopup = InternetAlertManager.Template());
        m_Caller = new GameObject("Screen").AddComponent<Caller>();
        m_Caller.Session = m_Gs;
    }

    public void Dispose() => m_S.Dispose();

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
        m_S.Bind();
        m_Caller.Send(request, authenticated);
    }

    private BackendReply Send(bool authenticated = true, WebRequest? request = null)
    {
        Start(request ?? WebRequest.Post(Url, "[]"), authenticated);
        Assert.True(m_S.Pump(() => m_Caller.Finished));
        return m_Caller.Reply!;
    }

    [Fact]
    public void Success_sends_the_bearer_token()
    {
        m_Gs.SaveLoginData("1234567890", "tok-1");
        m_S.Http.Respond("POST", Url, 200, "{\"ok\":true}");
        var reply = Send();
        Assert.Equal(BackendOutcome.Success, reply.Outcome);
        Assert.Equal("{\"ok\":true}", reply.Body);
        Assert.Equal("Bearer tok-1", Assert.Single(m_S.Http.Requests).GetHeader("Authorization"));
    }

    [Fact]
    public void Offline_shows_the_no_internet_popup_under_the_caller_and_sends_nothing()
    {
        m_Gs.SaveLoginData("1234567890", "tok-1");
        m_S.Platform.InternetReachability = NetworkReachability.NotReachable;
        var reply = Send();
        Assert.Equal(BackendOutcome.NoInternet, reply.Outcome);
        Assert.Empty(m_S.Http.Requests);
        Assert.NotNull(m_Caller.gameObject.GetComponentInChildren<InternetAlertManager>());
    }

    [Fact]
    public void An_authenticated_call_without_a_token_is_not_sent()
    {
        var reply = Send();
        Assert.Equal(BackendOutcome.NoToken, reply.Outcome);
        Assert.Empty(m_S.Http.Requests);
        Assert.True(m_S.DevLogged("No token found!"));
    }

    [Theory]
    [InlineData(500, "{\"message\":\"Betting closed\"}", BackendOutcome.Failed, "Betting closed")]
    [InlineData(401, "{\"message\":\"jwt expired\"}", BackendOutcome.SessionEnded, "jwt expired")]
    [InlineData(403, "{\"message\":\"Your account is deleted\"}", BackendOutcome.SessionEnded, "Your account is deleted")]
    [InlineData(400, "<html>bad</html>", BackendOutcome.Failed, "Something went wrong!")]
    public void Failures_are_logged_and_checked_for_the_session(int status, string body, BackendOutcome outcome, string message)
    {
        m_Gs.SaveLoginData("1234567890", "tok-1");
        m_S.Http.Respond("POST", Url, status, body);
        var reply = Send();
        Assert.Equal(outcome, reply.Outcome);
        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(message, reply.Message);
        Assert.True(m_S.DevLogged("BID FAILED: "));
        Assert.True(m_S.DevLogged("SERVER RESPONSE " + body));
        Assert.Equal(outcome == BackendOutcome.SessionEnded, m_Gs.HasExecutedForceLogout);
    }

    [Fact]
    public void A_401_on_a_call_without_a_token_does_not_end_the_session()
    {
        m_Gs.SaveLoginData("1234567890", "tok-1");
        m_S.Http.Respond("POST", Url, 401, "{\"message\":\"Invalid credentials\"}");
        var reply = Send(authenticated: false);
        Assert.Equal(BackendOutcome.Failed, reply.Outcome);
        Assert.False(m_Gs.IsForceLogoutInProgress);
    }

    [Fact]
    public void Server_down_is_a_failure_with_status_zero()
    {
        m_Gs.SaveLoginData("1234567890", "tok-1");
        m_S.Http.Fail("POST", Url);
        var reply = Send();
        Assert.Equal(BackendOutcome.Failed, reply.Outcome);
        Assert.Equal(0, reply.StatusCode);
    }

    [Fact]
    public void A_reply_after_the_screen_is_gone_has_no_effect()
    {
        m_Gs.SaveLoginData("1234567890", "tok-1");
        var release = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_S.Http.Respond("POST", Url, (_, _) => release.Task);
        Start(WebRequest.Post(Url, "[]"), authenticated: true);
        Assert.True(m_S.Pump(() => m_S.Http.Requests.Count == 1));
        Objects.Destroy(m_Caller.gameObject);
        release.SetResult(FakeHttpHandler.Reply(401, "{}"));
        // The late reply reaches the routine, which then ends without using it.
        Assert.True(m_S.Pump(() => m_Caller.Ended, seconds: 30));
        m_S.StepSeconds(0.5f);
        Assert.False(m_Caller.Finished);
        Assert.False(m_Gs.IsForceLogoutInProgress);
        Assert.DoesNotContain(m_S.DevLog, l => l.Contains("routine failed", StringComparison.Ordinal));
    }
}
