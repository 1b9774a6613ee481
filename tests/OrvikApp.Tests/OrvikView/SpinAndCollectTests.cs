/*
 * Checks the time-stepped state behind a wheel spin and behind paying out winnings, with no stage
 * involved. Each test begins a state and then advances it by hand with a frame time; Advance hands
 * back the current values and whether the run is over. A spin yields a wheel angle and a ball
 * frame, a collect yields the amount moved so far.
 */
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

public class SpinAndCollectTests
{
    [Fact]
    public void A_spin_to_seven_with_six_turns_rests_at_180()
    {
        var spin = SpinState.Begin(0f, 7, BallFace.SilverChest, BallFace.SilverChest, 5f, 6, null);
        // Six full turns are 2160 degrees and number 7 rests at 180, which makes 2340; the final
        // angle comes back reduced to 180.
        Assert.Equal(2340f, spin.to - spin.from);
        float angle = 0;
        int frames = 0;
        bool done = false;
        while (!done && frames < 1000)
        {
            spin.Advance(1f / 60f, 1.7f, 24f, out angle, out _, out done);
            frames++;
        }
        Assert.True(done);
        Assert.Equal(180f, angle);
        // Five seconds at 60 frames are 300 steps. The range allows for rounding in the summed
        // frame times, and the cap of 1000 stops the loop if the spin never ends.
        Assert.InRange(frames, 299, 302);
    }

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-3f, 0.01f)]
    [InlineData(2.5f, 2.5f)]
    public void Duration_has_a_floor(float duration, float expected) =>
        Assert.Equal(expected, SpinState.Begin(0, 1, BallFace.Gold, BallFace.Gold, duration, 0, null).duration);

    [Fact]
    public void Default_ease_out_follows_the_power_and_the_ball_turns_at_its_fps()
    {
        var spin = SpinState.Begin(0f, 2, BallFace.Gold, BallFace.Gold, 2f, 1, null);
        spin.Advance(1f, 2f, 24f, out float angle, out int frame, out bool done);
        Assert.False(done);
        // Number 2 rests at 0 degrees, so one turn is exactly 360, and half the time gives three
        // quarters of it, 270.
        Assert.Equal(360f * 0.75f, angle, 3);          // 1 - (1 - 0.5)^2
        Assert.Equal((5 + 24) % 20, frame);           // face 1 starts on frame 5
    }

    [Fact]
    public void With_an_ease_the_ball_runs_its_frames_and_lands_on_the_end_face()
    {
        var spin = SpinState.Begin(0f, 4, BallFace.SilverChest, BallFace.Man, 1f, 2, null);
        spin.ease = u => u;
        // The count is 115, five rounds of 20 frames plus 15, so the ball stops on frame 15, where
        // the end face begins.
        spin.ballFrames = WheelMath.BallFrameCount(BallFace.SilverChest, BallFace.Man, 5);
        var seen = new List<int>();
        bool done = false;
        int last = -1;
        while (!done)
        {
            spin.Advance(0.1f, 1.7f, 24f, out _, out last, out done);
            seen.Add(last);
        }
        Assert.Equal(15, last);
        // The end is checked apart from this list, so it does not matter if rounding adds a call.
        Assert.Equal([11, 3, 14, 6, 17, 9, 0, 12, 3], seen.Take(9));   // floor(k * 0.1 * 115) mod 20
    }

    [Fact]
    public void Collect_of_25_counts_down_in_ten_steps()
    {
        var c = CollectState.Begin(25, 100, null);
        var winnings = new List<long>();
        var balance = new List<double>();
        bool finished = false;
        for (int frame = 0; frame < 200 && !finished; frame++)
        {
            // Advance returns true only on frames where a step falls due, so the lists hold steps
            // and not frames.
            if (c.Advance(1f / 60f, 0.083f, 10, out long moved, out finished))
            {
                winnings.Add(c.amount - moved);
                balance.Add(c.scoreBefore + moved);
            }
        }
        Assert.True(finished);
        // The moved total is 25 * step / 10 rounded down, 2, 5, 7, 10 and so on, so the steps
        // alternate between 2 and 3 and the last one reaches exactly 25.
        Assert.Equal([23L, 20, 18, 15, 13, 10, 8, 5, 3, 0], winnings);
        Assert.Equal(102, balance[0]);
        Assert.Equal(125, balance[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Fewer_than_two_steps_pay_out_in_one(int steps)
    {
        var c = CollectState.Begin(40, 0, null);
        // One call of 0.1 seconds is longer than the 0.083 step time, so the single step is due at
        // once.
        Assert.True(c.Advance(0.1f, 0.083f, steps, out long moved, out bool finished));
        Assert.True(finished);
        Assert.Equal(40, moved);
    }

    /// <summary>
    /// A step past the last one still gives the full amount and no more. The five billion row
    /// exceeds the int range and needs 64-bit arithmetic.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 3, 2)]
    [InlineData(7, 2, 3, 4)]
    [InlineData(7, 3, 3, 7)]
    [InlineData(7, 9, 3, 7)]
    [InlineData(5_000_000_000L, 5, 10, 2_500_000_000L)]
    public void Moved_is_an_integer_share_until_the_last_step(long amount, int step, int steps, long expected) =>
        Assert.Equal(expected, CollectState.Moved(amount, step, steps));
}
