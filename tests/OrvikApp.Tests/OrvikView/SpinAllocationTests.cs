using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

/// <summary>
/// A spinning stage must not feed the garbage collector: counted in bytes, not timed. The frame is
/// the stage's own share (view, UI styles and layout, drawing); the engine's per-component update
/// dispatch is measured with the whole loop in bench/.
/// </summary>
public class SpinAllocationTests
{
    [Fact]
    public void A_steady_frame_of_a_spin_allocates_nothing()
    {
        using var rig = new StageRig(1920, 1080);
        var v = rig.View;
        v.SetBet(3, 100);
        v.SetWinningNumber(4);
        v.SetTakeBlink(true);
        v.SetBetButton(BetButtonMode.BetOk, true);
        v.SetBettingLight(true);
        v.SetTimeWarning(true);
        v.SpinTo(7, BallFace.Man, 30f, 6, 5, static u => u, null);
        // Warm up: every ball frame, flash phase and glitter frame seen once, caches filled.
        for (int i = 0; i < 240; i++)
            Frame(rig);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
            Frame(rig);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(v.IsSpinning);
        Assert.Equal(0, perFrame);
    }

    private static void Frame(StageRig rig)
    {
        const float dt = 1f / 60f;
        rig.View.Step(dt);
        rig.Ui.Update(dt);
        rig.Host.Render();
    }
}
