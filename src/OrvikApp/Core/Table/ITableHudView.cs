namespace OrvikApp.Core;

/// <summary>What every table's view shows of the money (balance, pending winnings, TAKE), plus exit and info.</summary>
public interface ITableHudView
{
    event Action? TakeClicked;
    event Action? ExitClicked;

    /// <summary>The info button: the table shows how to play.</summary>
    event Action? InfoClicked;

    bool IsCollecting { get; }

    /// <summary>Balance shown with two decimals.</summary>
    void SetScore(double value);

    /// <summary>The coin balance exactly as counted (a double would round it above 2^53).</summary>
    void SetCoins(long coins) => SetScore(coins);
    void SetScoreText(string text);
    void SetWinnerText(string text);
    void SetTakeEnabled(bool enabled);
    void SetTakeBlink(bool blink);

    /// <summary>Counts <paramref name="amount"/> from the winnings field into the balance, then calls onComplete once.</summary>
    void CollectWinnings(long amount, double scoreBefore, Action onComplete);
}
