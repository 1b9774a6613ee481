using System.Globalization;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Orvik.UI;
using OrvikApp.Interfaces;
using OrvikApp.UI;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's HUD: displayed balance, pending winnings, countdown and status line, the right-hand
/// button (BET OK or previous bet), TAKE, the loading overlay and the remembered results.
/// </summary>
public sealed partial class OrvikUIManager : Behaviour, ITakeButtonState
{
    public const string MsgMakeBet = "Please Bet to Start Game . Minimum Bet = 1";
    public const string MsgBetOrConfirm = "you can either Make a Bet or press BETOK button";
    public const string MsgAccepted = "Your Bet has been Accepted";
    public const string MsgTimeOver = "Bet Time Over";
    public const string MsgAmusement = "For Amusement Only. No Cash Value";
    public const float RightButtonGuardSeconds = 0.4f;
    public const string RememberedKeyPrefix = "Orvik.LastResults.";
    public const int RememberedCount = 10;

    /// <summary>Scene settings.</summary>
    public IOrvikStageView? _view;
    public GameObject? _popupCanvas;
    public GameObject? _loadingPage;

    private long _serverTotalCoins;
    private long _currentTotalCoins;
    private long _currentPendingWinningCoins;
    public static OrvikUIManager? instance;
    private bool _isClaimInProgress;
    private bool _hasBalance;
    private bool _betOkVisible = true;
    private bool _betOkInteractable = true;
    private bool _previousBetVisible;
    private bool _previousBetInteractable;
    private bool _takeVisible;
    private bool _takeInteractable;
    private BetButtonMode _shownRightButton = BetButtonMode.BetOk;
    private float _rightButtonChangedAt = float.NegativeInfinity;
    private readonly CountdownClock _clock = new();
    private double _lastTickAt = double.NegativeInfinity;
    private bool m_Started;
    private IOrvikStageView? m_SubscribedView;
    private bool m_LoadingShown;

    /// <summary>A message was shown to the player (text, seconds on screen).</summary>
    public static event Action<string, float>? Toasted;

    /// <summary>The loading overlay was shown (true) or hidden.</summary>
    public event Action<bool>? LoadingChanged;

    public IOrvikStageView? View => _view;
    public long ServerTotalCoins => _serverTotalCoins;
    public long CurrentTotalCoins => _currentTotalCoins;
    public bool HasBalance => _hasBalance;
    public bool TakeVisible => _takeVisible;
    public bool TakeInteractable => _takeInteractable;
    public bool PreviousBetVisible => _previousBetVisible;
    public bool PreviousBetInteractable => _previousBetInteractable;
    public bool BetOkVisible => _betOkVisible;
    public bool BetOkInteractable => _betOkInteractable;
    public BetButtonMode ShownRightButton => _shownRightButton;
    public bool LoadingShown => m_LoadingShown;

    /// <summary>The countdown's whole seconds on display, -1 before the first timer packet.</summary>
    public int ShownSeconds => _clock.Shown;

    public long PendingWinningCoins => _currentPendingWinningCoins;
    public bool IsClaimInProgress => _isClaimInProgress;
    public bool IsHiddenByLayout => false;

    /// <summary>The right-hand button changed meaning less than the guard time ago.</summary>
    public bool RightButtonJustChanged => Now - _rightButtonChangedAt < RightButtonGuardSeconds;

    /// <summary>"Orvik.LastResults." + the mode's end point: one list per mode.</summary>
    public static string RememberedKey => RememberedKeyPrefix + OrvikSession.Current.UrlEndPoint;

