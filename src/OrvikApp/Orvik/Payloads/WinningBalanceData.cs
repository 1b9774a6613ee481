/*
 * Figures nested under data in WinningBalanceResponse; one missing from the JSON stays 0.
 */
namespace OrvikApp.Orvik;

public sealed class WinningBalanceData
{
    public long coins { get; set; }
    public long pendingWinningCoins { get; set; }
    public long totalBalance { get; set; }
}
