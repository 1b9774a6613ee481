/*
 * Checks that a sequence places child tweens, intervals and callbacks on one timeline and plays it
 * forwards, backwards, in loops or in a single long frame. Popup builds the timeline used by the
 * first tests, and Run or TweenRunner.Update then moves it. The children write into Box fields
 * through closures, so results are read from the boxes. Linear easing keeps most expected values
 * simple fractions of the elapsed time.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    // A popup: the panel grows past its size and settles, the buttons grow in during the pause after it.
    private static (Sequence Seq, Box Panel, Box Buttons, List<string> Events) Popup()
    {
        var panel = new Box { Value = 0f };
        var buttons = new Box { Value = 0f };
        var events = new List<string>();
        // The panel grows from 0 to 0.3 s and settles until 0.5 s, where "settled" fires; the
        // pause lasts until 1 s, where "end" fires. The insert starts at an absolute 0.5 s and is
        // over at 0.9 s, inside the pause, so it does not lengthen the sequence.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => panel.Value, v => panel.Value = v, 1.1f, 0.3f).SetEase(Ease.Linear))
            .Append(Tween.To(() => panel.Value, v => panel.Value = v, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add("settled"))
            .AppendInterval(0.5f)
            .Insert(0.5f, Tween.To(() => buttons.Value, v => buttons.Value = v, 1f, 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add("end"));
        return (seq, panel, buttons, events);
    }

    /// <summary>
    /// At 0.4 s the second tween is half way from 1.1 to 1, giving 1.05; at 0.7 s the buttons have
    /// run 0.2 of 0.4 s, giving 0.5. The 2 s row lies past the end and checks that the final values
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.55f, 0f)]
    [InlineData(0.3f, 1.1f, 0f)]
    [InlineData(0.4f, 1.05f, 0f)]
    [InlineData(0.7f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    public void Appended_and_inserted_tweens_play_at_their_times(float at, float panel, float buttons)
    {
        var p = Popup();
        Run(at, dt: 0.05f);
        Assert.Equal(panel, p.Panel.Value, 3);
        Assert.Equal(buttons, p.Buttons.Value, 3);
    }

    [Fact]
    public void Duration_covers_appends_inserts_and_intervals()
    {
        var p = Popup();
        Assert.Equal(1f, p.Seq.Duration, 4);
    }

    [Fact]
    public void Callbacks_fire_once_at_their_time_in_order()
    {
        var p = Popup();
        int completed = 0;
        p.Seq.OnComplete(() => completed++);

        // Nine frames stop at 0.45 s, before the callback at 0.5 s, and two more cross it, so the
        // test does not depend on rounding at the exact moment.
        Run(0.45f, dt: 0.05f);
        Assert.Empty(p.Events);
        Run(0.1f, dt: 0.05f);
        Assert.Equal(new[] { "settled" }, p.Events);
        Run(2f, dt: 0.05f);
        Assert.Equal(new[] { "settled", "end" }, p.Events);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void One_long_frame_plays_everything_through_to_the_end()
    {
        var p = Popup();
        // One 5 s step spans the whole 1 s timeline, so both panel tweens and both callbacks must
        // play in order within a single update.
        TweenRunner.Update(5f, 5f);
        Assert.Equal(1f, p.Panel.Value);
        Assert.Equal(1f, p.Buttons.Value);
        Assert.Equal(new[] { "settled", "end" }, p.Events);
    }

    [Fact]
    public void Join_starts_with_the_last_added_tween()
    {
        var a = new Box();
        var b = new Box();
        Tween.Sequence()
            .AppendInterval(1f)
            .Append(Tween.To(() => a.Value, v => a.Value = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => b.Value, v => b.Value = v, 1f, 2f).SetEase(Ease.Linear));

        // Both tweens start at 1 s and have run 0.5 s here: half of a's one second, a quarter of
        // b's two.
        Run(1.5f, dt: 0.25f);

        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(0.25f, b.Value, 4);
    }

    [Fact]
    public void Restart_loops_rewind_the_children_and_repeat_the_callbacks()
    {
        var box = new Box { Value = 0f };
        int calls = 0;
        Tween.Sequence()
            .Append(Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => box.Value, v => box.Value = v, 3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);

        // This is 0.25 s into the second loop: the first child is half way from 0 to 1 again, and
        // the callback has fired only at the end of the first loop.
        Run(1.25f, dt: 0.05f);
        Assert.Equal(0.5f, box.Value, 3);
        Assert.Equal(1, calls);

        Run(5f, dt: 0.05f);
        Assert.Equal(3f, box.Value);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Yoyo_sequence_plays_its_second_loop_backwards()
    {
        var box = new Box { Value = 0f };
        Tween.Sequence()
            .Append(Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => box.Value, v => box.Value = v, 3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The second loop runs back from 1 s. After 1.25 s the playhead is at 0.75 s, half way
        // between 1 and 3; after 1.75 s it is at 0.25 s, half way between 0 and 1.
        Run(1.25f, dt: 0.05f);
        Assert.Equal(2f, box.Value, 3);
        Run(0.5f, dt: 0.05f);
        Assert.Equal(0.5f, box.Value, 3);
        Run(1f, dt: 0.05f);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void Killing_the_sequence_stops_its_children()
    {
        var box = new Box();
        var child = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);
        // Taken before the child joins the sequence, so the last assert shows that killing the
        // parent also ends a wait on the child.
        var childEnded = child.AsTask();
        var seq = Tween.Sequence().Append(child).SetTarget(box);
        TweenRunner.Update(0.5f, 0.5f);
        float stopped = box.Value;

        // Only the sequence was given box as its target, so the count is 1 although the child
        // stops too.
        Assert.Equal(1, Tween.Kill(box));
        Run(1f);

        Assert.Equal(stopped, box.Value);
        Assert.False(seq.IsActive);
        Assert.True(child.IsKilled);
        Assert.True(childEnded.IsCompleted);
    }

    [Fact]
    public void A_sequence_scale_punch_returns_the_scale_to_one()
    {
        var box = new Box();
        Tween.Sequence()
            .Append(Tween.To(() => box.Scale, v => box.Scale = v, new Vector2(1.2f, 1.2f), 0.1f))
            .Append(Tween.To(() => box.Scale, v => box.Scale = v, Vector2.One, 0.1f))
            .Append(Tween.Punch(() => box.Scale, v => box.Scale = v, new Vector2(0.25f, 0.25f), 0.25f, 8, 0.8f));

        Run(1f);

        Assert.Equal(Vector2.One, box.Scale);
    }

    [Fact]
    public void A_tween_can_only_join_one_sequence()
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);
        Tween.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(t));
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_time_on_unscaled_time_if_asked()
    {
        int calls = 0;
        Tween.DelayedCall(1f, () => calls++).SetUpdate(true);

        // The scaled delta stays 0, so only unscaled time counts: 0.9 s falls short of the delay,
        // 1.1 s passes it, and 5 s more must not fire the call again.
        TweenRunner.Update(0f, 0.9f);
        Assert.Equal(0, calls);
        TweenRunner.Update(0f, 0.2f);
        TweenRunner.Update(0f, 5f);
        Assert.Equal(1, calls);
    }
}
