using Orvik.UI;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// What the wheel game's logic needs of its stage. The stage knows nothing of rounds or money: the HUD,
/// the board and the wheel drive it through these calls and listen to its events. Every call comes on
/// the main loop.
/// </summary>
public interface IOrvikStageView : ITableHudView
{
    event Action? CancelBetClicked;
    event Action? CancelSpecificBetClicked;
    event Action? BetOkClicked;

    /// <summary>A number of the board was tapped (wheel number 0-9).</summary>
    event Action<int>? NumberClicked;

    /// <summary>A chip was picked on the stage (its value).</summary>
    event Action<int>? ChipSelected;

    bool IsSpinning { get; }
    BetButtonMode BetButton { get; }

    void SetWinner(long value);

    /// <summary>Countdown in whole seconds, shown as minutes and seconds.</summary>
    void SetTimer(int seconds);
    void SetTimerText(string text);
    void SetStatus(string text, bool heavy);

    /// <summary>Total staked; blank when negative.</summary>
    void SetTotalBet(long amount);

    /// <summary>Results from the oldest to the newest, each 0-9.</summary>
    void SetLastResults(IReadOnlyList<int> results);

    /// <summary>Stops any spin without completing it and rests the wheel on the number.</summary>
    void SetWheelNumber(int wheelNumber);

    /// <summary>Staked amount on a wheel number; blank below 1.</summary>
    void SetBet(int wheelNumber, long amount);
    void ClearBets();

    /// <summary>The flashing winning number, -1 for none.</summary>
    void SetWinningNumber(int wheelNumber);

    void ShowSelectedChip(int value);

    /// <summary>The chips the board stakes, lowest first: the stage offers exactly these.</summary>
    void SetChips(IReadOnlyList<int> values);

    void SetBetButton(BetButtonMode mode, bool blink);
    void SetBetButtonEnabled(bool enabled);
    void SetNumbersEnabled(bool enabled);

    /// <summary>Both cancel buttons.</summary>
    void SetCancelEnabled(bool enabled);

    /// <summary>Glow around the countdown in its last seconds of betting.</summary>
    void SetTimeWarning(bool on);

    /// <summary>The pointer gem blinking while betting is open.</summary>
    void SetBettingLight(bool on);

    /// <summary>
    /// Spins to <paramref name="wheelNumber"/> over <paramref name="duration"/> seconds with
    /// <paramref name="turns"/> extra turns; <paramref name="ease"/> maps elapsed fraction to travelled fraction.
    /// onComplete runs once when the wheel lands (never when the spin is replaced or stopped).
    /// </summary>
    void SpinTo(int wheelNumber, BallFace face, float duration, int turns, int ballLoops, Func<float, float> ease, Action onComplete);
}
