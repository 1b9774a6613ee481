using System.Diagnostics;
using System.Globalization;

namespace Nalbo.Bench;

/// <summary>Per-frame samples (time and bytes) kept in arrays sized up front, so measuring allocates nothing.</summary>
internal sealed class FrameStats(int frames)
{
    private readonly long[] m_Ticks = new long[frames];
    private readonly long[] m_Bytes = new long[frames];
    private int m_Count;

    public int Count => m_Count;

    public void Add(long ticks, long bytes)
    {
        m_Ticks[m_Count] = ticks;
        m_Bytes[m_Count] = bytes;
        m_Count++;
    }

    public long Bytes(int frame) => m_Bytes[frame];

    public long TotalBytes => m_Bytes.Take(m_Count).Sum();

    public int FramesAllocating => m_Bytes.Take(m_Count).Count(b => b > 0);

    public double Micros(double quantile) => Quantile(m_Ticks, quantile) * 1e6 / Stopwatch.Frequency;

    public double BytesAt(double quantile) => Quantile(m_Bytes, quantile);

    private double Quantile(long[] values, double q)
    {
        var sorted = values.Take(m_Count).Order().ToArray();
        if (sorted.Length == 0) return 0;
        // Nearest rank: the smallest value with at least q of the samples at or below it.
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
