/*
 * Collects PIN digits in _pin, shows them as dots and submits them to _gate, which alone decides
 * whether the screen opens. While the pad is up, RefreshPinLock asks the gate each frame how long
 * it stays locked and turns that into a countdown.
 */
using System.Text;
using OrvikApp.Core;
using Engine.Input;
using Engine.Logging;

namespace OrvikApp.Operator;

public sealed partial class OperatorScreen
{
    public const string EnterPinText = "Enter the operator PIN";
    public static string WrongPin(int triesLeft) => $"Wrong PIN. {triesLeft} {(triesLeft == 1 ? "try" : "tries")} left.";
    public static string Locked(int seconds) => $"Too many wrong tries. Try again in {seconds} s.";

    private readonly StringBuilder _pin = new();

    private void HandlePinKeys(InputState input, double now)
    {
        // Adding d to a key relies on the digit keys having consecutive values in both key ranges.
        for (int d = 0; d < 10; d++)
            if (Input.GetKeyDown(Key.Alpha0 + d) || Input.GetKeyDown(Key.Keypad0 + d)) PinDigit((char)('0' + d));
        if (Input.GetKeyDown(Key.Backspace)) PinBack();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) SubmitPin(now);
        if (Input.GetKeyDown(Key.Escape)) Leave();
    }

    private void PinDigit(char digit)
    {
        // Digits beyond the maximum length are dropped, so the PIN keeps its first ones.
        if (_stage != Stage.Pin || _pin.Length >= OperatorPin.MaxLength) return;
        _pin.Append(digit);
        ShowPinDots();
    }

    private void PinBack()
    {
        if (_pin.Length > 0) _pin.Length--;
        ShowPinDots();
    }

    /// <summary>Checks the keyed-in PIN: the screen opens, or the pad says why not.</summary>
    public OperatorPinResult SubmitPin(double now)
    {
        string tried = _pin.ToString();
        // Cleared before the gate answers, so the next try starts empty whatever the result.
        _pin.Clear();
        ShowPinDots();
        var result = _gate.Try(tried, now);
        switch (result)
        {
            case OperatorPinResult.Open:
                GameLog.Log("[Operator] PIN accepted");
                ShowScreen();
                break;
            case OperatorPinResult.Wrong:
                GameLog.Log("[Operator] wrong PIN");
                SetPinMessage(WrongPin(_gate.TriesLeft), error: true);
                break;
            // Sets no message here: RefreshPinLock writes the countdown, in the same frame when
            // Update led here.
            case OperatorPinResult.Locked:
                GameLog.Log("[Operator] PIN locked after wrong tries");
                break;
        }
        return result;
    }

    private void ShowPinDots()
    {
        if (_pinDots is null) return;
        _pinDots.Text = _pin.Length == 0 ? "" : new string('\u25CF', _pin.Length);
    }

    private void RefreshPinLock(double now)
    {
        if (_stage != Stage.Pin) return;
        int seconds = _gate.SecondsLocked(now);
        bool locked = seconds > 0;
        if (locked) SetPinMessage(Locked(seconds), error: true);
        else if (_pinLockedShown) SetPinMessage(EnterPinText, error: false);
        _pinLockedShown = locked;
        if (_pinKeys is not null) _pinKeys.SetEnabled(!locked);
    }

    private bool _pinLockedShown;
}
