/*
 * Checks the wheel's angle arithmetic and the ball's frame counts. Besides comparing fixed
 * numbers, several tests feed a result back in: a rest angle or a spin's end must read as the
 * requested number, and a ball's frame count must land on the end face.
 */
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

public class WheelMathTests
{
    /// <summary>
    /// Sectors are 36 degrees and number 2 rests at 0, so 7 rests at (2 - 7) * 36 = -180. Numbers
    /// outside 0 to 9 wrap first: -1 counts as 9.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(0, 72f)]
    [InlineData(3, -36f)]
    [InlineData(7, -180f)]
    [InlineData(9, -252f)]
    [InlineData(12, 0f)]
    [InlineData(-1, -252f)]
    public void Rest_angle_puts_the_number_under_the_pointer(int number, float expected)
    {
        Assert.Equal(expected, WheelMath.RestAngle(number));
        Assert.Equal(WheelMath.Mod10(number), WheelMath.NumberUnderPointer(expected));
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(72f, 0)]
    [InlineData(180f, 7)]
    [InlineData(-36f, 3)]
    [InlineData(-17.9f, 2)]
    [InlineData(-18.1f, 3)]
    [InlineData(-18f, 2)]   // half a sector rounds to even: 0.5 -> 0
    [InlineData(-54f, 4)]   // 1.5 -> 2
    [InlineData(18f, 2)]    // -0.5 -> 0
    [InlineData(720f, 2)]
    [InlineData(2340f, 7)]
    public void Number_under_pointer_rounds_to_the_nearest_sector(float angle, int expected) =>
        Assert.Equal(expected, WheelMath.NumberUnderPointer(angle));

    /// <summary>
    /// From 0 to number 7 is -180, made forward as 180; six full turns add 2160, giving 2340.
    /// </summary>
    [Theory]
    [InlineData(0f, 7, 6, 2340f)]
    [InlineData(0f, 2, 0, 0f)]
    [InlineData(0f, 2, 3, 1080f)]
    [InlineData(0f, 3, 0, 324f)]      // always forward: -36 becomes +324
    [InlineData(180f, 7, 1, 360f)]
    [InlineData(-180f, 7, 0, 0f)]
    [InlineData(10f, 2, -4, 350f)]    // negative turns count as none
    public void Spin_travel_is_forward_and_ends_on_the_rest_angle(float from, int number, int turns, float expected)
    {
        float travel = WheelMath.SpinTravel(from, number, turns);
        Assert.Equal(expected, travel, 3);
        Assert.Equal(number, WheelMath.NumberUnderPointer(from + travel));
    }

    /// <summary>
    /// A cycle has 20 frames, five per face. Five loops give 100, and SilverChest to Man adds 15.
    /// Negative loops add nothing.
    /// </summary>
    [Theory]
    [InlineData(BallFace.SilverChest, BallFace.Man, 5, 115)]
    [InlineData(BallFace.SilverChest, BallFace.SilverChest, 5, 100)]
    [InlineData(BallFace.Man, BallFace.SilverChest, 0, 5)]
    [InlineData(BallFace.Gold, BallFace.SilverChest, 1, 35)]
    [InlineData(BallFace.BrownChest, BallFace.Gold, -2, 15)]
    public void Ball_frames_end_on_the_end_face(BallFace start, BallFace end, int loops, int expected)
    {
        int frames = WheelMath.BallFrameCount(start, end, loops);
        Assert.Equal(expected, frames);
        Assert.Equal((int)end * 5, WheelMath.Mod20((int)start * 5 + frames));
    }

    /// <summary>
    /// The tiny negative case matters because adding 360 to it in float rounds to exactly 360,
    /// which must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-36f, 324f)]
    [InlineData(2340f, 180f)]
    [InlineData(-0.000001f, 0f)]
    public void Wrap_stays_in_a_turn(float degrees, float expected) => Assert.Equal(expected, WheelMath.Wrap360(degrees), 3);
}
