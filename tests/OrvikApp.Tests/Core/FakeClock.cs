namespace OrvikApp.Tests.Core;

/// <summary>A clock that stands still until told, in a fixed local zone.</summary>
internal sealed class FakeClock(DateTimeOffset utcNow, TimeSpan localOffset) : TimeProvider
{
    private readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("Test", localOffset, "Test", "Test");

    public DateTimeOffset UtcNow { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => _zone;
}
