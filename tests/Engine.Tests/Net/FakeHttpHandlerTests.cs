/*
 * Pins down what game code sees when real WebRequest objects send through the in-memory
 * FakeHttpHandler. Each test registers answers by method and URL, sends requests, and then checks
 * both the responses and the handler's record of what was sent. The constructor installs the
 * handler in a new world before each test, so no server is involved.
 */
using Engine.Hosting;
using Engine.Net;
using Engine.Net.Testing;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

public sealed class FakeHttpHandlerTests
{
    private readonly FakeHttpHandler _fake = new();

    public FakeHttpHandlerTests()
    {
        // The transport belongs to the current world, so a world must be current before the next
        // line sets it.
        new EngineWorld().MakeCurrent();
        WebRequest.Transport = _fake;
    }

    [Fact]
    public async Task Answers_by_method_and_url_and_records_what_was_sent()
    {
        _fake.Respond("GET", "http://backend/api/users/profile", 200, "{\"status\":1}");
        // The status depends on the body, so the 201 checked below proves that the body reached
        // the handler.
        _fake.Respond("POST", "http://backend/pv1/api/bid", request =>
            FakeHttpHandler.Reply(request.Body.Contains("\"amount\":5", StringComparison.Ordinal) ? 201 : 400, "{}"));

        using var profile = WebRequest.Get("http://backend/api/users/profile");
        profile.SetRequestHeader("Authorization", "Bearer t0k");
        using var bid = WebRequest.Post("http://backend/pv1/api/bid", "{\"amount\":5}");
        // This URL is registered for GET only, so the POST finds no answer and ends as a
        // connection error with status 0.
        using var other = WebRequest.Post("http://backend/api/users/profile", "{}");

        Assert.Equal("{\"status\":1}", (await profile.SendAsync()).Text);
        Assert.Equal(201, (await bid.SendAsync()).StatusCode);
        var unmatched = await other.SendAsync();

        Assert.Equal(0, unmatched.StatusCode);
        Assert.Equal(WebResult.ConnectionError, unmatched.Result);
        // The unmatched request is recorded as well, in the order of sending.
        Assert.Equal(["GET http://backend/api/users/profile", "POST http://backend/pv1/api/bid", "POST http://backend/api/users/profile"],
            _fake.Requests.Select(r => r.ToString()));
        Assert.Equal("Bearer t0k", _fake.Requests[0].GetHeader("authorization"));
        // The test never sets this header; WebRequest.Post adds it.
        Assert.Equal("application/json", _fake.Requests[1].GetHeader("Content-Type"));
        Assert.Equal("{\"amount\":5}", _fake.Requests[1].Body);
    }

    [Fact]
    public async Task The_latest_answer_wins_and_failures_look_like_an_unreachable_server()
    {
        const string url = "http://backend/api/app-settings";
        _fake.Respond("GET", url, 500, "first");
        // Replaces the answer above although the method is in lower case, so 404 is expected and
        // not 500.
        _fake.Respond("get", url, 404, "{\"message\":\"gone\"}");
        using var first = WebRequest.Get(url);
        var answered = await first.SendAsync();

        _fake.Fail("GET", url, "Name or service not known");
        using var second = WebRequest.Get(url);
        var failed = await second.SendAsync();

        // A 404 is still a reply, so its body is kept; a failure has no reply and gives status 0.
        Assert.Equal((404, WebResult.ProtocolError, "{\"message\":\"gone\"}"), (answered.StatusCode, answered.Result, answered.Text));
        Assert.Equal((0, WebResult.ConnectionError), (failed.StatusCode, failed.Result));
        Assert.Contains("Name or service not known", failed.Error);
    }

    [Fact]
    public async Task A_held_answer_runs_into_the_request_time_out()
    {
        _fake.Respond("GET", "http://backend/api/tamsel/state", async (_, token) =>
        {
            // Ends only when the request's 100 ms time-out cancels the token, so the reply below
            // it is never made.
            await Task.Delay(Timeout.Infinite, token);
            return FakeHttpHandler.Reply(200);
        });
        using var request = WebRequest.Get("http://backend/api/tamsel/state");
        request.Timeout = TimeSpan.FromMilliseconds(100);

        var response = await request.SendAsync();

        Assert.Equal("Request timeout", response.Error);
    }
}
