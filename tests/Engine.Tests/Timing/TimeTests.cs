/*
 * Runs one frame of a chosen length through HeadlessHost and compares how far the real and the
 * scaled clock move.
 */
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Tests.Timing;

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The limit applies before the scale: 2 s at scale 0.5 is cut to 0.25 and then halved to
    /// 0.125, while real time moves the full 2 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.1, 0.1)]
    [InlineData(2f, 1f, 2.0, 0.25)]
    [InlineData(2f, 0.5f, 2.0, 0.125)]
    [InlineData(0.1f, 0f, 0.1, 0.0)]
    public void A_stall_advances_real_time_fully_and_game_time_by_at_most_a_quarter_second(
        float frameSeconds, float timeScale, double unscaledStep, double scaledStep)
    {
        _host.Step();
        Time.timeScale = timeScale;
        double unscaledBefore = Time.unscaledTime, scaledBefore = Time.time;
        _host.FrameSeconds = frameSeconds;
        _host.Step();
        Assert.Equal(unscaledStep, Time.unscaledTime - unscaledBefore, 4);
        Assert.Equal(scaledStep, Time.time - scaledBefore, 4);
        Assert.Equal(scaledStep, Time.deltaTime, 4);
    }
}
