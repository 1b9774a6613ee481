/*
 * Checks the life of a single tween: start value, delay, loops, pause, completion, kill, callbacks
 * and errors. Each test creates tweens over a Box or a local through a getter and a setter,
 * advances the current world's TweenRunner by hand, and then reads the value and the callback
 * counters. Update takes the scaled delta first and the unscaled delta second. Exact asserts are
 * used where a final value must be hit precisely, and rounded ones for values on the way.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests : TweenTestBase
{
    [Fact]
    public void Tween_reaches_its_end_exactly_and_completes_once()
    {
        var box = new Box();
        int completed = 0;
        var t = Tween.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // A quarter of the duration gives 2.5. The next update overshoots to 1.15 s and must still
        // land on exactly 10, and the last one shows that a finished tween does not complete
        // again.
        TweenRunner.Update(0.25f, 0.25f);
        Assert.Equal(2.5f, box.Value, 4);

        TweenRunner.Update(0.9f, 0.9f);
        TweenRunner.Update(0.5f, 0.5f);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_it_ends()
    {
        var box = new Box { Value = 1f };
        Tween.To(() => box.Value, v => box.Value = v, 5f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        TweenRunner.Update(0.25f, 0.25f);
        Assert.Equal(1f, box.Value);
        box.Value = 3f; // changed during the delay: the tween starts from here

        // This update uses up the rest of the 0.5 s delay. The next one brings the tween half way
        // from 3 to 5, which is 4; a start read at creation would give 3.
        TweenRunner.Update(0.25f, 0.25f);
        TweenRunner.Update(0.5f, 0.5f);
        Assert.Equal(4f, box.Value, 4);
    }

    /// <summary>
    /// Restart shows the fraction of the current loop, so 2.75 s gives 7.5. Yoyo plays its second
    /// loop backwards, so 1.25 s gives 10 x (1 - 0.25) = 7.5, and 2.25 s is forwards again at 2.5.
    /// With three loops both types end on 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 2.75f, 7.5f)]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Restart, 10f, 10f)]
    [InlineData(LoopType.Yoyo, 10f, 10f)]
    public void Three_loops_follow_their_loop_type(LoopType loopType, float at, float expected)
    {
        var box = new Box();
        Tween.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, loopType);

        Run(at, dt: 0.25f);

        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void Yoyo_with_an_even_loop_count_ends_where_it_started()
    {
        var box = new Box { Value = 2f };
        Tween.To(() => box.Value, v => box.Value = v, 10f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // The two loops take 1 s together, so this run goes past the end and reads the value the
        // tween leaves behind.
        Run(2f);
        Assert.Equal(2f, box.Value);
    }

    [Fact]
    public void Endless_loop_keeps_running_until_completed_by_hand()
    {
        var box = new Box();
        int completed = 0;
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);

        // This covers about 200 loops, and none of them may count as completion.
        Run(100f, dt: 0.1f);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);

        // Endless loops have no natural end, so completing by hand must itself write the end
        // value, fire OnComplete once and retire the tween.
        t.Complete();
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Tween.To(() => scaled.Value, v => scaled.Value = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow the second argument of TweenRunner.Update instead
        // of the first.
        Tween.To(() => unscaled.Value, v => unscaled.Value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        // Time scale 0: the scaled delta is 0 while real time moves on.
        TweenRunner.Update(0f, 0.5f);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = new Box();
        var b = new Box();
        int aCompleted = 0;
        Tween.To(() => a.Value, v => a.Value = v, 1f, 1f).SetTarget(a).OnComplete(() => aCompleted++);
        Tween.To(() => a.Scale, v => a.Scale = v, new Vector2(2f, 2f), 1f).SetTarget(a);
        Tween.To(() => b.Value, v => b.Value = v, 1f, 1f).SetTarget(b);
        TweenRunner.Update(0.5f, 0.5f);
        // No ease is set here, so the test stores the value reached rather than assume one, and
        // compares against it after more frames.
        float aStopped = a.Value;

        // Kill returns how many tweens it stopped: two carry a as target here, and the repeated
        // call at the end finds none.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(TweenRunner.IsTweening(a));
        Assert.True(TweenRunner.IsTweening(b));
        Run(1f);

        Assert.Equal(aStopped, a.Value);
        Assert.Equal(0, aCompleted);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, Tween.Kill(a));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_values()
    {
        var box = new Box();
        int completed = 0;
        Tween.To(() => box.Value, v => box.Value = v, 8f, 1f).SetTarget(box).OnComplete(() => completed++);
        TweenRunner.Update(0.1f, 0.1f);

        // Ends the tween as if it had played out, with the end value written and OnComplete
        // called; a plain kill leaves the value where it stopped and does not call OnComplete.
        Tween.Kill(box, complete: true);

        Assert.Equal(8f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Linked_token_kills_the_tween_when_its_owner_goes()
    {
        var box = new Box();
        using var owner = new CancellationTokenSource();
        int killed = 0;
        Tween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetLink(owner.Token).OnKill(() => killed++);
        TweenRunner.Update(0.5f, 0.5f);
        float before = box.Value;

        owner.Cancel();
        // Frames after the cancel give the runner a chance to move the tween. The asserts hold
        // whether the kill happens inside Cancel or in the next update.
        Run(1f);

        Assert.Equal(before, box.Value);
        Assert.Equal(1, killed);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween_and_is_reported()
    {
        var errors = new List<Exception>();
        // The handler receives the setter's exception, so it does not leave Update and stop the
        // second tween. Exactly one error over 60 frames also shows that the failed tween is not
        // tried again.
        TweenRunner.ErrorHandler = errors.Add;
        var box = new Box();
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);

        Run(1f);

        Assert.Single(errors);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Tweens_started_from_a_callback_begin_on_the_next_frame()
    {
        var box = new Box();
        Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f).OnComplete(() =>
            Tween.To(() => box.Value, v => box.Value = v, 0f, 0.5f).SetEase(Ease.Linear));

        // The first tween ends in this update and its callback starts the second. The value is
        // still 1 because the new tween does not share the leftover or current delta; 0.25 s later
        // it is half way down to 0.5.
        TweenRunner.Update(0.5f, 0.5f);
        Assert.Equal(1f, box.Value);
        TweenRunner.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void From_overrides_the_start_value()
    {
        var box = new Box { Value = 7f };
        Tween.To(() => box.Value, v => box.Value = v, 1f, 1f).From(0f).SetEase(Ease.Linear);
        // Half way from 0 to 1 is 0.5; starting from the box's own 7 would give 4.
        TweenRunner.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear);
        TweenRunner.Update(0.25f, 0.25f);
        t.Pause();
        // This second passes while the tween is paused and must not count, so playing on for 0.25
        // s moves it from 0.25 to 0.5.
        Run(1f);
        Assert.Equal(0.25f, box.Value, 4);
        t.Play();
        TweenRunner.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public async Task AsTask_tells_completion_from_kill()
    {
        var box = new Box();
        var done = Tween.To(() => box.Value, v => box.Value = v, 1f, 0.1f).AsTask();
        var killed = Tween.To(() => box.Scale, v => box.Scale = v, Vector2.Zero, 1f);
        var killedTask = killed.AsTask();

        TweenRunner.Update(0.2f, 0.2f);
        // This tween lasts 1 s, so after 0.2 s it is still running and the kill ends it early. Its
        // task then finishes with false; it neither faults nor stays pending.
        killed.Kill();

        Assert.True(await done);
        Assert.False(await killedTask);
    }

    [Fact]
    public void Colour_tween_blends_channels_and_clamps_overshoot()
    {
        var colour = new Engine.Ui.Rendering.Color(0, 0, 0, 0);
        var target = new Engine.Ui.Rendering.Color(200, 100, 50, 255);
        Tween.To(() => colour, c => colour = c, target, 1f).SetEase(Ease.Linear);
        TweenRunner.Update(0.5f, 0.5f);
        // Half of 255 is 127.5, so an alpha of 128 shows that channels are rounded and not cut
        // off.
        Assert.Equal(new Engine.Ui.Rendering.Color(100, 50, 25, 128), colour);

        TweenRunner.KillAll();
        // Back to zero before the second tween, which reads its start through the getter.
        colour = default;
        float maxAlpha = 0f;
        // OutBack goes about 10 % past its target, which would take alpha from 255 to about 280.
        // The recorded peak of 255 shows that the channel is clamped and does not wrap round.
        Tween.To(() => colour, c => colour = c, target, 1f).SetEase(Ease.OutBack).OnUpdate(() => maxAlpha = MathF.Max(maxAlpha, colour.A));
        Run(1f, dt: 0.05f);
        Assert.Equal(target, colour);
        Assert.Equal(255f, maxAlpha);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var box = new Box();
        // The long durations and endless loops keep these tweens alive through the warm-up and the
        // measured run, 11 s in all, so no end or loop change falls inside the measurement.
        Tween.To(() => box.Value, v => box.Value = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
        Tween.To(() => box.Scale, v => box.Scale = v, new Vector2(3f, 3f), 100f).SetUpdate(true);
        Tween.Punch(() => box.Scale, v => box.Scale = v, new Vector2(0.25f, 0.25f), 100f, 8, 0.8f);
        Tween.Shake(() => box.Value, v => box.Value = v, 100f, 2f, seed: 1);
        Tween.Sequence()
            .Append(Tween.To(() => box.Value, v => box.Value = v, 2f, 50f))
            .Join(Tween.To(() => box.Scale, v => box.Scale = v, Vector2.One, 50f))
            .AppendCallback(() => { })
            .SetLoops(-1);
        Run(1f); // warm up: first frames capture start values

        // The counter covers the current thread only, so allocations on other threads do not
        // disturb it. The 600 frames that follow must add no bytes at all.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