    private static float Now => (float)Time.unscaledTime;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (m_Started) Subscribe();
    }

    protected override void Start()
    {
        m_Started = true;
        Subscribe();

        var remembered = LoadRememberedResults();
        if (_view is not null)
        {
            _view.SetLastResults(remembered);
            if (remembered.Count > 0) _view.SetWheelNumber(remembered[^1]);
            _view.ClearBets();
            _view.SetTotalBet(0);
            _view.SetWinnerText(FormatNumber(0));
        }

        long known = OrvikSession.Current.KnownCoins;
        if (known >= 0)
        {
            _serverTotalCoins = known;
            _hasBalance = true;
            RefreshDisplayedCoins();
        }
        else
        {
            _view?.SetScoreText("");
        }
        _view?.SetTimerText("");
        _view?.SetStatus("", true);

        SetBetControlsEnabled(false);
        RefreshTakeButtonState();
        RefreshRightButton();
    }

    protected override void Update() => StepTimer();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (instance == this) instance = null;
    }

    private void Subscribe()
    {
        if (_view is null || m_SubscribedView is not null) return;
        m_SubscribedView = _view;
        _view.ExitClicked += OnExitClicked;
    }

    private void Unsubscribe()
    {
        if (m_SubscribedView is null) return;
        m_SubscribedView.ExitClicked -= OnExitClicked;
        m_SubscribedView = null;
    }

    // ---- countdown ----

    /// <summary>Feeds one server timer packet; a packet without a time is ignored.</summary>
    public void UpdateServerTimer(int? timeLeft)
    {
        if (!timeLeft.HasValue) return;
        _clock.OnServer(timeLeft.Value, Time.unscaledTime);
        // Drawn at once, so the packet is on screen in the frame that handles it.
        StepTimer();
    }

    public void StepTimer()
    {
        double now = Time.unscaledTime;
        if (!_clock.Advance(now)) return;
        ShowTimer(_clock.Shown);
        if (now - _lastTickAt >= 0.5)
        {
            OrvikSounds.Second();
            _lastTickAt = now;
        }
    }

    public void ShowTimer(int seconds)
    {
        if (_view is null) return;
        _view.SetTimer(seconds);
        _view.SetTimeWarning(seconds > 10 && seconds <= 15);
        _view.SetBettingLight(seconds > 10);
        if (seconds > 10) _view.SetStatus(BettingMessage(), true);
        else if (seconds > 0) _view.SetStatus(MsgTimeOver, false);
        else _view.SetStatus(MsgAmusement, true);
    }

    public string BettingMessage()
    {
        var board = OrvikBetManager.instance;
        if (board is null) return MsgMakeBet;
        if (board.SubmittedBetData.Count > 0) return MsgAccepted;
        return board.BetData.Count > 0 ? MsgBetOrConfirm : MsgMakeBet;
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

    // ---- balance and winnings ----

    public void UpdateTotalCoins(long coins)
    {
        _serverTotalCoins = coins;
        _hasBalance = true;
        RefreshDisplayedCoins();
    }

    /// <summary>Server balance minus what the board has staged (re-staged winners excepted).</summary>
    public void RefreshDisplayedCoins()
    {
        long staged = OrvikBetManager.instance?.StagedAmountForDisplay ?? 0;
        _currentTotalCoins = _serverTotalCoins - staged;
        if (_view is not null && !_view.IsCollecting && _hasBalance) _view.SetScore(_currentTotalCoins);
        RefreshRightButton();
    }

    public void UpdateWinningCoins(long coins)
    {
        _currentPendingWinningCoins = coins;
        if (_view is not null && !_view.IsCollecting) _view.SetWinnerText(FormatNumber(coins));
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
            _view?.SetWinnerText(FormatNumber(_currentPendingWinningCoins));
            RefreshDisplayedCoins();
        });
    }

    /// <summary>Balance raised locally by TAKE; the claim's answer corrects it.</summary>
    internal void AddToServerBalance(long amount)
    {
        _serverTotalCoins += amount;
        _hasBalance = true;
    }

    // ---- TAKE ----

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
    }

    // ---- right-hand button and bet controls ----

    public void SetBetOkVisible(bool visible)
    {
        _betOkVisible = visible;
        RefreshRightButton();
    }

    public void SetBetOkInteractable(bool interactable)
    {
        _betOkInteractable = interactable;
        RefreshRightButton();
    }

    public void SetPreviousBetState(bool visible, bool interactable)
    {
        _previousBetVisible = visible;
        _previousBetInteractable = interactable;
        RefreshRightButton();
    }

    /// <summary>Numbers, both cancel buttons and BET OK.</summary>
    public void SetBetControlsEnabled(bool enabled)
    {
        _betOkInteractable = enabled;
        _view?.SetNumbersEnabled(enabled);
        _view?.SetCancelEnabled(enabled);
        RefreshRightButton();
    }

    public void RefreshRightButton()
    {
        if (_view is null) return;
        var board = OrvikBetManager.instance;
        bool hasStaged = board is not null && board.BetData.Count > 0;
        BetButtonMode meaning;
        bool usable;
        if (!_previousBetVisible || (hasStaged && _betOkVisible))
        {
            meaning = BetButtonMode.BetOk;
            usable = _betOkInteractable;
        }
        else
        {
            meaning = BetButtonMode.PrevBet;
            usable = _previousBetInteractable;
        }
        if (meaning != _shownRightButton)
        {
            _shownRightButton = meaning;
            _rightButtonChangedAt = Now;
        }
        _view.SetBetButton(meaning, usable);
        _view.SetBetButtonEnabled(usable);
    }

    // ---- overlay, toasts, exit ----

    public void ShowLoading(bool show)
    {
        m_LoadingShown = show;
        _loadingPage?.SetActive(show);
        LoadingChanged?.Invoke(show);
    }

    /// <summary>Shows a short message on the shared toast (and to anyone listening to <see cref="Toasted"/>).</summary>
    public static void Toast(string text, float seconds)
    {
        TerminalToast.Show(text, seconds);
        Toasted?.Invoke(text, seconds);
    }

    public void OnExitClicked()
    {
        OrvikSounds.Click();
        OrvikSession.Current.ShowExitConfirmation(_popupCanvas ?? gameObject);
    }
}
