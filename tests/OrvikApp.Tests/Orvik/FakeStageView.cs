/*
 * Stands in for the table's stage so the game logic can be tested without drawing. Setters keep
 * the last value in public fields, while toasts, spins and collects are kept as lists in call
 * order. The Click methods and PickChip raise the same events a player's press would. A spin or a
 * collect stays open, holding its completion callback, until the test calls FinishSpin or
 * FinishCollect.
 */
using Orvik.UI;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>Records what the logic shows; spins and collects finish when the test says so.</summary>
public sealed class FakeStageView : IOrvikStageView
{
    public event Action? TakeClicked;
    public event Action? CancelBetClicked;
    public event Action? CancelSpecificBetClicked;
    public event Action? BetOkClicked;
    public event Action? InfoClicked;
    public event Action? ExitClicked;
    public event Action<int>? NumberClicked;
    public event Action<int>? ChipSelected;

    public string Score = "";
    public string Winner = "";
    public string Timer = "";
    /// <summary>
    /// Seconds of the last numeric timer, or null when the timer shows plain text.
    /// </summary>
    public int? TimerSeconds;
    public int TimerUpdates;
    public string Status = "";
    public bool StatusHeavy;
    /// <summary>
    /// Starts at -1, so a test can tell "never set" from a total of 0.
    /// </summary>
    public long TotalBet = -1;
    public List<int> LastResults = [];
    public int WheelNumber = -1;
    /// <summary>
    /// One stake for each wheel number 0 to 9, with the wheel number as index.
    /// </summary>
    public readonly long[] Bets = new long[10];
    public int WinningNumber = -1;
    public int SelectedChip;
    public BetButtonMode BetButton { get; private set; }
    public bool BetButtonBlink;
    public bool BetButtonEnabled;
    public bool NumbersEnabled;
    public bool CancelEnabled;
    public bool TakeEnabled;
    public bool TakeBlink;
    public bool TimeWarning;
    public bool BettingLight;
    public readonly List<(string Text, float Seconds)> Toasts = [];
    public readonly List<SpinCall> Spins = [];
    public readonly List<(long Amount, double ScoreBefore)> Collects = [];
    /// <summary>
    /// Non-null exactly while a collect is running; _spinDone does the same for a spin, and
    /// IsSpinning and IsCollecting read nothing else.
    /// </summary>
    private Action? _collectDone;
    private Action? _spinDone;

    public sealed record SpinCall(int Number, BallFace Face, float Duration, int Turns, int BallLoops, Func<float, float> Ease);

    public bool IsSpinning => _spinDone is not null;
    public bool IsCollecting => _collectDone is not null;

    /// <summary>
    /// The invariant culture keeps the text the same on each machine: 1000 gives "1000.00".
    /// </summary>
    public void SetScore(double value) => Score = value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    public void SetScoreText(string text) => Score = text;
    public void SetWinner(long value) => Winner = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public void SetWinnerText(string text) => Winner = text;

    public void SetTimer(int seconds)
    {
        TimerSeconds = seconds;
        TimerUpdates++;
        Timer = StageMath.TimerText(seconds);
    }

    public void SetTimerText(string text)
    {
        Timer = text;
        TimerSeconds = null;
    }

    public void SetStatus(string text, bool heavy)
    {
        Status = text;
        StatusHeavy = heavy;
    }

    public void SetTotalBet(long amount) => TotalBet = amount;
    /// <summary>
    /// Copies the list, so a caller that later changes its own does not alter what was recorded.
    /// </summary>
    public void SetLastResults(IReadOnlyList<int> results) => LastResults = [.. results];

    public void SetWheelNumber(int wheelNumber)
    {
        // Setting the wheel directly drops a running spin without calling its completion, so
        // FinishSpin throws afterwards.
        _spinDone = null;
        WheelNumber = wheelNumber;
    }

    /// <summary>
    /// Wraps any number into 0 to 9, negatives included: 10 gives 0, and -1 gives (-1 + 10) % 10 =
    /// 9.
    /// </summary>
    public void SetBet(int wheelNumber, long amount) => Bets[((wheelNumber % 10) + 10) % 10] = amount;
    public void ClearBets() => Array.Clear(Bets);
    public void SetWinningNumber(int wheelNumber) => WinningNumber = wheelNumber;
    public void ShowSelectedChip(int value) => SelectedChip = value;
    public int[] OfferedChips = [];
    public void SetChips(IReadOnlyList<int> values) => OfferedChips = [.. values];

    public void SetBetButton(BetButtonMode mode, bool blink)
    {
        BetButton = mode;
        BetButtonBlink = blink;
    }

    public void SetBetButtonEnabled(bool enabled) => BetButtonEnabled = enabled;
    public void SetNumbersEnabled(bool enabled) => NumbersEnabled = enabled;
    public void SetCancelEnabled(bool enabled) => CancelEnabled = enabled;
    public void SetTakeEnabled(bool enabled) => TakeEnabled = enabled;
    public void SetTakeBlink(bool blink) => TakeBlink = blink;
    public void SetTimeWarning(bool on) => TimeWarning = on;
    public void SetBettingLight(bool on) => BettingLight = on;

    public void CollectWinnings(long amount, double scoreBefore, Action onComplete)
    {
        Collects.Add((amount, scoreBefore));
        // With nothing to collect, the completion runs at once inside this call and IsCollecting
        // does not turn true for it. The call is recorded in Collects either way.
        if (amount <= 0)
        {
            onComplete();
            return;
        }
        _collectDone = onComplete;
    }

    public void SpinTo(int wheelNumber, BallFace face, float duration, int turns, int ballLoops, Func<float, float> ease, Action onComplete)
    {
        Spins.Add(new SpinCall(wheelNumber, face, duration, turns, ballLoops, ease));
        _spinDone = onComplete;
    }

    /// <summary>Toasts go to the shared toast; the rigs record them here.</summary>
    public void RecordToast(string text, float seconds) => Toasts.Add((text, seconds));

    /// <summary>Lands the running spin: the wheel rests on its number and the completion runs.</summary>
    public void FinishSpin()
    {
        var done = _spinDone ?? throw new InvalidOperationException("no spin running");
        // The callback is cleared and the wheel put on its number before the completion runs, so
        // the completion sees a finished spin and may start a new one without it being wiped here.
        _spinDone = null;
        WheelNumber = Spins[^1].Number;
        done();
    }

    public void FinishCollect()
    {
        var done = _collectDone ?? throw new InvalidOperationException("no collect running");
        // Cleared first for the same reason: the completion must see IsCollecting as false and may
        // begin another collect.
        _collectDone = null;
        done();
    }

    public string? LastToast => Toasts.Count == 0 ? null : Toasts[^1].Text;

    public void ClickTake() => TakeClicked?.Invoke();
    public void ClickCancelBet() => CancelBetClicked?.Invoke();
    public void ClickCancelSpecific() => CancelSpecificBetClicked?.Invoke();
    public void ClickBetOk() => BetOkClicked?.Invoke();
    public void ClickInfo() => InfoClicked?.Invoke();
    public void ClickExit() => ExitClicked?.Invoke();
    public void ClickNumber(int wheelNumber) => NumberClicked?.Invoke(wheelNumber);
    public void PickChip(int value) => ChipSelected?.Invoke(value);
}
