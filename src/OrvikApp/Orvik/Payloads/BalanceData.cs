namespace OrvikApp.Orvik;

public sealed class BalanceData
{
    public long coins { get; set; }
    public long pendingWinningCoins { get; set; }
    public long totalBalance { get; set; }
    public long rewardAmount { get; set; }
    public int roundWinningNumber { get; set; }
    public bool isManualWinner { get; set; }
    public string? type { get; set; }
    public long winningAmount { get; set; }
    public long winningEntries { get; set; }

    /// <summary>The two names the server uses for a win of this player.</summary>
    public bool IsRoundWin => type is "round_won" or "round_win";
}
