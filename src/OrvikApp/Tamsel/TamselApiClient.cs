/*
 * Turns calls to the symbol game's server into TamselApiResult values. The public methods only
 * build a path and, for posts, a JSON body; Send does the rest, from the checks before the network
 * to reading the answer and judging success. Configure has to supply a base URL first, and a token
 * for the calls that need a login, or Send answers locally without a request. Failed calls that
 * carried a token are also shown to the table session, which decides whether the login has ended.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Net;
using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>
/// The symbol game's HTTP calls. Every call completes with a <see cref="TamselApiResult"/>; server and
/// network failures never throw. Awaited from the main loop, the result arrives on the main loop.
/// </summary>
public sealed class TamselApiClient
{
    public const string TamselPath = "api/tamsel/";
    public const string NoServerText = "No server URL";
    public const string NoTokenBody = "{\"message\":\"Please log in to play\"}";

    public int timeoutSeconds = 15;

    /// <summary>
    /// Static, so trace numbers run on across client instances and a send line can be paired with
    /// its done line.
    /// </summary>
    private static int s_TraceCounter;
    private string m_BaseUrl = "";
    private string m_Token = "";
    private readonly ITableSession? _session;
    private readonly string _endPoint;

    /// <summary>Calls under <paramref name="endPoint"/> (the mode's end point); 401s go to <paramref name="session"/>.</summary>
    public TamselApiClient(ITableSession? session = null, string endPoint = TamselPath)
    {
        _session = session;
        // The default covers only an omitted argument; an explicit null is caught here. Paths are
        // appended directly, so the end point must bring its own trailing slash.
        _endPoint = endPoint ?? TamselPath;
    }

    public bool HasToken => m_Token.Length > 0;

    public string BaseUrl => m_BaseUrl;

    /// <summary>
    /// May be called again, for instance with a new token; a request already sent keeps the URL and
    /// token it was built with.
    /// </summary>
    public void Configure(string? baseUrl, string? token)
    {
        var url = baseUrl ?? "";
        // Adds the slash that the relative paths lack. An empty URL stays empty, because Send
        // recognises the unconfigured state by its length.
        m_BaseUrl = url.Length > 0 && !url.EndsWith('/') ? url + "/" : url;
        m_Token = token ?? "";
    }

    public Task<TamselApiResult> GetRoundStatus(string platform, CancellationToken cancel = default) =>
        Send(HttpMethod.Get, _endPoint + "round-status?platform=" + platform, null, auth: false, cancel);

    public Task<TamselApiResult> PlaceBid(string platform, IEnumerable<KeyValuePair<int, int>> slip, CancellationToken cancel = default) =>
        PostBid(BidBody(platform, slip), cancel);

    /// <summary>Sends a bid body as it is (<see cref="BidBody"/>).</summary>
    public Task<TamselApiResult> PostBid(string body, CancellationToken cancel = default) =>
        Send(HttpMethod.Post, _endPoint + "bid", body, auth: true, cancel);

    public Task<TamselApiResult> GetRoundWin(string platform, long roundNumber, CancellationToken cancel = default) =>
        Send(HttpMethod.Get, _endPoint + "users/round-win?platform=" + platform + "&roundNumber=" +
            roundNumber.ToString(CultureInfo.InvariantCulture), null, auth: true, cancel);

    public Task<TamselApiResult> ClaimWinnings(CancellationToken cancel = default) =>
        Send(HttpMethod.Post, _endPoint + "users/claim-winnings", "{}", auth: true, cancel);

    /// <summary>
    /// Building the body through JsonObject escapes quotes and backslashes in the ticket text,
    /// which string concatenation would not.
    /// </summary>
    public Task<TamselApiResult> ScanTicket(string ticketId, CancellationToken cancel = default) =>
        Send(HttpMethod.Post, _endPoint + "ticket/scan", new JsonObject { ["ticketId"] = ticketId }.ToJsonString(), auth: true, cancel);

    /// <summary>The bid body, compact, keys in the backend's order; entries of 0 or less are left out.</summary>
    public static string BidBody(string platform, IEnumerable<KeyValuePair<int, int>> slip)
    {
        // Bets keep the order in which the slip enumerates. A slip of symbol 3 with 50 and symbol
        // 5 with 0 gives one bet, for symbol 3; an empty slip gives an empty "bets" array.
        var bets = new JsonArray();
        foreach (var (symbol, amount) in slip)
            if (amount > 0)
                bets.Add(new JsonObject { ["betType"] = "SYMBOL", ["symbol"] = symbol, ["amount"] = amount });
        return new JsonObject { ["platform"] = platform, ["bets"] = bets }.ToJsonString();
    }

    private async Task<TamselApiResult> Send(HttpMethod method, string path, string? body, bool auth, CancellationToken cancel)
    {
        var result = new TamselApiResult();
        if (m_BaseUrl.Length == 0)
        {
            result.Text = NoServerText;
            return result;
        }
        // Answers as the server would, with code 401 and a JSON message, so callers read the text
        // through Message as usual. The session is not asked here, so SessionExpired stays false.
        if (auth && m_Token.Length == 0)
        {
            result.Code = 401;
            result.Text = NoTokenBody;
            result.Json = ParseObject(NoTokenBody);
            return result;
        }

        using var request = body is null
            ? new WebRequest(method, m_BaseUrl + path)
            : new WebRequest(method, m_BaseUrl + path, Encoding.UTF8.GetBytes(body), BackendRequest.JsonContentType);
        if (auth)
            BackendRequest.AddBearer(request, m_Token);
        // At least one second, so a timeoutSeconds of zero or less still yields a positive
        // timeout.
        request.Timeout = TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds));

        // Counted for each request though only ticket calls are logged, so gaps in the logged
        // numbers are normal.
        var number = Interlocked.Increment(ref s_TraceCounter);
        var ticketCall = path.StartsWith(_endPoint + "ticket/", StringComparison.Ordinal);
        if (ticketCall)
            GameLog.Log(string.Format(CultureInfo.InvariantCulture, "[http #{0}] {1} {2} send", number, method.Method, path));

        // Cancelled only when the screen that asked is gone; that ends the caller's routine quietly.
        var response = await request.SendAsync(cancel);
        if (ticketCall)
            GameLog.Log(string.Format(CultureInfo.InvariantCulture, "[http #{0}] {1} {2} done {3} {4}",
                number, method.Method, path, response.StatusCode, response.Text));

        result.Code = response.StatusCode;
        result.Text = response.Text ?? "";
        result.Json = ParseObject(result.Text);
        // Only a JSON boolean counts. With "success" absent, of another type, or no JSON object at
        // all, the HTTP status alone decides; a 200 carrying "success": false ends up not Ok.
        var success = result.Json?["success"] is JsonValue flag && flag.GetValueKind() is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False
            ? flag.GetValue<bool>()
            : true;
        result.Ok = response.IsSuccess && success;
        if (!result.Ok)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Tamsel] {0} {1} -> {2} {3} {4}",
                method.Method, path, response.StatusCode, response.Error ?? "", Clip(result.Text)));
            // Needs the request itself, so it must run before the method returns and disposes it.
            // Calls sent without a token are not checked, since their failure says nothing about
            // the login.
            if (auth && _session is not null && _session.CheckSessionExpired(request))
                result.SessionExpired = true;
        }
        return result;
    }

    /// <summary>
    /// An array or a bare value also gives null, so callers see either a JSON object or nothing.
    /// </summary>
    private static JsonObject? ParseObject(string text) => Json.ParseNode(text) as JsonObject;

    // A broken server can answer with anything; the log keeps only the start.
    private static string Clip(string text) => text.Length <= 2000 ? text : text[..2000] + "...";
}
