/*
 * Reads a balance event whose amounts may sit at the top level or in the nested data object, and
 * offers Coins and Pending as one answer for both shapes.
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
    /// Only null falls through to the next source, so a top-level balance of 0 is used as it is.
    /// </summary>
    public long? Coins => balance ?? data?.coins ?? data?.balance;

    public long? Pending => pendingWinningCoins ?? data?.pendingWinningCoins;

    /// <summary>
    /// Null parts become empty text: platform "web", type "win", round 7, amount 50 and no
    /// timestamp give "web|win|7|50|".
    /// </summary>
    public string EventKey => string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}|{4}", platform, type, roundNumber, amount, timestamp);

    public static TamselBalanceUpdate? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        return new TamselBalanceUpdate
        {
            type = TamselJson.String(o, "type"),
            amount = TamselJson.Long(o, "amount"),
            balance = TamselJson.Long(o, "balance"),
            pendingWinningCoins = TamselJson.Long(o, "pendingWinningCoins"),
            platform = TamselJson.String(o, "platform"),
            roundNumber = TamselJson.Long(o, "roundNumber"),
            timestamp = TamselJson.String(o, "timestamp"),
            data = o["data"] is JsonObject d ? TamselBalanceData.From(d) : null,
        };
    }
}
