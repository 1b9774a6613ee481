using Engine.Hosting;
using System.Globalization;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using OrvikApp.Core;
using OrvikApp.Interfaces;
using OrvikApp.Managers;

namespace OrvikApp.Orvik;

/// <summary>
/// The player's stakes on the ten numbers while betting is open: balance, per-number cap and the
/// TAKE-first rule, cancel all or one, re-staging a winning round, previous bets and digit keys.
/// Board slots are UI indices 0-9 (numbers 1..9, 0).
/// </summary>
public sealed partial class OrvikBetManager : Behaviour
{
    public const int SlotCount = 10;
    public const string TakeFirstMessage = "You must press TAKE button first, then you can bet.";

    private bool _isCanBet;
    private int _currentBetAmount;

    /// <summary>Scene settings.</summary>
    public int[] _betAmounts = [1, 10, 50, 100, 500, 1000, 5000];
    /// <summary>
    /// Used only while no bettingConfig is set; see MaxBetPerNumber.
    /// </summary>
    public int _maxBetPerNumber = BettingConfig.DefaultLimit;
    public IBettingConfig? bettingConfig;

    /// <summary>
    /// Mirrors the non-zero entries of _slotAmounts; change single slots through SetSlot so the two
    /// agree.
    /// </summary>
    private readonly List<BetData> _betData = [];
    private List<BetData> _submittedBetData = [];
    /// <summary>
    /// Copies of a winning round's submitted bets, kept so that the next round can stage them
    /// again.
    /// </summary>
    private readonly List<BetData> _lastRoundBets = [];
    private bool _wonLastRound;
    /// <summary>
    /// True while the staged bets are re-staged winners the player has not touched. They are then
    /// left out of the displayed balance, and are not placed automatically while winnings are
    /// unclaimed.
    /// </summary>
    private bool _carriedOverStaged;
    private int _previousBetClickCount;
    private bool _isPreviousBetAvailable;
    private static readonly WorldLocal<OrvikBetManager?> _instanceSlot = new();

