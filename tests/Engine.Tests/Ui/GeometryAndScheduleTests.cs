/*
 * Covers what the UI does over time: geometry notices, callbacks scheduled on elements, and the
 * toast. Each test builds a UiTestHost and steps it with explicit frame lengths in seconds, while
 * the UI clock and schedule delays count in milliseconds, so due times can be worked out by hand.
 * Several tests also check isolation, where a throwing handler or callback must not keep the
 * others from running.
 */
using Engine.Ui;
using Engine.Ui.Rendering;

namespace Engine.Tests.Ui;

public class GeometryAndScheduleTests
{
    [Fact]
    public void Geometry_notices_come_once_per_change_and_handlers_can_restyle()
    {
        var host = new UiTestHost();
        var root = host.Add(new Element { Name = "root" });
        root.Style.SetText("position: absolute; left: 0; top: 0; width: 400px; height: 300px");
        var child = new Element();
        root.Add(child);
        var seen = new List<(RectF Old, RectF New)>();
        root.GeometryChanged += e => seen.Add((e.OldRect, e.NewRect));
        // A handler that restyles the child from the root's size, as responsive layouts do.
        root.GeometryChanged += e => child.Style.Height = e.NewRect.Height / 2;
        host.Frame();
        // The first notice reports an empty old rect. The child's height is already 150 after this
        // same frame, so a style change made inside a handler is laid out before the frame ends.
        Assert.Equal([(RectF.Empty, new RectF(0, 0, 400, 300))], seen);
        Assert.Equal(150, child.Layout.Height);

        host.Frames(3);
        Assert.Single(seen);

        // The root has a fixed pixel size, so the new screen size alone doesn't alter its rect;
        // together with the height change it yields one further notice.
        host.System.SetScreenSize(1000, 1000);
        root.Style.Height = 500;
        host.Frame();
        Assert.Equal(2, seen.Count);
        Assert.Equal(new RectF(0, 0, 400, 500), seen[1].New);
        Assert.Equal(250, child.Layout.Height);
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_frame_or_other_handlers()
    {
        var host = new UiTestHost();
        var a = host.Add(new Element());
        var b = host.Add(new Element());
        a.Style.Height = 10;
        b.Style.Height = 10;
        int seen = 0;
        a.GeometryChanged += _ => throw new InvalidOperationException("boom");
        a.AttachedToLayer += _ => throw new InvalidOperationException("boom");
        b.GeometryChanged += _ => seen++;
        // The element was attached before its handlers were added, so it has to leave and come
        // back for AttachedToLayer to fire. Inserting at index 0 restores the sibling order that
        // the later check of b at y 10 depends on.
        a.RemoveFromHierarchy();
        host.Layer.Root.Insert(0, a);
        host.Frame();
        Assert.Equal(1, seen);
        Assert.Equal(10, b.Layout.Y);
    }

    [Fact]
    public void Geometry_notices_fire_again_after_re_adding()
    {
        var host = new UiTestHost();
        var e = new Element();
        e.Style.SetText("width: 10px; height: 10px");
        int count = 0;
        e.GeometryChanged += _ => count++;
        host.Add(e);
        host.Frame();
        e.RemoveFromHierarchy();
        host.Frame();
        host.Add(e);
        host.Frame();
        // The box has the same size both times, so the second notice comes from joining the tree
        // again and not from a change of size.
        Assert.Equal(2, count);
    }

    [Fact]
    public void Scheduled_callbacks_run_on_the_ui_clock()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        var log = new List<string>();
        var once = e.Schedule.Execute(() => log.Add($"once@{host.System.TimeMs}"));
        e.Schedule.Execute(() => log.Add($"later@{host.System.TimeMs}")).StartingIn(250);
        var every = e.Schedule.Execute(() => log.Add($"tick@{host.System.TimeMs}")).StartingIn(100).Every(100);
        host.Frame(0.05f);  // 50
        host.Frame(0.05f);  // 100
        host.Frame(0.1f);   // 200
        host.Frame(0.1f);   // 300
        // A callback runs in the first frame at or after its due time: the one due at 250 waits
        // for the frame at 300, and the one without a delay waits for the first frame.
        Assert.Equal(["once@50", "tick@100", "tick@200", "later@300", "tick@300"], log);
        Assert.False(once.IsActive);

        every.Pause();
        host.Frame(0.5f);   // 800
        Assert.Equal(5, log.Count);
        every.Resume();     // next run one interval from now
        host.Frame(0.05f);  // 850
        host.Frame(0.05f);  // 900
        // Resumed at 800 with a 100 ms interval, it stays quiet at 850 and runs at 900; the ticks
        // missed while paused are not made up.
        Assert.Equal("tick@900", log[^1]);
        every.Cancel();
        host.Frame(0.5f);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void Timer_state_reports_elapsed_time()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        var deltas = new List<long>();
        e.Schedule.Execute(t => deltas.Add(t.DeltaTime)).Every(16);
        host.Frame(0.016f);
        host.Frame(0.020f);
        host.Frame(0.016f);
        // The delta is the time since the previous run, or since scheduling for the first one, and
        // not the nominal interval: the 20 ms frame reports 20.
        Assert.Equal([16, 20, 16], deltas);
    }

