/*
 * Pins the wheel geometry to known figures: number to pocket index, pocket to angle, ring turn to
 * ball position, and the easing of a spin.
 */
using OrvikApp.Brelko;

namespace OrvikApp.Tests.Brelko;

public sealed class BrelkoWheelMathTests
{
    /// <summary>
    /// 39 finds the same pocket as 00. An unknown number or empty text gives -1.
    /// </summary>
    [Theory]
    [InlineData("00", 28)]
    [InlineData("39", 28)]
    [InlineData("37", 9)]
    [InlineData("17", 18)]
    [InlineData("6", 0)]
    [InlineData("40", -1)]
    [InlineData("", -1)]
    public void Pocket_index(string number, int index) => Assert.Equal(index, BrelkoWheelMath.PocketIndex(number));

    [Fact]
    public void Pocket_angles_and_the_ball_position()
    {
        // The angle is that of the pocket's middle: (28 + 0.5) x 360 / 38 = 270. Turning the ring
        // by 90 takes 90 off it.
        Assert.Equal(270.0, BrelkoWheelMath.PocketAngle("00")!.Value, 1);
        Assert.Equal(270.0, BrelkoWheelMath.OrbitAngleOf(BrelkoWheelMath.PocketAngle("00")!.Value, 0), 1);
        Assert.Equal(180.0, BrelkoWheelMath.OrbitAngleOf(BrelkoWheelMath.PocketAngle("00")!.Value, 90), 1);
        var (x, y) = BrelkoWheelMath.OrbitPoint(270, 100, 50);
        Assert.Equal((-100.0, 0.0), (Math.Round(x, 6), Math.Round(y, 6)));
        Assert.Equal(50.0, BrelkoWheelMath.OrbitPoint(0, 100, 50).Y, 6);
        Assert.Equal(38, BrelkoWheelMath.DisplayedWheelOrder.Distinct().Count());
    }

    [Fact]
    public void A_spin_to_17_turns_at_least_three_times_and_stops_the_pocket_under_the_ball()
    {
        double pocket = BrelkoWheelMath.PocketAngle("17")!.Value;
        Assert.Equal(175.26, pocket, 2);
        double end = BrelkoWheelMath.EndRingAngle(0, pocket, 350);
        // The ring must turn 175.26 - 350, which is 185.26 modulo 360; three full turns add 1080.
        Assert.Equal(1265.26, end, 2);
        Assert.Equal(350, BrelkoWheelMath.OrbitAngleOf(pocket, end), 6);
    }

    /// <summary>
    /// At 0.55 of the time 0.78 of the way is done, so the spin slows towards its end. Times past 1
    /// stay at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.55, 0.78)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void Spin_progress(double t, double p) => Assert.Equal(p, BrelkoWheelMath.SpinProgress(t), 6);
}
