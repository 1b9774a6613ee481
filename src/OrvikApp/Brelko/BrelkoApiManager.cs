using System.Text.Json;
using Engine.Logging;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>
/// The roulette's bet submission: the stakes document becomes the compact payload and goes to the bet
/// endpoints in order, the next one only on a 404, through the table's bid (one at a time, bounded in
/// time, a lost answer settled by the balance).
/// </summary>
public sealed class BrelkoApiManager : Behaviour
{
    public const string Prefix = "[BrelkoApiManager] ";
    public const string NotReachedText = "The bet did not reach the server.";
    private static readonly string[] _tokenHeaders = ["x-access-token", "token"];

    private ITableSession? _session;
    private TableBid? _bid;
    private string _urlEndPoint = "";
    private Action<string> _sessionLog = _ => { };

    /// <summary>A submission is on its way or its lost answer is being checked.</summary>
    public bool IsSubmitting => _bid?.IsBusy ?? false;

    /// <param name="urlEndPoint">The mode's URL end point (the second of the bet paths).</param>
    internal void Wire(ITableSession session, string urlEndPoint, Action<string> log, TableBid bid)
    {
        _bid = bid ?? throw new ArgumentNullException(nameof(bid));
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _urlEndPoint = urlEndPoint ?? "";
        _sessionLog = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// Sends the document; <paramref name="done"/> gets the outcome on the main loop, unless the scene
    /// ends first (twice for a lost answer: <see cref="BetSubmitOutcome.Unknown"/>, then
    /// <see cref="BetSubmitOutcome.Checked"/>). False (and nothing sent, nothing reported) while another
    /// submission runs.
    /// </summary>
    public bool SubmitBetJson(string? betJson, bool isAutoSubmit, Action<BetSubmitResult> done)
    {
        var bid = _bid ?? throw new InvalidOperationException("the roulette's bet calls were not wired by their table");
        var session = _session!;
        if (bid.IsBusy)
        {
            Log.Warning(Prefix + "A submission is already on its way; this one is not sent. autoSubmit=" + isAutoSubmit);
            return false;
        }
        if (string.IsNullOrWhiteSpace(betJson))
        {
            Log.Error(Prefix + "SubmitBetJson called with empty payload.");
            done(new BetSubmitResult(BetSubmitOutcome.NotSent, "Empty bet payload.", "", isAutoSubmit, 0));
            return true;
        }
        bool isAuto = isAutoSubmit;
        Log.Info(Prefix + "SubmitBet start | autoSubmit=" + isAuto);
        string? payload = BrelkoBetPayload.Build(betJson);
        if (payload is null)
        {
            Log.Warning(Prefix + "SubmitBet blocked: normalized payload is empty. autoSubmit=" + isAuto);
            done(new BetSubmitResult(BetSubmitOutcome.NotSent, "Invalid bet payload.", "", isAuto, 0));
            return true;
        }
        long total = TotalOf(payload);
        Log.Info(Prefix + "Normalized submit payload | autoSubmit=" + isAuto + " => " + payload);
        BetSubmitResult Result(BetSubmitOutcome outcome, string message, string reply = "") => new(outcome, message, reply, isAuto, total);
        var replies = new BidReplies
        {
            NotSent = why => done(Result(BetSubmitOutcome.NotSent,
                why == BidNotSent.NoInternet ? "No internet connection." : "Session token missing. Please login again.")),
            Accepted = answer =>
            {
                _sessionLog("RO BET ACCEPTED total=" + total + " auto=" + isAuto);
                done(Result(BetSubmitOutcome.Accepted, ExtractMessage(answer.Text, ""), answer.Text));
            },
            Refused = answer =>
            {
                string message = ExtractMessage(answer.Text, answer.Error ?? ("HTTP " + answer.StatusCode));
                if (isAuto && IsLockedRoundResponse(answer.Text)) Log.Info(Prefix + "Autosubmit skipped by server: " + message);
                _sessionLog("RO BET REFUSED total=" + total + " auto=" + isAuto + " msg=" + message);
                done(Result(BetSubmitOutcome.Refused, message, answer.Text));
            },
            SessionEnded = () => done(Result(BetSubmitOutcome.SessionEnded, "")),
            Checking = answer =>
            {
                _sessionLog("RO BET UNANSWERED total=" + total + " auto=" + isAuto);
                done(Result(BetSubmitOutcome.Unknown, "No answer from the server."));
            },
            // A server that said why (a 5xx with a message) is heard once the balance showed nothing landed.
            Settled = (check, answer) => done(Result(BetSubmitOutcome.Checked, ExtractMessage(answer.Text, NotReachedText), answer.Text) with { Check = check }),
        };
        var request = new BidRequest(payload, total, BrelkoBetPayload.BuildBetSubmitUrls(session.Url, _urlEndPoint))
        {
            TokenHeaders = _tokenHeaders,
            LogTag = Prefix,
        };
        return bid.Send(request, replies);
    }

    /// <summary>The reply's "message", or the fallback when there is none.</summary>
    public static string ExtractMessage(string? text, string fallback)
    {
        // Blank text, invalid JSON, a root that is not an object, and a missing, non-string or
        // blank "message" all give the fallback. So {"message":"Low balance"} yields Low balance,
        // while {"message":5} yields the fallback.
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("message", out var m)
                && m.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(m.GetString()))
                return m.GetString()!;
        }
        catch (JsonException)
        {
        }
        return fallback;
    }

    /// <summary>
    /// Only the JSON "message" is examined; a plain-text reply containing the phrase gives false,
    /// because the fallback is empty.
    /// </summary>
    public static bool IsLockedRoundResponse(string? text) => IsLockedMessage(ExtractMessage(text, ""));

    /// <summary>
    /// Recognises a locked round by wording, ignoring case, so it depends on the server keeping one
    /// of these phrases. Null gives false.
    /// </summary>
    public static bool IsLockedMessage(string? message) =>
        message is not null && (message.Contains("betting is locked", StringComparison.OrdinalIgnoreCase)
            || message.Contains("wait for the next round", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Expects a "bets" array whose entries each have a whole-number "amount", and throws
    /// otherwise, before any request is made. Amounts of 50 and 25 give 75.
    /// </summary>
    private static long TotalOf(string payload)
    {
        long total = 0;
        using var doc = JsonDocument.Parse(payload);
        foreach (var bet in doc.RootElement.GetProperty("bets").EnumerateArray()) total += bet.GetProperty("amount").GetInt64();
        return total;
    }

}