    // when the element is removed relative to the callback's due time
    [Theory]
    [InlineData("delay", true)]
    [InlineData("delay", false)]
    [InlineData("repeat", true)]
    [InlineData("repeat", false)]
    [InlineData("parent-removed", true)]
    public void Callbacks_are_cancelled_when_their_element_leaves_the_tree(string kind, bool removedBeforeDue)
    {
        var host = new UiTestHost();
        var parent = host.Add(new Element());
        var e = new Element();
        parent.Add(e);
        int runs = 0;
        var item = kind == "repeat"
            ? e.Schedule.Execute(() => runs++).StartingIn(100).Every(100)
            : e.Schedule.Execute(() => runs++).StartingIn(100);
        // At 150 ms the callback due at 100 has run, and a repeat due again at 200 has not, so
        // both kinds stand at exactly one run.
        if (!removedBeforeDue)
            host.Frame(0.15f);
        int before = runs;
        if (kind == "parent-removed")
            parent.RemoveFromHierarchy();
        else
            e.RemoveFromHierarchy();
        // Checked before another frame passes: removal itself cancels, reaches the descendants of
        // a removed parent, and marks even a one-shot that has already run.
        Assert.True(item.IsCancelled);
        host.Frame(1f);
        // Adding the element back must not revive the cancelled callback.
        host.Add(kind == "parent-removed" ? parent : e);
        host.Frame(1f);
        Assert.Equal(before, runs);
        Assert.Equal(removedBeforeDue ? 0 : 1, runs);
    }

    [Fact]
    public void Callbacks_scheduled_before_attaching_wait_for_the_layer()
    {
        var host = new UiTestHost();
        // Moves the clock off zero first, so a delay wrongly counted from time zero would show up
        // as an early run.
        host.Frame(1f);
        var e = new Element();
        int runs = 0;
        e.Schedule.Execute(() => runs++).StartingIn(100);
        host.Frame(1f);
        Assert.Equal(0, runs);
        host.Add(e);
        host.Frame(0.05f);
        Assert.Equal(0, runs);
        host.Frame(0.05f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_others()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        int runs = 0;
        // Scheduled ahead of the counting callback, so the failure comes before the one that must
        // survive.
        e.Schedule.Execute(() => throw new InvalidOperationException("boom"));
        e.Schedule.Execute(() => runs++);
        host.Frame();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Toast_shows_fades_and_the_newest_replaces_the_old()
    {
        var host = new UiTestHost();
        var toast = host.System.ShowToast("first", 2f);
        host.Frame(0.5f);
        Assert.True(toast.IsShowing);
        Assert.Equal(1f, toast.ResolvedStyle.Opacity);
        Assert.True(host.Renderer.DrewText("first"));
        Assert.Same(toast, host.System.ShowToast("second", 1f));
        host.Frame(0.05f);
        Assert.False(host.Renderer.DrewText("first"));
        // The second toast is now 0.8 s into its 1 s life, so it must be partly faded yet still
        // drawn; the next frame takes it to 1.1 s, past the end.
        host.Frame(0.75f);
        Assert.InRange(toast.ResolvedStyle.Opacity, 0.01f, 0.99f);
        Assert.True(host.Renderer.DrewText("second"));
        host.Frame(0.3f);
        Assert.False(toast.IsShowing);
        host.Frame(0.1f);
        Assert.False(host.Renderer.DrewText("second"));
        Assert.Equal(UiSystem.ToastSortingOrder, toast.Layer!.SortingOrder);
        // It never catches clicks meant for the screen below.
        host.System.ShowToast("third", 5f);
        host.Frame();
        Assert.Null(host.System.Pick(UiTestHost.Center(toast.TextLabel)));
    }
}
