/*
 * Runs the symbol game's API client against a fake HTTP handler and checks how replies, missing
 * settings and network failures turn into results. Run configures a new client, starts one call
 * and steps the headless host until its task ends. The handler is shared within a test, so its
 * request list shows what was really sent.
 */
using Engine.Hosting;
using Engine.Net;
using Engine.Net.Testing;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

public sealed class ApiClientTests : IDisposable
{
    private readonly FakeHttpHandler _http = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The transport is static, so it has to be in place before a client makes its first call.
    /// </summary>
    public ApiClientTests() => WebRequest.Transport = _http;

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The base URL ends in /api and the client's paths begin with api/ too, which is why the
    /// expected URLs contain /api/api/.
    /// </summary>
    private TamselApiResult Run(Func<TamselApiClient, Task<TamselApiResult>> call, string baseUrl = "http://h.test/api", string token = "t")
    {
        var client = new TamselApiClient();
        client.Configure(baseUrl, token);
        var task = call(client);
        Assert.True(_host.UntilReal(() => task.IsCompleted));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A 2xx status fails just when success is the boolean false. The string "false", a body that
    /// is not JSON and an empty body all leave it a success, while a 500 fails even with success
    /// true.
    /// </summary>
    public static TheoryData<int, string, bool> OkCases => new()
    {
        { 200, "{\"success\":true}", true },
        { 200, "{\"success\":false,\"message\":\"no\"}", false },
        { 200, "{\"success\":\"false\"}", true },
        { 200, "not json", true },
        { 201, "", true },
        { 500, "{\"success\":true}", false },
    };

    [Theory]
    [MemberData(nameof(OkCases))]
    public void A_2xx_with_success_false_is_a_failure_and_only_a_boolean_counts(int status, string body, bool ok)
    {
        _http.Respond("POST", "http://h.test/api/api/tamsel/users/claim-winnings", status, body);
        var result = Run(c => c.ClaimWinnings());
        Assert.Equal((ok, (long)status), (result.Ok, result.Code));
        Assert.Equal("{}", _http.Requests[0].Body);
    }

    [Fact]
    public void Without_a_server_or_a_token_nothing_is_sent()
    {
        var noServer = Run(c => c.ClaimWinnings(), baseUrl: "");
        Assert.Equal((false, 0L, "No server URL", true), (noServer.Ok, noServer.Code, noServer.Text, noServer.Json is null));
        // A bid without a token is answered locally with 401, but the round status below may be
        // asked without one and goes out with no Authorization header.
        var noToken = Run(c => c.PlaceBid("app", new Dictionary<int, int> { [1] = 5 }), token: "");
        Assert.Equal((false, 401L, "Please log in to play"), (noToken.Ok, noToken.Code, noToken.Message("")));
        var status = Run(c => c.GetRoundStatus("web"), token: "");
        Assert.Equal(0L, status.Code);
        // One request in total proves that the first two calls stopped before the transport.
        Assert.Single(_http.Requests);
        Assert.Equal("http://h.test/api/api/tamsel/round-status?platform=web", _http.Requests[0].Url);
        Assert.Null(_http.Requests[0].GetHeader("Authorization"));
    }

    [Fact]
    public void A_network_failure_is_a_result_not_an_exception()
    {
        // The negative round number goes into the query unchanged, and the failure comes back as
        // code 0.
        _http.Fail("GET", "http://h.test/api/api/tamsel/users/round-win?platform=app&roundNumber=-3");
        var result = Run(c => c.GetRoundWin("app", -3));
        Assert.Equal((false, 0L), (result.Ok, result.Code));
    }
}
