using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>
/// The symbol game's screen as its table sees it: the balance goes to the screen, the tools and back
/// buttons are the table's exit. The screen has no TAKE, no info button and no winnings field of its
/// own (CLAIM and the claimable figure are the game's), so those are left out.
/// </summary>
public sealed class TamselTableView : ITableHudView
{
    private readonly ITamselView _view;

    public TamselTableView(ITamselView view)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _view.ToolsClicked += () => ExitClicked?.Invoke();
        _view.BackClicked += () => ExitClicked?.Invoke();
    }

    public ITamselView Screen => _view;

    public event Action? TakeClicked { add { } remove { } }
    public event Action? ExitClicked;
    public event Action? InfoClicked { add { } remove { } }

    public bool IsCollecting => false;

    public void SetScore(double value) => _view.SetBalance((long)Math.Max(0, value));

    public void SetCoins(long coins) => _view.SetBalance(Math.Max(0, coins));

    public void SetScoreText(string text) { }

    public void SetWinnerText(string text) { }

    public void SetTakeEnabled(bool enabled) { }

    public void SetTakeBlink(bool blink) { }

    public void CollectWinnings(long amount, double scoreBefore, Action onComplete) => onComplete?.Invoke();
}
