using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvikApp.Brelko;

/// <summary>
/// Reads the roulette channel's payloads key by key. Tolerant where servers differ: numbers may come
/// as text, a null is an absent key, a list element may be a bare number or an object. A payload that
/// lacks what its event acts on (a countdown, a phase the round knows, a pocket) or holds it in a form
/// that cannot be read is a <see cref="FormatException"/>, so nothing half-read is handed on.
/// </summary>
public static class RoPayloadReader
{
    /// <summary>The longest countdown a round phase can have; anything longer is no countdown.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    /// <summary>The round phases the table acts on.</summary>
    public static readonly IReadOnlyList<string> Phases = ["bidding", "autosubmit", "calculating", "playSpin", "hold"];

    private static readonly JsonNodeOptions _nodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonDocumentOptions _docOptions = new() { MaxDepth = 32 };

    /// <summary>A packet without a countdown, or with a phase the round does not have, is refused.</summary>
    public static RoTimerData Timer(string? json)
    {
        var o = Object(json);
        string? phase = o["phase"] is not null ? KnownPhase(o) ?? throw new FormatException("timerUpdate names no known phase") : null;
        int timeLeft = Countdown(o, "timeLeft", phase) ?? throw new FormatException("timerUpdate has no readable timeLeft");
        return new RoTimerData
        {
            roundNumber = Int(o, "roundNumber"),
            phase = phase,
            timeLeft = timeLeft,
            status = Text(o, "status"),
            winningNumber = Text(o, "winningNumber"),
        };
    }

    /// <summary>A phase change sets the phase and its countdown, so both must be there.</summary>
    public static RoPhaseChangeData PhaseChange(string? json)
    {
        var o = Object(json);
        string phase = KnownPhase(o) ?? throw new FormatException("phaseChange names no known phase");
        return new RoPhaseChangeData
        {
            roundNumber = Int(o, "roundNumber"),
            phase = phase,
            duration = Countdown(o, "duration", phase) ?? throw new FormatException("phaseChange has no readable duration"),
            isJoker = Bool(o, "isJoker"),
        };
    }

