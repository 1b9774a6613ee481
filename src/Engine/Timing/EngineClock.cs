using System.Diagnostics;

namespace Engine.Timing;

/// <summary>Monotonic seconds from a <see cref="TimeProvider"/>, so tests can drive time by hand.</summary>
public sealed class EngineClock
{
    private readonly TimeProvider _provider;
    private readonly long _start;
    private readonly double _startedSecondsAgo;

    /// <param name="startedSecondsAgo">How long the program ran before the clock was made, so that
    /// <see cref="Now"/> counts from the process start (the window and fonts take a while).</param>
    public EngineClock(TimeProvider? provider = null, double startedSecondsAgo = 0)
    {
        _provider = provider ?? TimeProvider.System;
        _start = _provider.GetTimestamp();
        _startedSecondsAgo = double.IsFinite(startedSecondsAgo) ? Math.Max(0, startedSecondsAgo) : 0;
    }

    public TimeProvider Provider => _provider;

    public double Now => _provider.GetElapsedTime(_start).TotalSeconds + _startedSecondsAgo;

    public static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;
}
