using System.Globalization;
using Engine.Scenes;
using OrvikApp.Interfaces;
using OrvikApp.UI;

namespace OrvikApp.Core;

/// <summary>
/// The money on a table's HUD: the server's balance less what the board has staged, the pending
/// winnings and the TAKE button, the loading overlay and the toasts. Every game's HUD uses this one.
/// </summary>
public sealed class TableHud : Behaviour, ITakeButtonState
{
    private ITableHudView? _view;
    private ITableGame? _game;
    private GameObject? _loadingPage;
    private LoadingManager? _loading;
    private long _serverTotalCoins;
    private long _currentTotalCoins;
    private long _pendingWinningCoins;
    private bool _hasBalance;
    private bool _isClaimInProgress;
    private bool _takeVisible;
    private bool _takeInteractable;
    private bool _loadingShown;

    /// <summary>A message was shown to the player (text, seconds on screen).</summary>
    public event Action<string, float>? Toasted;

    /// <summary>The loading overlay was shown (true) or hidden.</summary>
    public event Action<bool>? LoadingChanged;

    /// <summary>The pending winnings or the TAKE state changed.</summary>
    public event Action? TakeStateChanged;

    public ITableHudView View => _view ?? throw Unwired();
    public long ServerTotalCoins => _serverTotalCoins;
    public long CurrentTotalCoins => _currentTotalCoins;
    public bool HasBalance => _hasBalance;
    public long PendingWinningCoins => _pendingWinningCoins;
    public bool IsClaimInProgress => _isClaimInProgress;
    public bool IsHiddenByLayout => false;
    public bool TakeVisible => _takeVisible;
    public bool TakeInteractable => _takeInteractable;
    public bool LoadingShown => _loadingShown;

    /// <summary>How the game writes the pending winnings (the short form unless it says otherwise).</summary>
    public Func<long, string> WinningsText { get; set; } = FormatNumber;

    internal void Wire(ITableHudView view, ITableGame game, GameObject? loadingPage, long knownCoins)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _loadingPage = loadingPage;
        _loading = loadingPage?.GetComponent<LoadingManager>();
        // The player can always leave the overlay: what runs behind it (a reconnect, a bid's check)
        // goes on, and the board stays as it is until it is settled.
        if (_loading is not null) _loading.LeaveRequested += OnLeaveLoading;
        if (knownCoins >= 0)
        {
            _serverTotalCoins = knownCoins;
            _hasBalance = true;
        }
    }

    private void OnLeaveLoading() => ShowLoading(false);

    protected override void OnDestroy()
    {
        if (_loading is not null) _loading.LeaveRequested -= OnLeaveLoading;
    }

    private static InvalidOperationException Unwired() => new("the table HUD was not wired by its table");

    protected override void Start()
    {
        if (_hasBalance) RefreshDisplayedCoins();
        else _view?.SetScoreText("");
        _view?.SetWinnerText(WinningsText(0));
        RefreshTakeButtonState();
    }

    // ---- balance ----

    public void UpdateTotalCoins(long coins)
    {
        _serverTotalCoins = coins;
        _hasBalance = true;
        RefreshDisplayedCoins();
    }

    /// <summary>Server balance minus what the board has staged.</summary>
    public void RefreshDisplayedCoins()
    {
        long staged = _game?.StagedForDisplay ?? 0;
        _currentTotalCoins = _serverTotalCoins - staged;
        if (_view is not null && !_view.IsCollecting && _hasBalance) _view.SetCoins(_currentTotalCoins);
        BalanceShown?.Invoke();
    }

    /// <summary>The displayed balance was recomputed (games re-check what depends on it).</summary>
    public event Action? BalanceShown;

    /// <summary>Balance raised locally by TAKE; the claim's answer corrects it.</summary>
    internal void AddToServerBalance(long amount)
    {
        _serverTotalCoins += amount;
        _hasBalance = true;
    }

    // ---- winnings and TAKE ----

    public void UpdateWinningCoins(long coins)
    {
        _pendingWinningCoins = coins;
        if (_view is not null && !_view.IsCollecting) _view.SetWinnerText(WinningsText(coins));
        RefreshTakeButtonState();
    }

    /// <summary>Counts the winnings into the balance on the stage, then shows the true figures.</summary>
    public void PlayCollect(long amount, double scoreBefore)
    {
        if (_view is null)
        {
            RefreshDisplayedCoins();
            return;
        }
        _view.CollectWinnings(amount, scoreBefore, () =>
        {
            _view?.SetWinnerText(WinningsText(_pendingWinningCoins));
            RefreshDisplayedCoins();
        });
    }

    public void SetClaimInProgress(bool inProgress)
    {
        _isClaimInProgress = inProgress;
        RefreshTakeButtonState();
    }

    public void RefreshTakeButtonState()
    {
        var decision = TakeButtonRule.Evaluate(this);
        _takeVisible = decision.IsVisible;
        _takeInteractable = decision.IsInteractable;
        bool usable = _takeVisible && _takeInteractable;
        _view?.SetTakeEnabled(usable);
        _view?.SetTakeBlink(usable);
        TakeStateChanged?.Invoke();
    }

    // ---- overlay and toasts ----

    public void ShowLoading(bool show)
    {
        _loadingShown = show;
        _loadingPage?.SetActive(show);
        LoadingChanged?.Invoke(show);
    }

    /// <summary>Shows a short message on the shared toast (and to anyone listening to <see cref="Toasted"/>).</summary>
    public void Toast(string text, float seconds)
    {
        TerminalToast.Show(text, seconds);
        Toasted?.Invoke(text, seconds);
    }

    /// <summary>Short form of a coin amount: 9999, 10K, 12.3K, 1.5M, 1B.</summary>
    public static string FormatNumber(long n)
    {
        if (n > 999_999_999) return Short(n / 1_000_000_000d, "B");
        if (n > 999_999) return Short(n / 1_000_000d, "M");
        if (n < 10_000) return n.ToString(CultureInfo.InvariantCulture);
        return Short(n / 1000d, "K");
    }

    private static string Short(double value, string suffix) =>
        ((float)value).ToString("0.#", CultureInfo.CurrentCulture) + suffix;
}
