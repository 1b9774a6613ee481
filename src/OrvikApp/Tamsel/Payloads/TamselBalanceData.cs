/*
 * Holds the nested "data" object of a balance event, where each field is read on its own and stays
 * null when missing or of the wrong type, so null is distinct from a real zero.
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

    public static TamselBalanceData From(JsonObject o) => new()
    {
        coins = TamselJson.Long(o, "coins"),
        pendingWinningCoins = TamselJson.Long(o, "pendingWinningCoins"),
        claimedAmount = TamselJson.Long(o, "claimedAmount"),
        balance = TamselJson.Long(o, "balance"),
        amount = TamselJson.Long(o, "amount"),
        type = TamselJson.String(o, "type"),
    };
}