    /// <summary>A new round clears the table, so it must say which round and how long it bids.</summary>
    public static RoNewRoundData NewRound(string? json)
    {
        var o = Object(json);
        int round = Count(o, "roundNumber") ?? throw new FormatException("newRound has no readable roundNumber");
        int duration = Seconds(o, "duration") is int d and > 0 ? d : throw new FormatException("newRound has no readable duration");
        return new RoNewRoundData
        {
            roundNumber = round,
            phase = Text(o, "phase"),
            duration = duration,
            lastTenWinners = o["lastTenWinners"] is JsonArray a ? Winners(a)?.ToArray() : null,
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
                coins = Coins(d, "coins") ?? 0,
                pendingWinningCoins = Coins(d, "pendingWinningCoins") ?? 0,
                totalBalance = Long(d, "totalBalance"),
                rewardAmount = Long(d, "rewardAmount"),
                roundWinningNumber = Text(d, "roundWinningNumber"),
                isManualWinner = Bool(d, "isManualWinner"),
                type = Text(d, "type"),
                winningAmount = Long(d, "winningAmount"),
                winningEntries = Long(d, "winningEntries"),
                hasCoins = Coins(d, "coins") is not null,
                hasPendingWinningCoins = Coins(d, "pendingWinningCoins") is not null,
                refusedAmount = Refused(d, "coins") || Refused(d, "pendingWinningCoins"),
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

    /// <summary>"playSpin": an array's first element, then its "data" when it has one; a spin must name a pocket.</summary>
    public static RoSpinData PlaySpin(string? json)
    {
        var root = Parse(json);
        if (root is JsonArray arr && arr.Count > 0) root = arr[0];
        if (root is JsonObject wrapper && wrapper["data"] is JsonObject inner) root = inner;
        if (root is not JsonObject o) throw new FormatException("playSpin is not an object");
        string number = FirstText(o, "winningNumber", "number", "result");
        if (BrelkoWheelMath.PocketIndex(BrelkoWheelMath.NormalizeWinningNumber(number)) < 0)
            throw new FormatException("playSpin names no pocket");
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

    /// <summary>
    /// The winners and, when it carries one, the round snapshot of a "lastTenWinners" answer. The snapshot
    /// counts only with a known phase and a readable countdown (a bare list, or winners beside a broken
    /// countdown, leave the round as it is); a payload with neither is refused. Null only when there is no
    /// payload at all.
    /// </summary>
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
        string? phase = KnownPhase(source, "currentPhase");
        int? timeLeft = Countdown(source, "timeLeft", phase);
        if (phase is not null && timeLeft is not null)
        {
            data.hasRoundState = true;
            data.currentPhase = phase;
            data.timeLeft = timeLeft.Value;
            data.duration = Seconds(source, "duration") ?? 0;
            data.roundNumber = Count(source, "roundNumber") ?? 0;
            data.winningNumber = FirstNonBlank(source, "winningNumber", "roundWinningNumber");
        }
        else if (data.lastTenWinners is null)
        {
            throw new FormatException("lastTenWinners carries neither winners nor the round's phase and countdown");
        }
        return data;
    }

    // ---- key reading ----

    /// <summary>A whole number of seconds from 0 to <see cref="MaxSeconds"/>; null when absent or anything else.</summary>
    private static int? Seconds(JsonObject o, string key) =>
        Whole(o, key) is { } n && n is >= 0 and <= MaxSeconds ? (int)n : null;

    /// <summary>
    /// A phase's countdown: whole seconds up to <see cref="MaxSeconds"/>. Below 0 it counts as 0 where the
    /// phase takes no bets; while bets are taken it is unreadable, since it would close betting.
    /// </summary>
    private static int? Countdown(JsonObject o, string key, string? phase)
    {
        if (Seconds(o, key) is { } s) return s;
        bool betting = string.Equals(phase, "bidding", StringComparison.OrdinalIgnoreCase) || string.Equals(phase, "autosubmit", StringComparison.OrdinalIgnoreCase);
        return phase is not null && !betting && Whole(o, key) < 0 ? 0 : null;
    }

    /// <summary>A whole count of 0 or more that fits an int; null when absent or anything else.</summary>
    private static int? Count(JsonObject o, string key) =>
        Whole(o, key) is { } n && n is >= 0 and <= int.MaxValue ? (int)n : null;

    /// <summary>A coin amount: a whole number of 0 or more (64-bit, never through a double).</summary>
    private static long? Coins(JsonObject o, string key) => Whole(o, key) is { } n && n >= 0 ? n : null;

    /// <summary>The key holds something that is no coin amount.</summary>
    private static bool Refused(JsonObject o, string key) => o[key] is not null && Coins(o, key) is null;

    private static long? Whole(JsonObject o, string key) => Engine.Net.Json.WholeNumber(Text(o, key)?.Trim());

    private static string? KnownPhase(JsonObject o, string key = "phase")
    {
        if (o[key] is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
        string t = v.GetValue<string>().Trim();
        foreach (string p in Phases)
            if (string.Equals(p, t, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    private static JsonNode? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        return JsonNode.Parse(json, _nodeOptions, _docOptions);
    }

    private static JsonObject Object(string? json) =>
        Parse(json) as JsonObject ?? throw new FormatException("payload is not an object");

    /// <summary>The pockets of a winners list, in order; null when it names none (no list to show).</summary>
    private static List<string>? Winners(JsonArray list)
    {
        var winners = new List<string>(list.Count);
        foreach (var e in list)
        {
            string? t = e switch
            {
                JsonObject o => FirstText(o, "winningNumber", "number", "result"),
                JsonValue v => ValueText(v),
                _ => null,
            };
            if (t is { Length: > 0 } && BrelkoWheelMath.PocketIndex(BrelkoWheelMath.NormalizeWinningNumber(t)) >= 0) winners.Add(t);
        }
        return winners.Count > 0 || list.Count == 0 ? winners : null;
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
