using System.Text;

namespace OrvikApp.Tamsel;

/// <summary>
/// Tells a keyboard-wedge scanner's burst (characters close together, then Enter) from a person
/// typing. Fed every frame with that frame's typed text and the unscaled clock.
/// </summary>
/// <remarks>
/// Characters are read once per frame, so all we know of one is that it arrived after the previous
/// frame's read. The gap before a character is therefore measured from the frame that delivered the
/// previous character to the read before this one: a slow frame in the middle of a scan adds nothing,
/// while frames that came and went without characters count in full.
/// </remarks>
public sealed class BarcodeScanDetector
{
    public float MaxGapSeconds { get; } = 0.08f;
    public int MinLength { get; } = 4;

    private readonly StringBuilder m_Buffer = new();
    private double m_LastCharTime = double.NegativeInfinity;
    private double _lastFeedTime = double.NegativeInfinity;

    public BarcodeScanDetector() { }

    public BarcodeScanDetector(float maxGapSeconds, int minLength)
    {
        MaxGapSeconds = maxGapSeconds;
        MinLength = minLength;
    }

    /// <summary>
    /// True while characters of a possible scan are held: the caller should not treat them as typing
    /// yet (digit keys, a focused field).
    /// </summary>
    public bool IsCollecting => m_Buffer.Length > 0 && _lastFeedTime - m_LastCharTime <= MaxGapSeconds;

    /// <summary>The last code completed by an Enter in this call, or null. Call every frame, also without text.</summary>
    public string? Feed(string? chars, double time)
    {
        double readBefore = _lastFeedTime;
        _lastFeedTime = time;
        if (string.IsNullOrEmpty(chars)) return null;

        // Earliest this frame's characters can have arrived, as far as the gap test is concerned.
        double arrival = Math.Max(readBefore, m_LastCharTime);
        string? result = null;
        foreach (char c in chars)
        {
            if (arrival - m_LastCharTime > MaxGapSeconds) m_Buffer.Clear();
            m_LastCharTime = time;
            arrival = time;
            switch (c)
            {
                case '\b':
                    m_Buffer.Clear();
                    break;
                case '\n' or '\r':
                    if (m_Buffer.Length >= MinLength) result = m_Buffer.ToString();
                    m_Buffer.Clear();
                    break;
                case >= '!' and <= '~':
                    m_Buffer.Append(c);
                    break;
            }
        }
        return result;
    }

    public void Reset()
    {
        m_Buffer.Clear();
        m_LastCharTime = double.NegativeInfinity;
        _lastFeedTime = double.NegativeInfinity;
    }
}
