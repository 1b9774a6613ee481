/*
 * Drives the wheel scene's HUD by turning timer packets, bet state and balance changes into calls
 * on the stage view. Wire must run before Start, because Start and the money members go through
 * Table, which throws until it is set. Server packets enter at UpdateServerTimer and each frame at
 * Update; both lead to StepTimer and, when the shown second changes, to ShowTimer. The setters for
 * BET OK and the previous bet store their flags, then let RefreshRightButton work out what the
 * single right-hand button means. Balance, winnings, TAKE and toasts are passed on to TableHud.
 */
using Engine.Hosting;
using System.Globalization;
using Engine.Scenes;
using Engine.Timing;
using Orvik.UI;
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's HUD: countdown and status line, the right-hand button (BET OK or previous bet), the
/// remembered results, and the table's balance, pending winnings and TAKE on the wheel's stage.
/// </summary>
public sealed partial class OrvikUIManager : Behaviour, ITakeButtonState
{
    public const string MsgMakeBet = "Please Bet to Start Game . Minimum Bet = 1";
    public const string MsgBetOrConfirm = "you can either Make a Bet or press BETOK button";
    public const string MsgAccepted = "Your Bet has been Accepted";
    public const string MsgTimeOver = "Bet Time Over";
    public const string MsgAmusement = "For Amusement Only. No Cash Value";
    /// <summary>
    /// Window used by RightButtonJustChanged: after a change of meaning at 5.0 s the property is
    /// true at 5.3 s and false at 5.5 s.
    /// </summary>
    public const float RightButtonGuardSeconds = 0.4f;
    public const string RememberedKeyPrefix = "Orvik.LastResults.";
    public const int RememberedCount = 10;

    /// <summary>Scene settings.</summary>
    public GameObject? _popupCanvas;

    private static readonly WorldLocal<OrvikUIManager?> _instanceSlot = new();

    public static OrvikUIManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private IOrvikStageView? _view;
    private TableHud? _table;
    private OrvikBetManager? _board;
    private OrvikWheelManager? _wheel;
    /// <summary>
    /// Silent until Wire supplies the table's sounds, so a cue needs no null check.
    /// </summary>
    private TableSounds _sounds = TableSounds.Silent;
    private string _rememberedKey = RememberedKeyPrefix;
    private bool _betOkVisible = true;
    private bool _betOkInteractable = true;
    private bool _previousBetVisible;
    private bool _previousBetInteractable;
    private BetButtonMode _shownRightButton = BetButtonMode.BetOk;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the guard is off until the first real
    /// change of meaning.
    /// </summary>
    private float _rightButtonChangedAt = float.NegativeInfinity;
    private readonly CountdownClock _clock = new();
    /// <summary>
    /// Time of the last tick that was sounded, not of the last second drawn; negative infinity lets
    /// the first one sound.
    /// </summary>
    private double _lastTickAt = double.NegativeInfinity;

    public IOrvikStageView? View => _view;

    /// <summary>The table's money on the HUD (balance, winnings, TAKE, overlay, toasts).</summary>
    public TableHud Table => _table ?? throw new InvalidOperationException("the wheel HUD was not wired");

    public long ServerTotalCoins => Table.ServerTotalCoins;
    public long CurrentTotalCoins => Table.CurrentTotalCoins;
    public bool HasBalance => Table.HasBalance;
    public bool TakeVisible => Table.TakeVisible;
    public bool TakeInteractable => Table.TakeInteractable;
    public bool PreviousBetVisible => _previousBetVisible;
    public bool PreviousBetInteractable => _previousBetInteractable;
    public bool BetOkVisible => _betOkVisible;
    public bool BetOkInteractable => _betOkInteractable;
    public BetButtonMode ShownRightButton => _shownRightButton;
    public bool LoadingShown => Table.LoadingShown;

    /// <summary>The countdown's whole seconds on display, -1 before the first timer packet.</summary>
    public int ShownSeconds => _clock.Shown;

    public long PendingWinningCoins => Table.PendingWinningCoins;
    public bool IsClaimInProgress => Table.IsClaimInProgress;
    public bool IsHiddenByLayout => false;

    /// <summary>The right-hand button changed meaning less than the guard time ago.</summary>
    public bool RightButtonJustChanged => Now - _rightButtonChangedAt < RightButtonGuardSeconds;

    /// <summary>"Orvik.LastResults." + the mode's end point: one list per mode.</summary>
    public string RememberedKey => _rememberedKey;

    /// <summary>
    /// Unscaled, so the button guard keeps real time even when game time is slowed or paused.
    /// </summary>
    private static float Now => (float)Time.unscaledTime;

