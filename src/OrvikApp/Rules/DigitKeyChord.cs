namespace OrvikApp.Interfaces;

/// <summary>
/// Turns a burst of digit keys into board picks: keys pressed close together count as one chord,
/// and a long fast burst is taken for a barcode scanner and ignored.
/// </summary>
public sealed class DigitKeyChord
{
    /// <summary>Quiet time after the last press that ends a chord.</summary>
    public const float HoldSeconds = 0.12f;

    /// <summary>A burst of this many digits or more is a scanner, not a player.</summary>
    public const int ScanMinDigits = 6;

    private readonly List<int> m_Digits = [];
    private float m_LastAt = float.NegativeInfinity;

    /// <summary>When the last digit of the open chord was pressed; minus infinity when none is open.</summary>
    public float LastPressAt => m_Digits.Count == 0 ? float.NegativeInfinity : m_LastAt;

    /// <summary>Records one digit key press; values outside 0..9 are ignored.</summary>
    public void Press(int digit, float now)
    {
        if (digit is < 0 or > 9)
        {
            return;
        }

        m_Digits.Add(digit);
        m_LastAt = now;
    }

    /// <summary>
    /// Called once per frame: the finished chord (distinct digits in order of first press, empty for
    /// a scanner burst), or null while no chord is finished.
    /// </summary>
    public IReadOnlyList<int>? Poll(float now)
    {
        if (m_Digits.Count == 0 || now - m_LastAt < HoldSeconds)
        {
            return null;
        }

        List<int> result = m_Digits.Count >= ScanMinDigits ? [] : m_Digits.Distinct().ToList();
        m_Digits.Clear();
        return result;
    }

    /// <summary>Forgets the current burst.</summary>
    public void Clear()
    {
        m_Digits.Clear();
        m_LastAt = float.NegativeInfinity;
    }
}
