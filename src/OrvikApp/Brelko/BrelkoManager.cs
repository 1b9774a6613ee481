using Engine.Logging;
using Engine.Scenes;
using Engine.Timing;
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Brelko;

/// <summary>
/// Runs the roulette round on the terminal: follows the server's phases and countdown, locks the
/// table, submits staged stakes (BET OK, or on its own just before the lock), spins the wheel to the
/// server's number, plays the result, keeps the last winners, and catches up when joining mid-round.
/// Without live state it counts down on its own but never makes up a result.
/// </summary>
public sealed partial class BrelkoManager : Behaviour, ITableGame
{
    public const string Prefix = "[BrelkoManager] ";
    /// <summary>
    /// Betting is open at 11 seconds left and locked at 10, as the comparison includes the limit.
    /// </summary>
    public const int bettingLockSeconds = 10;
    /// <summary>
    /// Added to the lock limit: staged stakes go out from 10 + 1 = 11 seconds left, the last count
    /// at which the table is still open.
    /// </summary>
    public const int autoSubmitLeadSeconds = 1;
    public const float fallbackPlaySpinDuration = 4.6f;
    public const int colorPulseStartSeconds = 15;
    /// <summary>
    /// Exclusive, while the start is inclusive: the timer pulses at 15, 14, 13, 12 and 11.
    /// </summary>
    public const int colorPulseStopSeconds = 10;
    /// <summary>
    /// How long a connected socket may stay without round state before the local count takes over.
    /// </summary>
    public const float LiveStateWatchdogSeconds = 3f;
    public const float ZoomHoldSeconds = 0.5f;

    /// <summary>A spin longer than this would outlast the round; the server's figure is cut to it.</summary>
    public const int MaxSpinSeconds = 20;

    private BrelkoTableManager? _table;
    private IBrelkoStageView? _stage;
    private BrelkoApiManager? _api;
    private IBrelkoMoney? _money;
    private TableSounds _sounds = TableSounds.Silent;
    private Action<string, float> _toast = (_, _) => { };

    // Scene settings.
    public bool useSocketDrivenRounds = true;
    public int _startTime = 60;
    public int _restartTimeAfterSpin = 59;

    private readonly CountdownClock _serverClock = new();
    private readonly List<string> _history = new();
    private string currentServerPhase = "bidding";
    private int currentTime;
    private bool betsLocked;
    private bool hasAutoSubmittedThisRound;
    private string pendingWinningNumber = "";
    private float pendingSpinDuration;
    private string lastWinningColor = "";
    private bool hasPlayedRoundResultSound;
    private string lastResultSoundWinningNumber = "";
    private bool wasPresentDuringBiddingOfCurrentRound;
    private bool socketConnected;
    private bool hasReceivedLiveSocketState;
    private bool isUsingLocalRoundFallback;
    private float _watchdogLeft = -1;
    private float _localTickLeft;
    private float _spinHoldLeft = -1;
    private double _lastTickAt = double.NegativeInfinity;

    public string CurrentPhase => currentServerPhase;
    public int CurrentTime => currentTime;
    public bool BetsLocked => betsLocked;
    public bool HasLiveState => hasReceivedLiveSocketState;
    public bool IsUsingLocalFallback => isUsingLocalRoundFallback;
    public string PendingWinningNumber => pendingWinningNumber;
    public string LastWinningColor => lastWinningColor;
    public IReadOnlyList<string> History => _history;
    public bool IsSpinSequenceRunning => (_stage?.IsSpinning ?? false) || _spinHoldLeft >= 0;

    /// <summary>Seconds shown: the server's smoothed clock while it drives the round, else the local count.</summary>
    public int ShownSeconds => useSocketDrivenRounds && !isUsingLocalRoundFallback && _serverClock.Shown >= 0 ? _serverClock.Shown : currentTime;

