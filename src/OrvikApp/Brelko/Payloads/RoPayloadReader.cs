using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvikApp.Brelko;

/// <summary>
/// Reads the roulette channel's payloads key by key. Tolerant where servers differ: numbers may come
/// as text, a null is an absent key, a list element may be a bare number or an object. A root that
/// is not an object where keys are read is a <see cref="FormatException"/>, so nothing half-read is
/// handed on.
/// </summary>
public static class RoPayloadReader
{
    private static readonly JsonNodeOptions s_NodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonDocumentOptions s_DocOptions = new() { MaxDepth = 32 };

    /// <summary>A packet without a countdown says nothing about the round and is refused.</summary>
    public static RoTimerData Timer(string? json)
    {
        var o = Object(json);
        if (!IsWhole(o, "timeLeft")) throw new FormatException("timerUpdate has no timeLeft");
        return new RoTimerData
        {
            roundNumber = Int(o, "roundNumber"),
            phase = Text(o, "phase"),
            timeLeft = Int(o, "timeLeft"),
            status = Text(o, "status"),
            winningNumber = Text(o, "winningNumber"),
        };
    }

    public static RoPhaseChangeData PhaseChange(string? json)
    {
        var o = Object(json);
        return new RoPhaseChangeData
        {
            roundNumber = Int(o, "roundNumber"),
            phase = Text(o, "phase"),
            duration = Int(o, "duration"),
            isJoker = Bool(o, "isJoker"),
        };
    }

    public static RoNewRoundData NewRound(string? json)
    {
        var o = Object(json);
        return new RoNewRoundData
        {
            roundNumber = Int(o, "roundNumber"),
            phase = Text(o, "phase"),
            duration = Int(o, "duration"),
            lastTenWinners = o["lastTenWinners"] is JsonArray a ? Winners(a).ToArray() : null,
            isCheckLastBid = Bool(o, "isCheckLastBid"),
        };
    }

    /// <summary>The balance update, or null when it carries no <c>data</c> object (dropped by the channel).</summary>
    public static RoBalanceUpdateData BalanceUpdate(string? json)
    {
        var o = Object(json);
        var d = o["data"] as JsonObject;
        return new RoBalanceUpdateData
        {
            success = Bool(o, "success"),
            message = Text(o, "message"),
            timestamp = Text(o, "timestamp"),
            data = d is null ? null : new RoBalanceData
            {
                coins = Long(d, "coins"),
                pendingWinningCoins = Long(d, "pendingWinningCoins"),
                totalBalance = Long(d, "totalBalance"),
                rewardAmount = Long(d, "rewardAmount"),
                roundWinningNumber = Text(d, "roundWinningNumber"),
                isManualWinner = Bool(d, "isManualWinner"),
                type = Text(d, "type"),
                winningAmount = Long(d, "winningAmount"),
                winningEntries = Long(d, "winningEntries"),
                hasCoins = IsWhole(d, "coins"),
                hasPendingWinningCoins = IsWhole(d, "pendingWinningCoins"),
            },
        };
    }

    public static PlaceBidSocketResponse PlaceBid(string? json)
    {
        var o = Object(json);
        return new PlaceBidSocketResponse
        {
            success = Bool(o, "success"),
            message = Text(o, "message"),
            totalBetAmount = (float)Double(o, "totalBetAmount"),
            roundId = Text(o, "roundId"),
        };
    }

    public static UserLastBidSocketResponse UserLastBid(string? json)
    {
        var o = Object(json);
        List<UserLastBidItem>? bets = null;
        if (o["bets"] is JsonArray a)
        {
            bets = new List<UserLastBidItem>();
            foreach (var e in a)
                if (e is JsonObject b)
                    bets.Add(new UserLastBidItem { betType = Text(b, "betType"), betValue = Text(b, "betValue"), amount = (float)Double(b, "amount") });
        }
        return new UserLastBidSocketResponse { success = Bool(o, "success"), message = Text(o, "message"), bets = bets };
    }

    /// <summary>"playSpin": an array's first element, then its "data" when it has one.</summary>
    public static RoSpinData PlaySpin(string? json)
    {
        var root = Parse(json);
        if (root is JsonArray arr && arr.Count > 0) root = arr[0];
        if (root is JsonObject wrapper && wrapper["data"] is JsonObject inner) root = inner;
        if (root is not JsonObject o) throw new FormatException("playSpin is not an object");
        string number = FirstText(o, "winningNumber", "number", "result");
        int spinTime = Int(o, "spinTime");
        int duration = Int(o, "duration");
        int timeLeft = Int(o, "timeLeft");
        int seconds = spinTime > 0 ? spinTime : duration > 0 ? duration : timeLeft;
        return new RoSpinData(number, seconds, spinTime, duration, timeLeft);
    }