    /// <summary>
    /// Connects the HUD to its partners and throws on a null one. Call it once: a second call with
    /// the same table would subscribe RefreshRightButton twice, while OnDestroy removes one
    /// subscription.
    /// </summary>
    internal void Wire(IOrvikStageView view, TableHud table, OrvikBetManager board, OrvikWheelManager wheel, TableSounds sounds, GameRoute route)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _wheel = wheel ?? throw new ArgumentNullException(nameof(wheel));
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
        // Must be set before Start, which loads the remembered results under this key.
        _rememberedKey = RememberedKeyPrefix + route.UrlEndPoint;
        table.BalanceShown += RefreshRightButton;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // The list runs oldest to newest, so its last entry is where the wheel rests; with an
        // empty list the wheel is not moved.
        var remembered = LoadRememberedResults();
        if (_view is not null)
        {
            _view.SetLastResults(remembered);
            if (remembered.Count > 0) _view.SetWheelNumber(remembered[^1]);
            _view.ClearBets();
            _view.SetTotalBet(0);
        }
        _view?.SetTimerText("");
        _view?.SetStatus("", true);

        // Betting starts closed; the controls stay disabled until a later call enables them.
        SetBetControlsEnabled(false);
        RefreshTakeButtonState();
        RefreshRightButton();
    }

    protected override void Update() => StepTimer();

    protected override void OnDestroy()
    {
        if (_table is not null) _table.BalanceShown -= RefreshRightButton;
        // Cleared only while it still points here, so destroying an old HUD does not wipe out a
        // newer one that has registered itself.
        if (instance == this) instance = null;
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

    /// <summary>
    /// Redraws only when the clock reports a change, so calling it from both Update and a server
    /// packet in the same frame does no double work.
    /// </summary>
    public void StepTimer()
    {
        double now = Time.unscaledTime;
        if (!_clock.Advance(now)) return;
        ShowTimer(_clock.Shown);
        // Two changes close together, such as a local step followed by a server correction, give
        // one tick. After a tick at 20.0 s, a change at 20.3 s is drawn silently and one at 20.5 s
        // sounds again.
        if (now - _lastTickAt >= 0.5)
        {
            _sounds.Second();
            _lastTickAt = now;
        }
    }

    /// <summary>
    /// Splits the countdown into bands: 16 shows the betting message with the light on, 15 to 11
    /// adds the time warning, 10 to 1 turns the light off and reports time over, and 0 or less
    /// shows the amusement notice.
    /// </summary>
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

    /// <summary>
    /// Submitted bets are tested first, so a player who has submitted and then stages more still
    /// reads that the bet was accepted.
    /// </summary>
    public string BettingMessage()
    {
        var board = _board;
        if (board is null) return MsgMakeBet;
        if (board.SubmittedBetData.Count > 0) return MsgAccepted;
        return board.BetData.Count > 0 ? MsgBetOrConfirm : MsgMakeBet;
    }

    /// <summary>Short form of a coin amount: 9999, 10K, 12.3K, 1.5M, 1B.</summary>
    public static string FormatNumber(long n) => TableHud.FormatNumber(n);

    // ---- balance and winnings (the table's) ----

    public void UpdateTotalCoins(long coins) => Table.UpdateTotalCoins(coins);

    /// <summary>Server balance minus what the board has staged (re-staged winners excepted).</summary>
    public void RefreshDisplayedCoins() => Table.RefreshDisplayedCoins();

    public void UpdateWinningCoins(long coins) => Table.UpdateWinningCoins(coins);

    public void SetClaimInProgress(bool inProgress) => Table.SetClaimInProgress(inProgress);

    public void RefreshTakeButtonState() => Table.RefreshTakeButtonState();

    public void ShowLoading(bool show) => Table.ShowLoading(show);

    /// <summary>Shows a short message on the shared toast.</summary>
    public void Toast(string text, float seconds) => Table.Toast(text, seconds);

    // ---- right-hand button and bet controls ----

    public void SetBetOkVisible(bool visible)
    {
        // Hiding BET OK only lets the previous bet take the button over; if that is not visible
        // either, RefreshRightButton still shows BET OK.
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
        // Shares its flag with SetBetOkInteractable, so the later call wins; the previous bet's
        // own flag is untouched.
        _betOkInteractable = enabled;
        _view?.SetNumbersEnabled(enabled);
        _view?.SetCancelEnabled(enabled);
        RefreshRightButton();
    }

    /// <summary>
    /// Works out the button's meaning from the stored flags and the staged bets, so call it after
    /// either changes. With the previous bet visible, one staged bet and BET OK visible give BET
    /// OK; no staged bets, or BET OK hidden, give the previous bet.
    /// </summary>
    public void RefreshRightButton()
    {
        if (_view is null) return;
        var board = _board;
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
        // The time is stamped only when the meaning differs, so repeated refreshes do not prolong
        // the guard.
        if (meaning != _shownRightButton)
        {
            _shownRightButton = meaning;
            _rightButtonChangedAt = Now;
        }
        _view.SetBetButton(meaning, usable);
        _view.SetBetButtonEnabled(usable);
    }

    /// <summary>The wheel is turning (on the stage or waiting to land).</summary>
    internal bool IsWheelTurning => (_view?.IsSpinning ?? false) || (_wheel?.isSpinning ?? false);
}