    public static OrvikBetManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }
    private readonly int[] _slotAmounts = new int[SlotCount];
    private bool _cancelSpecificArmed;
    public int winningBlinkIndex = -1;
    private readonly DigitKeyChord _digitChord = new();
    private IOrvikStageView? _view;
    private OrvikUIManager? _hud;
    private TableHud? _table;
    private TableCalls? _calls;
    private TableSounds _sounds = TableSounds.Silent;
    private InputManager? _input;
    private Action<string> _sessionLog = GameLog.Log;
    private bool _tickets;
    private IBarcodeScanner? _scanner;
    private Pv3Tickets? _counter;
    private float _lastScanAt = float.NegativeInfinity;
    private bool _subscribed;
    private bool _bidPending;
    private int _roundSerial;

    public bool IsCanBet
    {
        get => _isCanBet;
        set => _isCanBet = value;
    }

    /// <summary>The staged bets, at most one per slot, in the order the slots were first staged.</summary>
    public IReadOnlyList<BetData> BetData => _betData;

    /// <summary>Bets the server accepted this round (slots, not wheel numbers).</summary>
    public List<BetData> SubmittedBetData
    {
        get => _submittedBetData;
        set => _submittedBetData = value ?? [];
    }

    public bool IsPreviousBetAvailable
    {
        get => _isPreviousBetAvailable;
        set => _isPreviousBetAvailable = value;
    }

    /// <summary>
    /// A bid is on its way or its outcome is being checked: the stakes on the board are frozen, so what
    /// it shows as placed is exactly what the server took.
    /// </summary>
    public bool IsBidPending => _bidPending;

    /// <summary>Counts the rounds this board has opened; an answer for an earlier round leaves the board alone.</summary>
    public int RoundSerial => _roundSerial;

    /// <summary>
    /// While the flag is set, staking and arming a cancel are refused, so each BeginBid needs an
    /// EndBid on success and failure alike. Clearing the board does not check it; callers have to.
    /// </summary>
    public void BeginBid() => _bidPending = true;

    public void EndBid() => _bidPending = false;

    public int PreviousBetClickCount => _previousBetClickCount;
    public int CurrentBetAmount => _currentBetAmount;
    public int MaxBetPerNumber => bettingConfig?.MaxBetPerNumber ?? _maxBetPerNumber;
    public bool CarriedOverStaged => _carriedOverStaged;
    public bool CancelSpecificArmed => _cancelSpecificArmed;
    public IReadOnlyList<BetData> LastRoundBets => _lastRoundBets;
    public bool WonLastRound => _wonLastRound;

    /// <summary>What the HUD takes off the balance: re-staged winners count only once the player touches them.</summary>
    public long StagedAmountForDisplay => _carriedOverStaged ? 0 : GetTotalBetAmount();

    /// <summary>
    /// Without a table there is nothing to claim, so this is false.
    /// </summary>
    public bool HasUnclaimedWinnings => _table is { PendingWinningCoins: > 0 };

    public IOrvikStageView? View => _view;

    private OrvikUIManager? Hud => _hud;

    internal void Wire(IOrvikStageView view, OrvikUIManager hud, TableHud table, TableCalls calls, TableSounds sounds,
        InputManager? input, Action<string> sessionLog, bool tickets, IBarcodeScanner? scanner = null)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
        _sessionLog = sessionLog ?? throw new ArgumentNullException(nameof(sessionLog));
        _input = input;
        _tickets = tickets;
        // Watched in every mode: a scan's digits are keys too, and a scan never stakes chips.
        _scanner = scanner;
    }

    /// <summary>The ticket mode: scanned tickets go to the counter.</summary>
    internal void WireTickets(Pv3Tickets counter) => _counter = counter ?? throw new ArgumentNullException(nameof(counter));

    private void OnScanned(string code)
    {
        // The frame's own digit keys may reach the chord after this; the poll drops them by their time.
        _lastScanAt = (float)Time.unscaledTime;
        _digitChord.Clear();
        _counter?.ScanPv3Ticket(code);
    }

    private void Toast(string text, float seconds) => _table?.Toast(text, seconds);

    /// <summary>
    /// An index outside the board reads as 0 instead of throwing.
    /// </summary>
    public int SlotAmount(int uiIndex) => uiIndex is >= 0 and < SlotCount ? _slotAmounts[uiIndex] : 0;

    public long GetTotalBetAmount()
    {
        // Summed in long, because several slots near the int limit would overflow an int total.
        long total = 0;
        foreach (var b in _betData) total += b.amount;
        return total;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Subscribe(true);

    protected override void Start()
    {
        int first = _betAmounts.Length > 0 ? _betAmounts[0] : 1;
        int stored = Prefs.GetInt(PrefsKeys.OrvikChipAmount, first);
        // The saved chip counts only if it is still on offer: with the default chips a stored 25
        // falls back to 1, a stored 50 is kept.
        _currentBetAmount = Array.IndexOf(_betAmounts, stored) >= 0 ? stored : first;
        View?.SetChips(_betAmounts);
        View?.ShowSelectedChip(_currentBetAmount);
    }

    protected override void Update() => PollDigits();

    protected override void OnDisable() => Subscribe(false);

    protected override void OnDestroy()
    {
        Subscribe(false);
        // Cleared only if it still points here, so a board that has since taken over the slot
        // stays registered.
        if (instance == this) instance = null;
    }

    private void Subscribe(bool on)
    {
        // Enable, disable and destroy may all call this; a repeated call with the same value does
        // nothing.
        if (_view is null || _subscribed == on) return;
        _subscribed = on;
        if (on)
        {
            _view.ChipSelected += OnChipSelected;
            _view.NumberClicked += OnNumberClicked;
            if (_input is not null) _input.DigitPressed += OnDigitPressed;
            if (_scanner is not null) _scanner.Scanned += OnScanned;
        }
        else
        {
            _view.ChipSelected -= OnChipSelected;
            _view.NumberClicked -= OnNumberClicked;
            if (_input is not null) _input.DigitPressed -= OnDigitPressed;
            if (_scanner is not null) _scanner.Scanned -= OnScanned;
        }
    }

    // ---- chips and numbers ----

    public void OnNumberClicked(int wheelNumber) => SelectBetNum(WheelNumberMap.ToUiIndex(wheelNumber));

    public void OnChipSelected(int value)
    {
        // The stage reports a chip's value, not its position; a value that is not on offer is
        // ignored.
        int index = Array.IndexOf(_betAmounts, value);
        if (index >= 0) OnBetAmountClicked(index);
    }

    public void OnBetAmountClicked(int index)
    {
        if (index < 0 || index >= _betAmounts.Length) return;
        _sounds.Click();
        _currentBetAmount = _betAmounts[index];
        // Saved at once so that Start selects the same chip next time.
        Prefs.SetInt(PrefsKeys.OrvikChipAmount, _currentBetAmount);
        Prefs.Save();
        View?.ShowSelectedChip(_currentBetAmount);
    }

    /// <summary>Stakes the selected chip on a slot.</summary>
    public void SelectBetNum(int uiIndex)
    {
        // Done before the checks, so a press ends the winning mark even when betting is closed.
        StopWinningButtonBlink();
        if (!_isCanBet || _bidPending) return;
        // Comes before the winnings check, so a stake can be cancelled while winnings still wait
        // for TAKE.
        if (_cancelSpecificArmed)
        {
            CancelStagedBet(uiIndex);
            return;
        }
        if (RejectWhileWinningsUnclaimed()) return;

        _sounds.BetClick();
        if (_carriedOverStaged)
        {
            // Touched re-staged winners are ordinary stakes from now on, so they come off the
            // balance before it is checked against the new chip.
            _carriedOverStaged = false;
            Hud?.RefreshDisplayedCoins();
        }

        int chip = _currentBetAmount;
        // The displayed coins already have the staged bets taken off: a balance of 100 with 80
        // staged leaves 20, so a chip of 50 is refused. Without a HUD this is 0 and any positive
        // chip is refused. Re-staged bets stay marked as touched even when the chip fails here.
        long spendable = Hud?.CurrentTotalCoins ?? 0;
        if (spendable < chip)
        {
            Toast("Insufficient Balance!", 1.5f);
            return;
        }
        // Must precede the cap check, which reads _slotAmounts at this index.
        if (uiIndex is < 0 or >= SlotCount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[OrvikBetManager] Board index {0} is outside the 10 slots.", uiIndex));
            return;
        }
        if (!BetCapRule.CanPlace(_slotAmounts[uiIndex], chip, MaxBetPerNumber))
        {
            Toast(string.Format(CultureInfo.InvariantCulture, "Maximum bet on one number is {0}.", MaxBetPerNumber), 1.5f);
            return;
        }

        SetSlot(uiIndex, _slotAmounts[uiIndex] + chip);
        ShowStagedChange();
    }

    /// <summary>
    /// The one place that writes a slot's amount, its number on the stage and its list entry
    /// together. The amount is the new total, not a difference, and zero or less removes the bet.
    /// Callers pass an index within 0-9; it is not checked here.
    /// </summary>
    private void SetSlot(int uiIndex, int amount)
    {
        _slotAmounts[uiIndex] = amount;
        View?.SetBet(WheelNumberMap.ToWheelNumber(uiIndex), amount);
        int at = _betData.FindIndex(b => b.bidNumber == uiIndex);
        if (amount <= 0)
        {
            if (at >= 0) _betData.RemoveAt(at);
        }
        else if (at >= 0) _betData[at].amount = amount;
        else _betData.Add(new BetData { bidNumber = uiIndex, amount = amount });
    }

    /// <summary>
    /// Call after SetSlot: the total, the displayed coins and the previous-bet button are all
    /// worked out from the staged list.
    /// </summary>
    private void ShowStagedChange()
    {
        View?.SetTotalBet(GetTotalBetAmount());
        var hud = Hud;
        if (hud is not null)
        {
            hud.RefreshDisplayedCoins();
            hud.SetBetOkVisible(true);
        }
        ApplyPreviousBetButtonState();
    }

    // ---- cancelling ----

    public void ArmCancelSpecificBet()
    {
        if (!_isCanBet || _bidPending) return;
        // Arming on an empty board would turn the player's next stake into a failed cancel.
        if (_betData.Count == 0)
        {
            Toast("There is no bet to cancel.", 1.5f);
            return;
        }
        _cancelSpecificArmed = true;
        Toast("Tap the number whose bet you want to cancel.", 1.5f);
    }

    public void CancelStagedBet(int uiIndex)
    {
        // Disarmed before the slot is checked, so a tap on an empty number uses up the cancel and
        // it must be armed again.
        _cancelSpecificArmed = false;
        _sounds.Click();
        if (uiIndex is < 0 or >= SlotCount || _slotAmounts[uiIndex] <= 0)
        {
            Toast("There is no bet on that number.", 1.5f);
            return;
        }
        // Cancelling one re-staged bet counts as touching them all, so the remaining ones now come
        // off the displayed balance.
        _carriedOverStaged = false;
        SetSlot(uiIndex, 0);
        View?.SetTotalBet(GetTotalBetAmount());
        Hud?.RefreshDisplayedCoins();
        ApplyPreviousBetButtonState();
    }

    /// <summary>
    /// Empties only what is staged; submitted bets and the last winning round are kept. The HUD is
    /// not refreshed, which lets StageAll refill the board before anything is recalculated. Use
    /// ResetAllBetButtons when the board is to stay empty.
    /// </summary>
    public void ClearStagedBets()
    {
        Array.Clear(_slotAmounts);
        _betData.Clear();
        _carriedOverStaged = false;
        _cancelSpecificArmed = false;
        View?.ClearBets();
        View?.SetTotalBet(0);
    }

    public void ResetAllBetButtons()
    {
        ClearStagedBets();
        Hud?.RefreshDisplayedCoins();
        ApplyPreviousBetButtonState();
    }

    /// <summary>Forgets the winning round's bets so they are not offered again.</summary>
    public void ClearCarriedOverBets()
    {
        _lastRoundBets.Clear();
        _wonLastRound = false;
        // The bets themselves stay on the board and would count as ordinary stakes, so callers
        // that want them gone follow with ResetAllBetButtons.
        _carriedOverStaged = false;
    }

    public void ManageBetButtons(bool interactable)
    {
        // An armed cancel must not outlast the controls, or the first tap after they return would
        // cancel instead of stake. IsCanBet is separate and is not changed here.
        if (!interactable) _cancelSpecificArmed = false;
        Hud?.SetBetControlsEnabled(interactable);
    }

    // ---- digit keys ----

    public void OnDigitPressed(int digit)
    {
        // Unscaled time, the same clock PollDigits uses, so a changed game speed does not alter
        // how presses are grouped.
        if (digit is >= 0 and <= 9) _digitChord.Press(digit, (float)Time.unscaledTime);
    }

    private void PollDigits()
    {
        // Digits that may be a scanner's burst wait until the burst is over.
        if (_scanner is { IsCollecting: true }) return;
        if (_digitChord.LastPressAt <= _lastScanAt) _digitChord.Clear();
        var chord = _digitChord.Poll((float)Time.unscaledTime);
        if (chord is null || !_isCanBet || _bidPending) return;
        foreach (int digit in chord)
        {
            if (!_isCanBet) break;
            int slot = WheelNumberMap.ToUiIndex(digit);
            if (slot >= 0) SelectBetNum(slot);
        }
    }
}
