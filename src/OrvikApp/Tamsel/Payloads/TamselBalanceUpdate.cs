/*
 * Turns a balance event's text into nullable fields, some at the top level and some in a nested
 * data object. Parse reads both levels, and Coins and Pending then pick one figure each, top level
 * first.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

public sealed class TamselBalanceUpdate
{
    public string? type;
    public long? amount;
    public long? balance;
    public long? pendingWinningCoins;
    public string? platform;
    public long? roundNumber;
    public string? timestamp;
    public TamselBalanceData? data;

    /// <summary>
    /// A refused balance is null as well, so the lookup moves on: balance -5 with data.coins 200
    /// gives 200 here while Refused is true.
    /// </summary>
    public long? Coins => balance ?? data?.coins ?? data?.balance;

    public long? Pending => pendingWinningCoins ?? data?.pendingWinningCoins;

    /// <summary>A balance or winnings figure was there but negative or unreadable: it is not shown, the server is asked.</summary>
    public bool Refused;

    /// <summary>
    /// Null parts format as empty text, so platform p, round 12 and amount 50 alone give
    /// "p||12|50|".
    /// </summary>
    public string EventKey => string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}|{4}", platform, type, roundNumber, amount, timestamp);

    public static TamselBalanceUpdate? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        // A data value that is not an object is dropped without setting Refused.
        return new TamselBalanceUpdate
        {
            type = TamselJson.String(o, "type"),
            amount = TamselJson.Coins(o, "amount"),
            balance = TamselJson.Coins(o, "balance"),
            pendingWinningCoins = TamselJson.Coins(o, "pendingWinningCoins"),
            platform = TamselJson.String(o, "platform"),
            roundNumber = TamselJson.Long(o, "roundNumber"),
            timestamp = TamselJson.String(o, "timestamp"),
            data = o["data"] is JsonObject d ? TamselBalanceData.From(d) : null,
            Refused = TamselJson.RefusedCoins(o, "balance") || TamselJson.RefusedCoins(o, "pendingWinningCoins")
                || (o["data"] is JsonObject inner && TamselBalanceData.From(inner).refused),
        };
    }
}
