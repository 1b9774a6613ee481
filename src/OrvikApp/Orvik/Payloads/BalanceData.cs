/*
 * Carries the balance figures and round outcome that BalanceUpdateData nests under data.
 * IsRoundWin compares type exactly, case included, so "round_won" gives true while null or
 * "Round_Won" gives false.
 */
using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

public sealed class BalanceData
{
    [JsonConverter(typeof(TolerantJson.Lenient<long>))]
    public long coins { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<long>))]
    public long pendingWinningCoins { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<long>))]
    public long totalBalance { get; set; }
    /// <summary>
    /// Has no Lenient converter, unlike the other amounts, so the serializer's configured rules for
    /// a long apply to it.
    /// </summary>
    public long rewardAmount { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int roundWinningNumber { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<bool>))]
    public bool isManualWinner { get; set; }
    public string? type { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<long>))]
    public long winningAmount { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<long>))]
    public long winningEntries { get; set; }

    /// <summary>The two names the server uses for a win of this player.</summary>
    public bool IsRoundWin => type is "round_won" or "round_win";
}
