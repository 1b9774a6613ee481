using Engine.Input;

namespace OrvikApp.Data;

/// <summary>The "Gameplay" map: submit, claim winnings and the ten digits.</summary>
public sealed class GameplayActions
{
    private readonly InputAction[] _all;
    private readonly InputAction[] m_Digits;

    internal GameplayActions()
    {
        Submit = new InputAction("Submit", Key.KeypadEnter);
        ClaimWinnings = new InputAction("ClaimWinnings", Key.Space);
        m_Digits = new InputAction[10];
        for (int d = 0; d < 10; d++)
            m_Digits[d] = new InputAction("Digit" + d, Key.Keypad0 + d, Key.Alpha0 + d);
        _all = [Submit, ClaimWinnings, .. m_Digits];
        foreach (var a in _all) a.Enabled = false;
    }

    public string name => "Gameplay";
    public InputAction Submit { get; }
    public InputAction ClaimWinnings { get; }
    public InputAction Digit0 => m_Digits[0];
    public InputAction Digit1 => m_Digits[1];
    public InputAction Digit2 => m_Digits[2];
    public InputAction Digit3 => m_Digits[3];
    public InputAction Digit4 => m_Digits[4];
    public InputAction Digit5 => m_Digits[5];
    public InputAction Digit6 => m_Digits[6];
    public InputAction Digit7 => m_Digits[7];
    public InputAction Digit8 => m_Digits[8];
    public InputAction Digit9 => m_Digits[9];

    /// <summary>The action of digit <paramref name="digit"/> (0 to 9).</summary>
    public InputAction Digit(int digit) => m_Digits[digit];

    public IReadOnlyList<InputAction> actions => _all;
    public bool enabled { get; private set; }

    public void Enable() => SetEnabled(true);
    public void Disable() => SetEnabled(false);

    private void SetEnabled(bool value)
    {
        enabled = value;
        foreach (var a in _all) a.Enabled = value;
    }

    /// <summary>Raises "performed" for every action pressed this frame; once per frame.</summary>
    internal void Poll()
    {
        // Every action fires on a key press: a frame without one has nothing to raise.
        if (!enabled || !Input.anyKeyDown) return;
        foreach (var a in _all) a.Poll();
    }
}
