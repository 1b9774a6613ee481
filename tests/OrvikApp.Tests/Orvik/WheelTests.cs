/*
 * Checks the wheel in two ways: the static SpinProfile curve as plain arithmetic, and the wheel
 * manager inside an OrvikRig. In the rig, pushed phases and previews lead to spins that the test
 * view records, with number, face, duration and easing. A spin stays open until FinishSpin is
 * called, which lets a test place other messages before or after the landing.
 */
using Orvik.UI;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class WheelTests
{
    [Fact]
    public void The_speed_profile_runs_from_rest_to_rest_without_jumps()
    {
        // Zero and one are the fixed ends, and input outside that range is clamped: -0.5 gives 0
        // and 2 gives 1.
        Assert.Equal(0f, OrvikWheelManager.SpinProfile(0));
        Assert.Equal(1f, OrvikWheelManager.SpinProfile(1));
        Assert.Equal(0f, OrvikWheelManager.SpinProfile(-0.5f));
        Assert.Equal(1f, OrvikWheelManager.SpinProfile(2f));

        float previous = 0;
        const int Steps = 20000;
        for (int i = 1; i <= Steps; i++)
        {
            float f = OrvikWheelManager.SpinProfile(i / (float)Steps);
            Assert.True(f >= previous, $"falls at u={i / (float)Steps}");
            // Full speed covers 1/0.746 of the travel per unit of time: no step may be larger.
            Assert.True(f - previous <= 1.4f / Steps + 1e-6f, $"jumps at u={i / (float)Steps}");
            previous = f;
        }
    }

    /// <summary>
    /// The second argument is the distance in units of full speed times time. Speeding up over the
    /// first 0.1275 covers half of that, 0.06375, and full speed then adds time one for one: 0.5 -
    /// 0.06375 = 0.43625. From 0.7154 to 0.7321 the speed falls to 0.6045, so the average 0.80225
    /// times 0.0167 adds about 0.0134. Dividing by the total 0.7460203 scales the whole curve to
    /// end at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1275, 0.06375)]
    [InlineData(0.7154, 0.65165)]
    [InlineData(0.7321, 0.6650475)]
    [InlineData(0.5, 0.43625)]
    public void The_profile_passes_through_the_sound_marks(float u, double travelled)
    {
        Assert.Equal(travelled / 0.7460203, OrvikWheelManager.SpinProfile(u), 4);
    }

    [Fact]
    public void The_profile_is_at_full_speed_in_the_middle_and_slow_at_both_ends()
    {
        // Estimates the slope from two points 0.001 apart, so u must stay at least 0.0005 inside
        // the ends to avoid the clamped part.
        static float Speed(float u) => (OrvikWheelManager.SpinProfile(u + 0.0005f) - OrvikWheelManager.SpinProfile(u - 0.0005f)) / 0.001f;
        float full = 1 / 0.7460203f;
        Assert.Equal(full, Speed(0.4f), 2);
        Assert.Equal(full * 0.6045f, Speed(0.7326f), 1);
        Assert.True(Speed(0.01f) < 0.05f * full);
        Assert.True(Speed(0.995f) < 0.05f * full);
    }

    [Theory]
    [InlineData(6.7f, 8f, 6.7f)]
    [InlineData(0f, 5.5f, 5.5f)]
    [InlineData(0f, 0f, 4f)]
    public void The_spin_lasts_the_scene_setting_else_the_server_time_else_four_seconds(float setting, float server, float expected)
    {
        // The setting has to be in place before the rig starts. A value of 0 counts as not set,
        // for the scene setting and the server time alike.
        using var rig = new OrvikRig(beforeStart: r => r.Wheel._spinDuration = setting);
        rig.PlaySpin(3, server);
        var spin = rig.View.Spins.Single();
        Assert.Equal(expected, spin.Duration);
        // The server time is back at 0 once the spin has begun, so it cannot carry over into a
        // later round.
        Assert.Equal(0f, rig.Wheel.ServerSpinTime);
        Assert.Equal(6, spin.Turns);
        Assert.Equal(OrvikWheelManager.BallLoops, spin.BallLoops);
        Assert.Equal(OrvikWheelManager.SpinProfile(0.5f), spin.Ease(0.5f));
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    public void The_wheel_spins_to_the_previewed_number(int sent, int expected)
    {
        // The server's 10 stands for the 0 on the wheel, while 0 itself is accepted too.
        using var rig = new OrvikRig();
        rig.PlaySpin(sent);
        Assert.Equal(expected, rig.View.Spins.Single().Number);
        Assert.True(rig.Wheel.isSpinning);
    }

    [Fact]
    public void A_number_off_the_wheel_does_not_spin()
    {
        using var rig = new OrvikRig();
        rig.PlaySpin(12);
        Assert.Empty(rig.View.Spins);
        Assert.True(rig.Logged("Index must be 0-9!"));
        // A refused number leaves the result at -1 and is not stored.
        Assert.Equal(-1, rig.Wheel.WheelResultVal);
    }

    [Fact]
    public void A_joker_round_spins_with_the_man_face()
    {
        using var rig = new OrvikRig();
        rig.Phase("calculating", joker: true);
        rig.PlaySpin(4);
        Assert.Equal(BallFace.Man, rig.View.Spins.Single().Face);

        // The first spin must land before the next preview, because a preview during a spin does
        // not start one.
        rig.View.FinishSpin();
        rig.Push("timerUpdate", """{"timeLeft":0,"isJoker":false}""");
        rig.PlaySpin(5);
        Assert.Equal(BallFace.SilverChest, rig.View.Spins[^1].Face);
    }

    [Fact]
    public void A_preview_during_a_spin_waits_and_the_next_preview_replaces_it()
    {
        using var rig = new OrvikRig();
        rig.PlaySpin(1);
        rig.PlaySpin(2);
        Assert.Single(rig.View.Spins);
        // The waiting 2 is stored as the result but starts no spin. Landing does not start it
        // either, so the recorded spins are 1 and then 3.
        Assert.Equal(2, rig.Wheel.WheelResultVal);
        rig.View.FinishSpin();
        rig.PlaySpin(3);
        Assert.Equal(new[] { 1, 3 }, rig.View.Spins.Select(s => s.Number));
    }

    [Fact]
    public void Landing_blinks_the_winner_and_records_whether_a_submitted_bet_won()
    {
        using var rig = new OrvikRig(coins: 1000);
        // Stakes 100 on 6 and plays the round through to a landing on 6.
        BetBoardTests.PlayWinningRound(rig, (6, 100));
        Assert.Equal(6, rig.View.WinningNumber);
        Assert.True(rig.Board.WonLastRound);
        Assert.False(rig.Wheel.isSpinning);
        Assert.False(rig.Controller.isWheelSpinning);

        // A tap stops the blink.
        rig.NewRound();
        rig.Tap(2);
        Assert.Equal(-1, rig.View.WinningNumber);
    }

    [Fact]
    public void Results_arriving_during_a_spin_do_not_stop_the_wheel()
    {
        using var rig = new OrvikRig();
        rig.PlaySpin(4);
        rig.Push("lastTenWinners", """{"success":true,"data":{"lastTenWinners":[1,2,8],"currentPhase":"playSpin"}}""");
        Assert.True(rig.View.IsSpinning);
        Assert.Equal(new[] { 1, 2, 8 }, rig.View.LastResults);
    }
}
