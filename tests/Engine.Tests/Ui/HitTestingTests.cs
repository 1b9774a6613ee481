/*
 * Exercises the route from a pointer position to the element that receives it: layer order,
 * sibling order, clipping, transforms and blocking flags, then event bubbling, clicks and hover
 * states. Tests place elements at fixed pixel positions and run a frame so that layout exists
 * before they pick or send input. Handlers append to a log, and comparing that log checks both who
 * was reached and in what order. Click finds a button by name, ClickAt and Pick take a screen
 * point, and DispatchInput sends single pointer steps.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class HitTestingTests
{
    /// <summary>
    /// The one name serves as button text, as the element name that Click looks up and as the log
    /// entry, so names must differ within a test.
    /// </summary>
    private static Button Btn(UiLayer layer, string name, string css, List<string> log)
    {
        var b = new Button(name) { Name = name };
        b.Style.SetText(css);
        b.Clicked += () => log.Add(name);
        layer.Add(b);
        return b;
    }

    /// <summary>
    /// Spans x 100 to 300 and y 100 to 200. Elements sharing it overlap completely, so only
    /// stacking and blocking decide who gets the click.
    /// </summary>
    private const string Box = "position: absolute; left: 100px; top: 100px; width: 200px; height: 100px";

    public static TheoryData<string, bool, string> Covers => new()
    {
        // how the top layer's cover is set up, whether the lower button gets the click, what was clicked
        { "none", true, "below" },
        { "cover", false, "" },
        { "cover-ignore", true, "below" },
        { "cover-no-raycast", true, "below" },
        { "cover-hidden-layer", true, "below" },
        { "cover-display-none", true, "below" },
        { "cover-visibility-hidden", true, "below" },
        { "disabled-button", false, "" },
        { "non-interactable-button", false, "" },
        { "transparent-group", false, "" },
        { "transparent-group-no-raycast", true, "below" },
    };

    /// <summary>
    /// The setup name is also parsed: the "cover" prefix, "button" suffix and "transparent-group"
    /// prefix choose a branch, and "none" matches no branch and leaves the top layer empty. A new
    /// row has to fit one of these patterns to have any effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void Clicks_go_to_the_topmost_blocking_element(string setup, bool lowerClicked, string clicked)
    {
        var host = new UiTestHost();
        var log = new List<string>();
        var below = Btn(host.Layer, "below", Box, log);
        var top = host.System.CreateLayer("top", 100);
        if (setup.StartsWith("cover", StringComparison.Ordinal))
        {
            var cover = new Element { Name = "cover" };
            cover.Style.SetText(Box);
            top.Add(cover);
            // Plain "cover" has no case on purpose of the table: an untouched element with no
            // handlers must already block the click.
            switch (setup)
            {
                case "cover-ignore": cover.PickingMode = PickingMode.Ignore; break;
                case "cover-no-raycast": cover.BlocksRaycasts = false; break;
                case "cover-hidden-layer": top.Visible = false; break;
                case "cover-display-none": cover.Style.Display = Engine.Ui.Styles.DisplayStyle.None; break;
                case "cover-visibility-hidden": cover.Style.Visibility = Engine.Ui.Styles.Visibility.Hidden; break;
            }
        }
        else if (setup.EndsWith("button", StringComparison.Ordinal))
        {
            var upper = Btn(top, "upper", Box, log);
            // Neither kind of button may log a click, yet both must still shield the one below,
            // hence the empty expected log.
            if (setup == "disabled-button") upper.SetEnabled(false);
            else upper.Interactable = false;
        }
        else if (setup.StartsWith("transparent-group", StringComparison.Ordinal))
        {
            // An opacity group faded to nothing still blocks unless it stops blocking raycasts.
            var group = new Element();
            group.Style.SetText("position: absolute; left: 0; top: 0; right: 0; bottom: 0; opacity: 0");
            var ghost = new Button("ghost") { Name = "ghost" };
            ghost.Style.SetText(Box);
            ghost.Clicked += () => log.Add("ghost");
            group.Add(ghost);
            top.Add(group);
            // Set in both group rows, so the ghost button never logs and only BlocksRaycasts
            // differs. Both flags are set on the group alone, which means they must reach the
            // button inside it.
            group.Interactable = false;
            group.BlocksRaycasts = setup != "transparent-group-no-raycast";
        }
        host.Frame();
        // Click reports whether the named button really got the click, so a covered button gives
        // false and not an exception.
        Assert.Equal(lowerClicked, host.System.Click("below"));
        Assert.Equal(clicked, string.Join(",", log));
        Assert.NotNull(below);
    }

    [Fact]
    public void Higher_sorting_order_is_hit_first_whatever_the_order_of_creation()
    {
        var host = new UiTestHost();
        var log = new List<string>();
        var high = host.System.CreateLayer("high", 50);
        var low = host.System.CreateLayer("low", 5);
        Btn(low, "low-btn", Box, log);
        Btn(high, "high-btn", Box, log);
        host.Frame();
        host.System.ClickAt(new Vector2(150, 150));
        Assert.Equal(["high-btn"], log);
        // Drops the layer from 50 to below the other's 5. No frame runs before the next click, so
        // the new order must count at once.
        high.SortingOrder = 1;
        host.System.ClickAt(new Vector2(150, 150));
        Assert.Equal(["high-btn", "low-btn"], log);
        // The list runs from the bottom layer to the top, the reverse of the order in which hits
        // are tried.
        Assert.Equal(["main", "high", "low"], host.System.Layers.Select(l => l.Name));
    }

    [Fact]
    public void Later_siblings_are_on_top_and_children_outside_their_parent_still_hit()
    {
        var host = new UiTestHost();
        var log = new List<string>();
        var parent = host.Add(new Element { Name = "parent" });
        parent.Style.SetText("position: absolute; left: 100px; top: 100px; width: 50px; height: 50px");
        var a = new Button("a") { Name = "a" };
        a.Style.SetText("position: absolute; left: 0; top: 0; width: 40px; height: 40px");
        var b = new Button("b") { Name = "b" };
        b.Style.SetText("position: absolute; left: 20px; top: 20px; width: 100px; height: 100px");
        a.Clicked += () => log.Add("a");
        b.Clicked += () => log.Add("b");
        parent.Add(a);
        parent.Add(b);
        host.Frame();
        host.System.ClickAt(new Vector2(130, 130)); // both: b is later
        host.System.ClickAt(new Vector2(105, 105)); // only a
        host.System.ClickAt(new Vector2(200, 200)); // b, outside the parent's box
        Assert.Equal(["b", "a", "b"], log);
        // The parent ends at (150, 150), so clipping cuts off the part of b that reached (200,
        // 200), and the log must stay as it was.
        parent.Style.Overflow = Engine.Ui.Styles.Overflow.Hidden;
        host.Frame();
        host.System.ClickAt(new Vector2(200, 200)); // clipped away now
        Assert.Equal(["b", "a", "b"], log);
    }

    [Fact]
    public void Hit_testing_follows_rotation_and_scale_and_layer_scaling()
    {
        var host = new UiTestHost(1600, 1200);
        host.Layer.ScaleMode = UiScaleMode.ScaleWithScreenSize;
        // The screen is twice the reference in both directions, giving a scale of 2. Pick takes
        // screen points, so the checks below state layout points and multiply them by 2.
        host.Layer.ReferenceResolution = new Vector2(800, 600);
        var log = new List<string>();
        // A 200 x 20 bar turned upright about its centre (200, 110): it now spans x 190..210, y 10..210.
        var bar = Btn(host.Layer, "bar", "position: absolute; left: 100px; top: 100px; width: 200px; height: 20px; rotate: 90deg", log);
        host.Frame();
        // This point lies on the upright bar but above its unrotated box, and the next one lies in
        // the unrotated box but beside the upright bar. Together they show that picking follows
        // the transform.
        Assert.Same(bar, host.System.Pick(new Vector2(200, 40) * 2));
        Assert.Null(host.System.Pick(new Vector2(110, 110) * 2));
        bar.Style.Rotate = 0;
        // Halved about its centre (200, 110), the bar spans x 150 to 250 and y 105 to 115, so x
        // 110 misses and x 160 hits.
        bar.Style.Scale = new Vector2(0.5f, 0.5f);
        host.Frame();
        Assert.Null(host.System.Pick(new Vector2(110, 110) * 2));
        Assert.Same(bar, host.System.Pick(new Vector2(160, 110) * 2));
        Assert.True(host.System.Click("bar"));
        Assert.Equal(["bar"], log);
    }

    private sealed class WideHit : Button
    {
        public float Margin { get; set; }
        /// <summary>
        /// The point is in the element's own space, with (0, 0) at its top left corner. Margin
        /// moves all four edges outwards, and points exactly on an edge count as hits.
        /// </summary>
        public override bool ContainsPoint(Vector2 p) =>
            p.X >= -Margin && p.Y >= -Margin && p.X <= Layout.Width + Margin && p.Y <= Layout.Height + Margin;
    }

    [Fact]
    public void An_element_can_widen_its_own_hit_area()
    {
        var host = new UiTestHost();
        var b = host.Add(new WideHit { Margin = 12 });
        b.Style.SetText("position: absolute; left: 100px; top: 100px; width: 100px; height: 40px");
        host.Frame();
        // The box runs from (100, 100) to (200, 140), so a margin of 12 puts the extreme corners
        // at (88, 88) and (212, 152). Both are hit exactly on the edge, while 87.5 is just
        // outside.
        Assert.Same(b, host.System.Pick(new Vector2(88, 88)));
        Assert.Same(b, host.System.Pick(new Vector2(212, 152)));
        Assert.Null(host.System.Pick(new Vector2(87.5f, 100)));
    }

    [Fact]
    public void Events_bubble_from_the_target_and_can_be_stopped()
    {
        var host = new UiTestHost();
        var log = new List<string>();
        var outer = host.Add(new Element { Name = "outer" });
        outer.Style.SetText(Box);
        var inner = new Element { Name = "inner" };
        inner.Style.SetText("width: 50px; height: 50px");
        outer.Add(inner);
        foreach (var e in new[] { outer, inner })
        {
            var name = e.Name;
            // Logs the target beside the handler's own element, which shows that the target stays
            // "inner" while the event bubbles. Both elements start at x 100, so a press at 110
            // gives a local x of 10 in each.
            e.PointerDown += ev => log.Add($"down:{name}:{ev.Target!.Name}:{ev.LocalPosition.X}");
            e.PointerUp += _ => log.Add("up:" + name);
            e.Click += _ => log.Add("click:" + name);
            e.PointerEnter += _ => log.Add("enter:" + name);
            e.PointerLeave += _ => log.Add("leave:" + name);
        }
        host.Frame();
        host.System.ClickAt(new Vector2(110, 110));
        // Enter runs from the outer element inwards, while down, up and click bubble from the
        // inner element outwards.
        Assert.Equal(["enter:outer", "enter:inner", "down:inner:inner:10", "down:outer:inner:10", "up:inner", "up:outer", "click:inner", "click:outer"], log);

        log.Clear();
        // Still inside outer, which reaches to (300, 200), but past inner's 50px square, so only
        // inner is left.
        host.System.DispatchInput(UiInput.PointerAt(new Vector2(250, 150)));
        Assert.Equal(["leave:inner"], log);
        log.Clear();
        host.System.DispatchInput(UiInput.PointerAt(new Vector2(500, 500)));
        Assert.Equal(["leave:outer"], log);

        log.Clear();
        // Stops only the press. The click is an event of its own and still bubbles to outer, as
        // the last check confirms.
        inner.PointerDown += ev => ev.StopPropagation();
        host.System.ClickAt(new Vector2(110, 110));
        Assert.DoesNotContain("down:outer:inner:10", log);
        Assert.Contains("click:outer", log);
    }

    [Fact]
    public void A_press_released_elsewhere_clicks_only_the_common_ancestor()
    {
        var host = new UiTestHost();
        var log = new List<string>();
        var panel = host.Add(new Element { Name = "panel" });
        panel.Style.SetText("position: absolute; left: 0; top: 0; width: 400px; height: 100px; flex-direction: row");
        panel.Click += _ => log.Add("panel");
        var a = new Button("a") { Name = "a" };
        var b = new Button("b") { Name = "b" };
        a.Style.Width = 100;
        b.Style.Width = 100;
        a.Clicked += () => log.Add("a");
        b.Clicked += () => log.Add("b");
        a.PointerCancel += _ => log.Add("cancel:a");
        panel.Add(a);
        panel.Add(b);
        host.Frame();
        host.System.DispatchInput(new UiInput { PointerPosition = new Vector2(50, 50), PrimaryPressed = true });
        // Pressed on a and released on b: neither button is clicked, their shared parent gets the
        // click, and a is then told that its press was cancelled.
        host.System.DispatchInput(new UiInput { PointerPosition = new Vector2(150, 50), PrimaryReleased = true });
        Assert.Equal(["panel", "cancel:a"], log);
    }

    [Fact]
    public void Hover_and_active_states_follow_the_pointer()
    {
        var host = new UiTestHost();
        var b = host.Add(new Button("b"));
        b.Style.SetText(Box);
        var child = new Label("x");
        // Gives the button a descendant that could itself be the hit target; the checks read the
        // states from the button.
        b.Add(child);
        host.Frame();
        host.System.DispatchInput(UiInput.PointerAt(new Vector2(105, 105)));
        Assert.True(b.PseudoStates.HasFlag(Engine.Ui.Styles.PseudoStates.Hover));
        host.System.DispatchInput(new UiInput { PointerPosition = new Vector2(105, 105), PrimaryPressed = true });
        Assert.True(b.PseudoStates.HasFlag(Engine.Ui.Styles.PseudoStates.Active));
        host.System.DispatchInput(new UiInput { PointerPosition = new Vector2(105, 105), PrimaryReleased = true });
        Assert.False(b.PseudoStates.HasFlag(Engine.Ui.Styles.PseudoStates.Active));
        // An input without a pointer position ends the hover, just as if the pointer had left the
        // screen.
        host.System.DispatchInput(new UiInput());
        Assert.False(b.PseudoStates.HasFlag(Engine.Ui.Styles.PseudoStates.Hover));
        Assert.Null(host.System.HoveredElement);
    }

    [Fact]
    public void Secondary_button_and_pointer_type_reach_handlers_but_do_not_click_buttons()
    {
        var host = new UiTestHost();
        var log = new List<string>();
        var b = Btn(host.Layer, "b", Box, log);
        b.PointerDown += e => log.Add($"down{e.Button}:{e.PointerType}");
        host.Frame();
        host.System.DispatchInput(new UiInput { PointerPosition = new Vector2(150, 150), SecondaryPressed = true, PointerType = PointerType.Touch });
        host.System.DispatchInput(new UiInput { PointerPosition = new Vector2(150, 150), SecondaryReleased = true, PointerType = PointerType.Touch });
        // The secondary button arrives as number 1. Btn would also have logged "b" on a click, so
        // this single entry shows that the release did not click.
        Assert.Equal(["down1:Touch"], log);
        // An unknown name is an error, unlike a covered button, for which Click returns false.
        Assert.Throws<InvalidOperationException>(() => host.System.Click("nobody"));
    }
}
