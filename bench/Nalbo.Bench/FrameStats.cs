using System.Diagnostics;
using System.Globalization;

namespace Nalbo.Bench;

/// <summary>Per-frame samples (time and bytes) kept in arrays sized up front, so measuring allocates nothing.</summary>
internal sealed class FrameStats(int frames)
{
    private readonly long[] _ticks = new long[frames];
    private readonly long[] _bytes = new long[frames];
    private int _count;

    public int Count => _count;

    public void Add(long ticks, long bytes)
    {
        _ticks[_count] = ticks;
        _bytes[_count] = bytes;
        _count++;
    }

    public long Bytes(int frame) => _bytes[frame];

    public long TotalBytes => _bytes.Take(_count).Sum();

    public int FramesAllocating => _bytes.Take(_count).Count(b => b > 0);

    public double Micros(double quantile) => Quantile(_ticks, quantile) * 1e6 / Stopwatch.Frequency;

    public double BytesAt(double quantile) => Quantile(_bytes, quantile);

    private double Quantile(long[] values, double q)
    {
        var sorted = values.Take(_count).Order().ToArray();
        if (sorted.Length == 0) return 0;
        // Nearest rank: the smallest value with at least q of the samples at or below it.
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
