
namespace OrvikApp.Tests.Brelko;

/// <summary>The table focused for staking, and the wheel-zoom switch.</summary>
public sealed class BrelkoFocusTests
{
    private static BrelkoRig OpenRound(long pending = 0)
    {
        var rig = new BrelkoRig(pending: pending);
        rig.NewRound(45);
        rig.Timer(40);
        return rig;
    }

    [Fact]
    public void The_first_stake_focuses_the_table_until_the_lock_and_the_next_round_starts_over()
    {
        using var rig = OpenRound(pending: 360);
        Assert.False(rig.Stage.IsBiddingFocus);
        rig.Host.Click("brelko-cell-17");
        rig.Host.Step(30);
        Assert.True(rig.Stage.IsBiddingFocus);
        Assert.Equal(1f, rig.Stage.Focus);
        Assert.False(rig.Host.Ui.Find("Spining Wheel")!.IsDisplayed);
        Assert.True(rig.Host.Ui.Find("brelko-betok")!.IsDisplayed && rig.Host.Ui.Find("brelko-cancel")!.IsDisplayed);
        // While staking, UNDO and a win stay in reach.
        Assert.True(rig.Host.Ui.Find("brelko-cancel-last")!.IsDisplayed);
        Assert.True(rig.Stage.IsTakeShown && rig.Stage.IsTakeInteractable);

        // Near the lock the wheel comes back, and staying in the round keeps it there.
        rig.Timer(11);
        Assert.True(rig.Stage.IsBiddingFocus);
        rig.Timer(10);
        rig.Host.Step(30);
        Assert.False(rig.Stage.IsBiddingFocus);
        Assert.True(rig.Host.Ui.Find("Spining Wheel")!.IsDisplayed);

        // A new round: the first stake opens it again; a stake while locked does not.
        rig.NewRound(45);
        rig.Timer(40);
        Assert.False(rig.Stage.IsBiddingFocus);
        rig.Stakes.PlaceBet("NUMBER|5");
        rig.Host.Step(2);
        Assert.True(rig.Stage.IsBiddingFocus);
        rig.PlaySpin("5");
        Assert.False(rig.Stage.IsBiddingFocus);
    }

    [Fact]
    public void A_stake_made_while_the_focus_is_not_allowed_does_not_open_it_later()
    {
        using var rig = OpenRound();
        rig.Timer(10);
        rig.Stakes.PlaceBet("NUMBER|5");
        rig.NewRound(45);
        rig.Timer(40);
        rig.Host.Step(5);
        Assert.False(rig.Stage.IsBiddingFocus);
    }

    [Fact]
    public void The_zoom_switch_turns_the_spins_zoom_off_and_on()
    {
        using var rig = OpenRound();
        Assert.True(rig.Stage.ZoomOnLook!.IsDisplayed);
        rig.Host.Click("Toggle WheelZoom");
        rig.Host.Step();
        Assert.True(rig.Stage.ZoomOffLook!.IsDisplayed);
        Assert.False(rig.Stage.ZoomOnLook.IsDisplayed);
        Assert.False(rig.Controller.wheelZoomEnabled);

        rig.PlaySpin("9", spinTime: 2);
        rig.Until(() => rig.Stage.Wheel!.IsSpinning, "the spin");
        rig.Host.Step(30);
        Assert.Equal(0f, rig.Stage.Zoom);
        rig.Until(() => !rig.Controller.IsSpinSequenceRunning, "the spin's end");

        rig.Host.Click("Toggle WheelZoom");
        rig.NewRound(45);
        rig.PlaySpin("9", spinTime: 2);
        rig.Host.Step(30);
        Assert.Equal(1f, rig.Stage.Zoom);

        // Off during a spin: the wheel stays zoomed until the spin is over.
        rig.Host.Click("Toggle WheelZoom");
        rig.Host.Step(2);
        Assert.Equal(1f, rig.Stage.Zoom);
        rig.Until(() => !rig.Controller.IsSpinSequenceRunning && rig.Stage.Zoom == 0f, "the wheel home after the spin");
    }
}
