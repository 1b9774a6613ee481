namespace OrvikApp.Core;

/// <summary>What every table's view shows of the money: balance, pending winnings and TAKE, plus exit.</summary>
public interface ITableHudView
{
    event Action? TakeClicked;
    event Action? ExitClicked;

    bool IsCollecting { get; }

    /// <summary>Balance shown with two decimals.</summary>
    void SetScore(double value);
    void SetScoreText(string text);
    void SetWinnerText(string text);
    void SetTakeEnabled(bool enabled);
    void SetTakeBlink(bool blink);

    /// <summary>Counts <paramref name="amount"/> from the winnings field into the balance, then calls onComplete once.</summary>
    void CollectWinnings(long amount, double scoreBefore, Action onComplete);
}
