using System.Diagnostics;

namespace Engine.Timing;

/// <summary>Monotonic seconds from a <see cref="TimeProvider"/>, so tests can drive time by hand.</summary>
public sealed class EngineClock
{
    private readonly TimeProvider _provider;
    private readonly long _start;

    public EngineClock(TimeProvider? provider = null)
    {
        _provider = provider ?? TimeProvider.System;
        _start = _provider.GetTimestamp();
    }

    public TimeProvider Provider => _provider;

    public double Now => _provider.GetElapsedTime(_start).TotalSeconds;

    public static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;
}
