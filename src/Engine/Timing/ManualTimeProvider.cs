namespace Engine.Timing;

/// <summary>A clock that moves only when told to: the headless host's time.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private long m_Ticks;
    private DateTimeOffset m_Utc = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref m_Ticks);

    public override DateTimeOffset GetUtcNow() => m_Utc + TimeSpan.FromTicks(Interlocked.Read(ref m_Ticks));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Interlocked.Add(ref m_Ticks, by.Ticks);

    public void SetUtcStart(DateTimeOffset utc) => m_Utc = utc;
}
