using System.Text.Json;
using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>
/// The roulette's bet submission: the stakes document becomes the compact payload and goes to the bet
/// endpoints in order, the next one only on a 404. One submission at a time; each is bounded in time,
/// and an unanswered one is reported as unknown, never resent here.
/// </summary>
public sealed class BrelkoApiManager : Behaviour
{
    public const string Prefix = "[BrelkoApiManager] ";
    public static readonly TimeSpan SubmitTimeout = TimeSpan.FromSeconds(10);
    private const int LoggedBodyChars = 600;

    private ITableSession? _session;
    private string _urlEndPoint = "";
    private Action<string> _sessionLog = _ => { };

    private BidGuard? _bids;

    public bool IsSubmitting => _bids?.IsInFlight ?? false;

    /// <param name="urlEndPoint">The mode's URL end point (the second of the bet paths).</param>
    internal void Wire(ITableSession session, string urlEndPoint, Action<string> log, BidGuard bids)
    {
        _bids = bids ?? throw new ArgumentNullException(nameof(bids));
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _urlEndPoint = urlEndPoint ?? "";
        _sessionLog = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// Sends the document; <paramref name="done"/> gets the outcome on the main loop, unless the scene
    /// ends first. False (and nothing sent, nothing reported) while another submission runs.
    /// </summary>
    public bool SubmitBetJson(string? betJson, bool isAutoSubmit, Action<BetSubmitResult> done)
    {
        var bids = _bids ?? throw new InvalidOperationException("the roulette's bet calls were not wired by their table");
        if (bids.IsInFlight)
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
        bids.Begin();
        StartRoutine(ct => SubmitAsync(bids, betJson, isAutoSubmit, done, ct));
        return true;
    }

    private async Task SubmitAsync(BidGuard bids, string document, bool isAuto, Action<BetSubmitResult> done, CancellationToken ct)
    {
        BetSubmitResult result;
        try
        {
            result = await SendAsync(document, isAuto, ct);
        }
        finally
        {
            bids.End();
        }
        // The outcome is handed on with the guard already down: what it starts may ask again.
        if (!ct.IsCancellationRequested) done(result);
    }

    private async Task<BetSubmitResult> SendAsync(string document, bool isAuto, CancellationToken ct)
    {
        var session = _session ?? throw new InvalidOperationException("the roulette's bet calls were not wired by their table");
        Log.Info(Prefix + "SubmitBet start | autoSubmit=" + isAuto);
        string? payload = BrelkoBetPayload.Build(document);
        if (payload is null)
        {
            Log.Warning(Prefix + "SubmitBet blocked: normalized payload is empty. autoSubmit=" + isAuto);
            return new BetSubmitResult(BetSubmitOutcome.NotSent, "Invalid bet payload.", "", isAuto, 0);
        }
        long total = TotalOf(payload);
        Log.Info(Prefix + "Normalized submit payload | autoSubmit=" + isAuto + " => " + payload);
        if (!session.IsInternetAvailable())
        {
            Log.Warning(Prefix + "SubmitBet blocked: no internet. autoSubmit=" + isAuto);
            session.ShowInternetAlert(gameObject);
            return new BetSubmitResult(BetSubmitOutcome.NotSent, "No internet connection.", "", isAuto, total);
        }
        string token = session.Token;
        if (string.IsNullOrWhiteSpace(token))
        {
            Log.Error(Prefix + "Missing auth token before bet submit. autoSubmit=" + isAuto);
            return new BetSubmitResult(BetSubmitOutcome.NotSent, "Session token missing. Please login again.", "", isAuto, total);
        }

        string lastError = "Unknown error", lastReply = "";
        foreach (string url in BrelkoBetPayload.BuildBetSubmitUrls(session.Url, _urlEndPoint))
        {
            Log.Info(Prefix + "Trying bet endpoint | autoSubmit=" + isAuto + " url=" + url);
            using var request = WebRequest.Post(url, payload, "application/json");
            request.Timeout = SubmitTimeout;
            request.SetRequestHeader("Content-Type", "application/json");
            request.SetRequestHeader("Authorization", "Bearer " + token);
            request.SetRequestHeader("x-access-token", token);
            request.SetRequestHeader("token", token);
            var response = await request.SendAsync(ct);
            if (ct.IsCancellationRequested) return new BetSubmitResult(BetSubmitOutcome.Unknown, "", "", isAuto, total);
            string reply = response.Text ?? "";
            Log.Info(Prefix + "Bet endpoint response | autoSubmit=" + isAuto + " url=" + url + " code=" + response.StatusCode
                + " result=" + response.Result + " error=" + response.Error + " body=" + Clip(reply));
            if (response.IsSuccess)
            {
                Log.Info(Prefix + "Bet accepted | autoSubmit=" + isAuto + ": " + Clip(reply));
                _sessionLog("RO BET ACCEPTED total=" + total + " auto=" + isAuto);
                return new BetSubmitResult(BetSubmitOutcome.Accepted, ExtractMessage(reply, ""), reply, isAuto, total);
            }
            if (session.CheckSessionExpired(request))
                return new BetSubmitResult(BetSubmitOutcome.SessionEnded, "", reply, isAuto, total);
            // No status: the bet may or may not have reached the server.
            if (response.StatusCode == 0)
            {
                Log.Warning(Prefix + "No answer to the bet | autoSubmit=" + isAuto + ": " + response.Error);
                _sessionLog("RO BET UNANSWERED total=" + total + " auto=" + isAuto);
                return new BetSubmitResult(BetSubmitOutcome.Unknown, "No answer from the server.", "", isAuto, total);
            }
            lastError = response.Error ?? ("HTTP " + response.StatusCode);
            lastReply = reply;
            if (response.StatusCode != 404) break;
            Log.Warning(Prefix + "Bet endpoint returned 404, trying next candidate. autoSubmit=" + isAuto);
        }

        string message = ExtractMessage(lastReply, lastError);
        if (isAuto && IsLockedRoundResponse(lastReply)) Log.Info(Prefix + "Autosubmit skipped by server: " + message);
        else Log.Warning(Prefix + "Bet submit failed | autoSubmit=" + isAuto + ": " + lastError + " | " + Clip(lastReply));
        _sessionLog("RO BET REFUSED total=" + total + " auto=" + isAuto + " msg=" + message);
        return new BetSubmitResult(BetSubmitOutcome.Refused, message, lastReply, isAuto, total);
    }

    /// <summary>The reply's "message", or the fallback when there is none.</summary>
    public static string ExtractMessage(string? text, string fallback)
    {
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

    public static bool IsLockedRoundResponse(string? text) => IsLockedMessage(ExtractMessage(text, ""));

    public static bool IsLockedMessage(string? message) =>
        message is not null && (message.Contains("betting is locked", StringComparison.OrdinalIgnoreCase)
            || message.Contains("wait for the next round", StringComparison.OrdinalIgnoreCase));

    private static long TotalOf(string payload)
    {
        long total = 0;
        using var doc = JsonDocument.Parse(payload);
        foreach (var bet in doc.RootElement.GetProperty("bets").EnumerateArray()) total += bet.GetProperty("amount").GetInt64();
        return total;
    }

    private static string Clip(string text) => text.Length <= LoggedBodyChars ? text : text[..LoggedBodyChars] + "...";
}