    internal void Wire(BrelkoTableManager table, IBrelkoStageView stage, BrelkoApiManager api, IBrelkoMoney money, TableSounds tableSounds,
        Action<string, float> showToast)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _stage = stage ?? throw new ArgumentNullException(nameof(stage));
        _api = api ?? throw new ArgumentNullException(nameof(api));
        _money = money ?? throw new ArgumentNullException(nameof(money));
        _sounds = tableSounds ?? throw new ArgumentNullException(nameof(tableSounds));
        _toast = showToast ?? throw new ArgumentNullException(nameof(showToast));
    }

    // ---- the table's calls ----

    /// <summary>Staged stakes are not yet the server's: the balance shows them taken off.</summary>
    public long StagedForDisplay => _table?.ActiveTotal ?? 0;

    public IReadOnlyList<string> HowToPlay { get; } =
    [
        "Pick a chip, then tap a number, a line between numbers, a corner or an outside box to stake it.",
        "Hold Ctrl or Shift and click neighbouring numbers to stake one split, street or corner on them.",
        "BET OK sends your stakes; what is still staged goes out on its own 11 seconds before betting closes.",
        "Straight 35:1, split 17:1, street 11:1, corner 8:1, 00-0-1-2-3 6:1, six line 5:1, dozen and column 2:1, red/black, odd/even, 1-18/19-36 1:1.",
        "UNDO takes back your last chip, CLEAR all staged chips; PREVIOUS stages last round's bet again.",
    ];

    /// <summary>Keypad Enter: BET OK, only while the button itself could be pressed.</summary>
    public void Submit()
    {
        if (_table is { IsBetOkInteractable: true } t) t.OnBetOkClicked();
    }

    public void WinningsTaken()
    {
    }

    /// <summary>Back after a drop with the money read again: ask for the round as it stands now.</summary>
    public void Resynced() => RoundStateWanted?.Invoke();

    /// <summary>The controller needs the round's snapshot (last winners, phase, seconds left).</summary>
    public event Action? RoundStateWanted;

    protected override void Start()
    {
        currentTime = Math.Max(1, _startTime);
        if (_table is not null)
        {
            _table.OnBetSubmissionRequested += OnBetSubmissionRequested;
            _table.OnBetPlacedOnTable += OnUserPlacedBet;
            _table.Toast += ShowToast;
            _table.ClickSound += OnTableClick;
            _table.OnTotalBetChanged += OnTotalChanged;
        }
        if (_stage is not null)
        {
            _stage.BetOkClicked += () => _table?.OnBetOkClicked();
            _stage.CancelAllClicked += () => _table?.CancelAllBets();
            _stage.CancelLastClicked += () => _table?.CancelLastBet();
            _stage.PreviousClicked += () => _table?.OnPreviousButtonClicked();
            _stage.SpinEnded += OnSpinEnded;
            _stage.SetStatus(BrelkoTexts.WaitingText);
        }
        if (!useSocketDrivenRounds) StartLocalFallback();
        RedrawTimer();
    }

    protected override void OnDestroy()
    {
        if (_table is not null)
        {
            _table.OnBetSubmissionRequested -= OnBetSubmissionRequested;
            _table.OnBetPlacedOnTable -= OnUserPlacedBet;
            _table.Toast -= ShowToast;
            _table.ClickSound -= OnTableClick;
            _table.OnTotalBetChanged -= OnTotalChanged;
        }
        _sounds.StopSpinner();
    }

    private void OnTableClick(bool previous) => _sounds.BetClick();

    // The balance shows the server's figure less what is staged.
    private void OnTotalChanged(int total) => BalanceDisplayChanged?.Invoke();

    /// <summary>What is staged changed, so the balance shown must be recomputed.</summary>
    public event Action? BalanceDisplayChanged;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (_watchdogLeft >= 0)
        {
            _watchdogLeft -= dt;
            if (_watchdogLeft < 0 && useSocketDrivenRounds && socketConnected && !hasReceivedLiveSocketState)
            {
                Log.Warning(Prefix + "No live round state arrived after socket connect. Starting temporary local timer fallback.");
                StartLocalFallback();
            }
        }
        if (isUsingLocalRoundFallback) LocalCountdown(dt);
        else if (useSocketDrivenRounds && _serverClock.Advance(Time.unscaledTime))
        {
            RedrawTimer();
            if (_serverClock.Shown > 0 && Time.unscaledTime - _lastTickAt >= 0.5)
            {
                _lastTickAt = Time.unscaledTime;
                _sounds.Second();
            }
        }
        if (_spinHoldLeft >= 0)
        {
            _spinHoldLeft -= dt;
            if (_spinHoldLeft < 0) EndSpinSequence();
        }
        RefreshBiddingFocusLayout(animate: true);
    }

    // ---- connection ----

    public void HandleSocketConnected()
    {
        socketConnected = true;
        if (!useSocketDrivenRounds) return;
        hasReceivedLiveSocketState = false;
        _watchdogLeft = LiveStateWatchdogSeconds;
    }

    // Betting closes on a drop: nothing staged could reach the server, and the countdown has stopped.
    // The round's state is read again after the reconnect.
    public void HandleSocketDisconnected()
    {
        socketConnected = false;
        _watchdogLeft = -1;
        if (!useSocketDrivenRounds) return;
        hasReceivedLiveSocketState = false;
        isUsingLocalRoundFallback = false;
        SetBettingLocked(true);
    }

    private void MarkLiveStateReceived()
    {
        hasReceivedLiveSocketState = true;
        _watchdogLeft = -1;
        if (isUsingLocalRoundFallback) isUsingLocalRoundFallback = false;
    }

    // ---- timer and phases ----

    public void UpdateServerTimer(int timeLeft, string? phase)
    {
        if (!useSocketDrivenRounds) return;
        MarkLiveStateReceived();
        // Once the lock is near the focus layout is done with for this round.
        if (currentTime > bettingLockSeconds && timeLeft <= bettingLockSeconds) userTappedOnBetTable = false;
        currentTime = Math.Max(0, timeLeft);
        ApplyPhaseRule(phase, touchTimer: false, 0);
        if (IsPhase("bidding") && timeLeft > 0 && bettingLockSeconds > 0 && bettingLockSeconds + Math.Max(0, autoSubmitLeadSeconds) >= timeLeft)
            AutoSubmitPendingBets();
        _serverClock.OnServer(timeLeft, Time.unscaledTime);
        _serverClock.Advance(Time.unscaledTime);
        RedrawTimer();
    }

    public void ApplyPhase(string? phase, int duration) => ApplyPhaseRule(phase, touchTimer: true, duration);

    /// <summary>
    /// A blank phase keeps the current one but still runs the rules again. UpdateServerTimer calls
    /// this for each server count, so the bidding branch runs many times per round and must bear
    /// repeating.
    /// </summary>
    private void ApplyPhaseRule(string? phase, bool touchTimer, int duration)
    {
        string p = (phase ?? "").Trim();
        if (useSocketDrivenRounds && p.Length > 0) MarkLiveStateReceived();
        if (p.Length > 0) currentServerPhase = p;
        if (touchTimer) currentTime = Math.Max(0, duration);
        if (IsPhase("bidding"))
        {
            hasPlayedRoundResultSound = false;
            wasPresentDuringBiddingOfCurrentRound = true;
            // A new round's betting clears the auto mark; a submission on its way keeps its guard.
            if (!IsSubmitting) hasAutoSubmittedThisRound = false;
        }
        // The lock comes before the automatic submission. Under "autosubmit" SetBettingLocked
        // keeps the staged stakes, so they are still there to be sent below.
        SetBettingLocked(ShouldLockForCurrentState());
        if (touchTimer) RedrawTimer();
        if (IsPhase("autosubmit")) AutoSubmitPendingBets();
    }

    /// <summary>
    /// Ignores case and surrounding blanks, so " PlaySpin" matches "playSpin".
    /// </summary>
    private bool IsPhase(string name) => string.Equals(currentServerPhase.Trim(), name, StringComparison.OrdinalIgnoreCase);

    private bool IsSubmitting => (_api?.IsSubmitting ?? false) || _submission is not null;

    /// <summary>
    /// One true condition is enough to lock. In bidding with 30 seconds left the table is open,
    /// unless a submission is pending or neither live state nor the local count is there.
    /// </summary>
    public bool ShouldLockForCurrentState() =>
        IsPhase("calculating") || IsPhase("playSpin") || IsPhase("hold") || IsPhase("autosubmit")
        || (bettingLockSeconds > 0 && bettingLockSeconds >= currentTime)
        || IsSubmitting
        || (useSocketDrivenRounds && !hasReceivedLiveSocketState && !isUsingLocalRoundFallback);

    private void SetBettingLocked(bool locked)
    {
        if (_stage is not null)
            _stage.SetStatus(!hasReceivedLiveSocketState && !isUsingLocalRoundFallback ? BrelkoTexts.WaitingText
                : locked ? BrelkoTexts.LockedText : BrelkoTexts.BettingText);
        if (betsLocked == locked) return;
        betsLocked = locked;
        _table?.SetBettingInteractable(!locked);
        // Stakes that can no longer reach the server must not look placed.
        if (locked && !IsSubmitting && _table is { HasBets: true } t && !IsPhase("bidding") && !IsPhase("autosubmit"))
        {
            t.DropActiveStakes();
            ShowToast("Betting closed before these bets were sent: they were cleared.", 2f);
        }
    }

    private void RedrawTimer()
    {
        int shown = ShownSeconds;
        // The pulse follows currentTime and not the shown seconds, and it rests while the ball
        // runs or is held.
        bool pulse = !IsSpinSequenceRunning && (IsPhase("bidding") || IsPhase("autosubmit"))
            && colorPulseStopSeconds < currentTime && currentTime <= colorPulseStartSeconds;
        _stage?.SetTimer(shown, pulse);
    }

    // ---- local fallback ----

    private void StartLocalFallback()
    {
        if (isUsingLocalRoundFallback) return;
        isUsingLocalRoundFallback = true;
        currentServerPhase = "bidding";
        currentTime = Math.Max(1, _startTime);
        _localTickLeft = 1f;
        SetBettingLocked(ShouldLockForCurrentState());
        RedrawTimer();
    }

    // Counts down and locks like a round would, but without the server's number there is no spin
    // and no result: at 0 the table waits for the server.
    private void LocalCountdown(float dt)
    {
        if (currentTime <= 0) return;
        _localTickLeft -= dt;
        if (_localTickLeft > 0) return;
        _localTickLeft += 1f;
        currentTime = Math.Max(0, currentTime - 1);
        _sounds.Second();
        SetBettingLocked(ShouldLockForCurrentState());
        if (currentTime == 0) _stage?.SetStatus(BrelkoTexts.WaitingText);
        RedrawTimer();
    }

    private void ShowToast(string text, float seconds) => _toast(text, seconds);

    public const string ClaimFailedText = "Failed to claim winnings.";
    public const string WinningBalanceFailedText = "Failed to fetch winning balance.";
    private const int MaxServerMessage = 160;

    /// <summary>WIN and the count after TAKE: the plain number of coins.</summary>
    public static string WinningsText(long coins) => coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The claim failed: the balance TAKE counted up goes back, and the player is told why.</summary>
    public void OnClaimFailed(string serverMessage) => ShowToast(ServerText(serverMessage, ClaimFailedText), 2f);

    public void OnWinningBalanceFailed(string serverMessage) => ShowToast(ServerText(serverMessage, WinningBalanceFailedText), 2f);

    private static string ServerText(string? message, string fallback)
    {
        string m = (message ?? "").Trim();
        if (m.Length == 0) return fallback;
        return m.Length > MaxServerMessage ? m[..MaxServerMessage] : m;
    }

    // ---- bidding focus and the wheel zoom ----

    public bool enableBiddingFocusLayout = true;
    public bool wheelZoomEnabled = true;
    private bool userTappedOnBetTable;
    private bool hasPlayedTapAnimationThisRound;

    /// <summary>The first stake of a round's betting opens the focus layout, while it is allowed.</summary>
    private void OnUserPlacedBet()
    {
        if (!IsBiddingFocusAllowed || hasPlayedTapAnimationThisRound) return;
        userTappedOnBetTable = true;
        hasPlayedTapAnimationThisRound = true;
        RefreshBiddingFocusLayout(animate: true);
    }

    private bool IsBiddingFocusAllowed =>
        !betsLocked && !IsSubmitting && currentTime > bettingLockSeconds && !IsPhase("playSpin") && !IsPhase("calculating") && !IsPhase("hold");

    /// <summary>Whether the table is focused for staking now: asked every frame, so every change of the round is followed.</summary>
    public bool IsBiddingFocusActive => enableBiddingFocusLayout && userTappedOnBetTable && IsBiddingFocusAllowed && !IsSpinSequenceRunning;

    public void RefreshBiddingFocusLayout(bool animate) => _stage?.SetBiddingFocus(IsBiddingFocusActive, animate);

    /// <summary>The zoom switch: off takes the wheel home now unless it is spinning (then at the spin's end).</summary>
    public void SetWheelZoomEnabled(bool enabled)
    {
        _table?.ClearPreviousBetReviewForUserAction();
        wheelZoomEnabled = enabled;
        if (!enabled && !IsSpinSequenceRunning) _stage?.SetSpinFocus(false);
    }
}
