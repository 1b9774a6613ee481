namespace OrvikApp.Brelko;

/// <summary>The balances of a "balanceUpdate"; every amount is 64-bit.</summary>
public sealed class RoBalanceData
{
    public long coins;
    public long pendingWinningCoins;
    public long totalBalance;
    public long rewardAmount;
    public string? roundWinningNumber;
    public bool isManualWinner;
    public string? type;
    public long winningAmount;
    public long winningEntries;

    /// <summary>The update named the balance; without it the balance shown stays as it is.</summary>
    public bool hasCoins;

    /// <summary>The update named the pending winnings.</summary>
    public bool hasPendingWinningCoins;

    /// <summary>A balance or winnings figure was there but negative or unreadable; the server is asked instead.</summary>
    public bool refusedAmount;
}
