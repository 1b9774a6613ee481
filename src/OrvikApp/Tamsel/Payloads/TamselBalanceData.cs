/*
 * Holds the coin figures nested in a balance event, each read on its own, so one unreadable value
 * becomes null and the rest survive.
 */
using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

public sealed class TamselBalanceData
{
    public long? coins;
    public long? pendingWinningCoins;
    public long? claimedAmount;
    public long? balance;
    public long? amount;
    public string? type;

    /// <summary>A figure was there but negative or unreadable.</summary>
    public bool refused;

    /// <summary>
    /// Only coins, pendingWinningCoins and balance can set refused; a negative claimedAmount or
    /// amount just reads as null. A JSON null counts as absent, not refused.
    /// </summary>
    public static TamselBalanceData From(JsonObject o) => new()
    {
        coins = TamselJson.Coins(o, "coins"),
        pendingWinningCoins = TamselJson.Coins(o, "pendingWinningCoins"),
        claimedAmount = TamselJson.Coins(o, "claimedAmount"),
        balance = TamselJson.Coins(o, "balance"),
        amount = TamselJson.Coins(o, "amount"),
        type = TamselJson.String(o, "type"),
        refused = TamselJson.RefusedCoins(o, "coins") || TamselJson.RefusedCoins(o, "pendingWinningCoins") || TamselJson.RefusedCoins(o, "balance"),
    };
}
