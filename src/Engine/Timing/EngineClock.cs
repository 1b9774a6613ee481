using System.Diagnostics;

namespace Engine.Timing;

/// <summary>Monotonic seconds from a <see cref="TimeProvider"/>, so tests can drive time by hand.</summary>
public sealed class EngineClock
{
    private readonly TimeProvider m_Provider;
    private readonly long m_Start;

    public EngineClock(TimeProvider? provider = null)
    {
        m_Provider = provider ?? TimeProvider.System;
        m_Start = m_Provider.GetTimestamp();
    }

    public TimeProvider Provider => m_Provider;

    public double Now => m_Provider.GetElapsedTime(m_Start).TotalSeconds;

    public static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;
}
