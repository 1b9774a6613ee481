/*
 * Serves timestamps and UTC time from one tick counter that Advance moves, so both progress
 * together.
 */
namespace Engine.Timing;

/// <summary>A clock that moves only when told to: the headless host's time.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private long _ticks;
    private DateTimeOffset _utc = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Makes one timestamp unit equal one TimeSpan tick, which lets Advance add by.Ticks
    /// unconverted.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public override DateTimeOffset GetUtcNow() => _utc + TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public void SetUtcStart(DateTimeOffset utc) => _utc = utc;
}