    /// <summary>"roundResult" and "roundCompleted", read as they come (no unwrapping).</summary>
    public static RoRoundResultData RoundResult(string? json)
    {
        var o = Object(json);
        return new RoRoundResultData(FirstText(o, "winningNumber", "number"), FirstText(o, "winningColor", "color"));
    }

    /// <summary>The round snapshot of a "lastTenWinners" answer; null only when there is no payload at all.</summary>
    public static RoLastTenWinnersData? LastTenWinners(string? json)
    {
        var root = Parse(json);
        if (root is null) return null;
        var data = new RoLastTenWinnersData();
        if (root is JsonArray bare)
        {
            data.lastTenWinners = Winners(bare);
            return data;
        }
        if (root is not JsonObject top) throw new FormatException("lastTenWinners is not an object or a list");
        var source = top["data"] as JsonObject ?? top;
        if (source["lastTenWinners"] is JsonArray list) data.lastTenWinners = Winners(list);
        string phase = Text(source, "currentPhase") ?? "";
        data.currentPhase = phase.Length > 0 ? phase : "bidding";
        data.timeLeft = Math.Max(0, Int(source, "timeLeft"));
        data.duration = Math.Max(0, Int(source, "duration"));
        data.roundNumber = Math.Max(0, Int(source, "roundNumber"));
        data.winningNumber = FirstNonBlank(source, "winningNumber", "roundWinningNumber");
        return data;
    }

    // ---- key reading ----

    private static JsonNode? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        return JsonNode.Parse(json, s_NodeOptions, s_DocOptions);
    }

    private static JsonObject Object(string? json) =>
        Parse(json) as JsonObject ?? throw new FormatException("payload is not an object");

    private static List<string> Winners(JsonArray list)
    {
        var winners = new List<string>(list.Count);
        foreach (var e in list)
        {
            if (e is JsonObject o)
            {
                string t = FirstText(o, "winningNumber", "number", "result");
                if (t.Length > 0) winners.Add(t);
            }
            else if (e is JsonValue v && ValueText(v) is { } s)
            {
                winners.Add(s);
            }
        }
        return winners;
    }

    /// <summary>A string as it is, a number as its digits, a boolean as true/false; null and containers are absent.</summary>
    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v ? ValueText(v) : null;

    private static string? ValueText(JsonValue v) => v.GetValueKind() switch
    {
        JsonValueKind.String => v.GetValue<string>(),
        JsonValueKind.Number => v.ToJsonString(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    private static string FirstText(JsonObject o, params string[] keys)
    {
        foreach (string k in keys)
            if (o.ContainsKey(k) && o[k] is not null) return Text(o, k) ?? "";
        return "";
    }

    private static string FirstNonBlank(JsonObject o, params string[] keys)
    {
        foreach (string k in keys)
            if (Text(o, k) is { } t && !string.IsNullOrWhiteSpace(t)) return t;
        return "";
    }

    private static long Long(JsonObject o, string key)
    {
        string? t = Text(o, key)?.Trim();
        if (t is null) return 0;
        if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
        // A whole amount written with a fraction ("12.0") still counts; anything else is 0.
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && Math.Abs(d) < 9e18 ? (long)Math.Truncate(d) : 0;
    }

    /// <summary>The key holds a whole number (as a number or as text).</summary>
    private static bool IsWhole(JsonObject o, string key) =>
        Text(o, key)?.Trim() is { } t && long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static int Int(JsonObject o, string key) => (int)Math.Clamp(Long(o, key), int.MinValue, int.MaxValue);

    private static double Double(JsonObject o, string key)
    {
        string? t = Text(o, key)?.Trim();
        return t is not null && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0;
    }

    private static bool Bool(JsonObject o, string key)
    {
        var n = o[key];
        if (n is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.String => string.Equals(v.GetValue<string>().Trim(), "true", StringComparison.OrdinalIgnoreCase),
            JsonValueKind.Number => Long(o, key) != 0,
            _ => false,
        };
    }
}
