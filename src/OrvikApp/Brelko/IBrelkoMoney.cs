namespace OrvikApp.Brelko;

/// <summary>The balance and winnings side the roulette leans on: reads from the server, and what they said.</summary>
public interface IBrelkoMoney
{
    /// <summary>The balance last read from the server; -1 while unknown.</summary>
    long Coins { get; }

    /// <summary>Asks for the pending winnings (they show on WIN and TAKE).</summary>
    void RefreshWinnings();

    /// <summary>Asks for the profile balance.</summary>
    void RefreshBalance();

    /// <summary>A balance the server sent on the channel ("bet_placed", "round_won", "round_lost").</summary>
    void ApplyBalance(long coins, long? pendingWinningCoins);

    /// <summary>Both figures were read since the last (re)connect: automatic steps may run.</summary>
    bool IsSynced { get; }
}
