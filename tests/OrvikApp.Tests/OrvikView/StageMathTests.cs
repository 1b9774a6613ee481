/*
 * Pins the arithmetic behind the timer, flasher, glitter and twinkle effects to worked numbers.
 * Clock and phase go in as arguments and the tests share no state, so cases can run in any order.
 */
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

public class StageMathTests
{
    /// <summary>
    /// Minutes are not padded, seconds are, and a negative count shows as zero.
    /// </summary>
    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(67, "1:07")]
    [InlineData(5, "0:05")]
    [InlineData(0, "0:00")]
    [InlineData(-3, "0:00")]
    [InlineData(600, "10:00")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    public void Timer_text_is_a_clock_with_two_digit_seconds(int seconds, string expected) =>
        Assert.Equal(expected, StageMath.TimerText(seconds));

    /// <summary>
    /// The whole number of half-periods passed decides: 0.49 / 0.25 gives 1, odd, so off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, true)]
    [InlineData(0.24f, 0.25f, true)]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(0.49f, 0.25f, false)]
    [InlineData(0.5f, 0.25f, true)]
    [InlineData(0.03f, 0f, false)]      // half-period floor 0.02
    [InlineData(0.01f, -1f, true)]
    public void Flasher_is_on_in_even_half_periods(float clock, float halfPeriod, bool expected) =>
        Assert.Equal(expected, StageMath.FlasherOn(clock, halfPeriod));

    /// <summary>
    /// 0.41 / 0.1 gives step 4, which wraps to frame 0. A zero interval must not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(0.1f, 0.1f, 1)]
    [InlineData(0.35f, 0.1f, 3)]
    [InlineData(0.41f, 0.1f, 0)]
    [InlineData(0.05f, 0f, 2)]
    public void Glitter_cycles_four_frames(float clock, float interval, int expected) =>
        Assert.Equal(expected, StageMath.GlitterFrame(clock, interval, 4));

    /// <summary>
    /// Phase 0.5 is the peak. At 0.25, s = 0.5, so opacity is 0.9 * 0.5 and scale 0.6 + 0.4 * 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(0.5f, 0.9f, 1f)]
    [InlineData(0.25f, 0.45f, 0.8f)]
    [InlineData(0.75f, 0.45f, 0.8f)]
    [InlineData(0.125f, 0.14062f, 0.6625f)]   // x = 0.25: s = 0.15625
    public void Twinkle_rises_and_falls_smoothly(float phase, float opacity, float scale)
    {
        StageMath.Twinkle(phase, out float o, out float s);
        Assert.Equal(opacity, o, 4);
        Assert.Equal(scale, s, 4);
    }

    /// <summary>
    /// Speed is one over the period: r = 0.999 gives 0.6 + 0.999 * 0.8 = 1.3992.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 0.6f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.999f, 1f / 1.3992f)]
    public void Twinkle_periods_span_the_range(float r, float expected) =>
        Assert.Equal(expected, StageMath.TwinkleSpeed(r, 0.6f, 1.4f), 3);

    /// <summary>
    /// 0.9 + 1 * 0.25 = 1.15 wraps to 0.15; landing on 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1f, 0.25f, 0.15f)]
    [InlineData(0.2f, 2f, 0.1f, 0.4f)]
    [InlineData(0.99f, 1f, 0.01f, 0f)]
    public void Phase_wraps_into_one_cycle(float phase, float speed, float dt, float expected) =>
        Assert.Equal(expected, StageMath.AdvancePhase(phase, speed, dt), 4);
}
