/*
 * Checks that changes made after a first style resolve still reach the resolved style, the drawing
 * and the hovered element. The tests share one pattern: build a tree, run Layout or Frame once so
 * that there is an earlier result to go stale, make one change, run it again and read the outcome.
 * Layout is enough where only ResolvedStyle is read, while tests that look at draw commands, world
 * bounds or hover run whole frames.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

/// <summary>
/// Matched rules are kept per element and inline repaint values go straight into the resolved style;
/// every change selectors can see must still reach the resolved style, and inline values must keep
/// winning over rules.
/// </summary>
public class StyleCacheTests
{
    /// <summary>
    /// Each rule has its own width, so the item's width tells which rule won. The rules after the
    /// first are more specific than ".item", so whichever starts to match takes over.
    /// </summary>
    private const string Sheet = """
        .item { width: 10px; }
        .on .item { width: 20px; }
        .row:hover .item { width: 30px; }
        #picked { width: 40px; }
        .left .item { width: 50px; }
        .item:disabled { width: 60px; }
        .item.big { width: 70px; }
        """;

    // (what changes after the first resolve, expected width of the item)
    public static TheoryData<string, float> Changes => new()
    {
        { "nothing", 10 },
        { "class on the element", 70 },
        { "class on an ancestor", 20 },
        { "class removed from an ancestor", 10 },
        { "hover on an ancestor", 30 },
        { "name", 40 },
        { "moved under another parent", 50 },
        { "ancestor disabled", 60 },
        { "sheet added to an ancestor", 80 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_selectors_see_reaches_the_resolved_style(string change, float expected)
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(Sheet));
        // The row is 200 by 100 and the item 10 by 10, so a pointer at 150, 50 falls on the row
        // but outside the item.
        var row = host.Add(new Element { Style = { Width = 200, Height = 100 } });
        row.AddClass("row");
        var left = host.Add(new Element());
        left.AddClass("left");
        var item = new Element { Style = { Height = 10 } };
        item.AddClass("item");
        row.Add(item);
        // A class can only be removed if it was there for the first resolve, when the item is 20
        // wide.
        if (change == "class removed from an ancestor")
            row.AddClass("on");
        // The first resolve. Without it the change below would be part of the starting state and
        // prove nothing about stale styles.
        host.Layout();

        switch (change)
        {
            case "class on the element": item.AddClass("big"); break;
            case "class on an ancestor": row.AddClass("on"); break;
            case "class removed from an ancestor": row.RemoveClass("on"); break;
            case "hover on an ancestor": host.System.DispatchInput(UiInput.PointerAt(new Vector2(150, 50))); break;
            case "name": item.Name = "picked"; break;
            // Adding the item to a new parent must also take it out of the row; it then matches
            // ".left .item".
            case "moved under another parent": left.Add(item); break;
            // The item itself is not touched, so ":disabled" has to follow the state of its
            // ancestor.
            case "ancestor disabled": row.SetEnabled(false); break;
            // The sheet hangs on the row and not on the layer, yet must reach the item below it.
            // Writing ".item" twice adds weight to the selector.
            case "sheet added to an ancestor": row.AddStyleSheet(StyleSheet.Parse(".row .item.item { width: 80px; }")); break;
        }
        host.Layout();

        Assert.Equal(Length.Px(expected), item.ResolvedStyle.Width);
    }

    [Fact]
    public void Inline_repaint_values_win_over_rules_and_clearing_them_restores_the_rules()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(
            ".box { opacity: 0.5; rotate: 10deg; scale: 2; translate: 3px 4px; background-color: #102030; background-tint: #405060; border-color: #708090; }" +
            ".box.hot { opacity: 0.25; }"));
        var box = host.Add(new Element { Style = { Width = 10, Height = 10 } });
        box.AddClass("box");
        host.Layout();

        // Only some parts are set inline: ScaleX without ScaleY, and TranslateY without
        // TranslateX. The parts left alone must keep the rule's values, so the scale becomes 3 and
        // 2 and the offset 3px and 7px.
        box.Style.Opacity = 0.9f;
        box.Style.Rotate = 45f;
        box.Style.ScaleX = 3f;
        box.Style.TranslateY = 7;
        box.Style.BackgroundColor = Color.White;
        box.Style.BackgroundTint = Color.Black;
        box.Style.BorderColor = Color.White;
        host.Layout();
        var s = box.ResolvedStyle;
        Assert.Equal((0.9f, 45f, 3f, 2f, Length.Px(3), Length.Px(7)), (s.Opacity, s.Rotate, s.ScaleX, s.ScaleY, s.TranslateX, s.TranslateY));
        Assert.Equal((Color.White, Color.Black, Color.White), (s.BackgroundColor, s.BackgroundTint, s.BorderColor));

        // A class change matches the rules again; inline still wins.
        box.AddClass("hot");
        host.Layout();
        Assert.Equal(0.9f, box.ResolvedStyle.Opacity);

        // Null takes the inline value away, so the rules show again. Opacity comes back as 0.25
        // and not the 0.5 it would have had at first, because "hot" was added while the inline
        // value covered it.
        box.Style.Opacity = null;
        box.Style.Rotate = null;
        box.Style.ScaleX = null;
        box.Style.TranslateY = null;
        box.Style.BackgroundColor = null;
        box.Style.BackgroundTint = null;
        box.Style.BorderColor = null;
        host.Layout();
        s = box.ResolvedStyle;
        Assert.Equal((0.25f, 10f, 2f, Length.Px(4)), (s.Opacity, s.Rotate, s.ScaleX, s.TranslateY));
        Assert.Equal((new Color(0x10, 0x20, 0x30), new Color(0x40, 0x50, 0x60), new Color(0x70, 0x80, 0x90)), (s.BackgroundColor, s.BackgroundTint, s.BorderColor));
    }

    [Fact]
    public void An_inline_picture_is_drawn_in_the_frame_it_is_set_and_keeps_winning_over_rules()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(".box.dim { opacity: 0.5; }"));
        var box = host.Add(new Element { Style = { Width = 10, Height = 10 } });
        box.AddClass("box");
        // Two one-pixel textures, compared by reference, so the checks tell exactly which object
        // was drawn.
        Texture a = Texture.FromRgba(1, 1, [255, 0, 0, 255], "a"), b = Texture.FromRgba(1, 1, [0, 0, 255, 255], "b");
        // Reads the renderer's commands at the time of the call, so it must follow a Frame. It
        // fails unless exactly one command has a texture.
        Texture? Drawn() => Assert.Single(host.Renderer.Commands, c => c.Texture is not null).Texture;

        box.Style.BackgroundImage = a;
        host.Frame();
        Assert.Same(a, Drawn());

        box.Style.BackgroundImage = b;
        host.Frame();
        Assert.Same(b, Drawn());

        // A class change resolves the style again from its rules; the inline picture stays.
        box.AddClass("dim");
        host.Frame();
        Assert.Same(b, box.ResolvedStyle.BackgroundImage);
        Assert.Same(b, Drawn());

        // No rule gives this box a picture, so clearing the inline one must leave both the
        // resolved style and the drawing without any.
        box.Style.BackgroundImage = null;
        host.Frame();
        Assert.Null(box.ResolvedStyle.BackgroundImage);
        Assert.DoesNotContain(host.Renderer.Commands, c => c.Texture is not null);
    }

    [Fact]
    public void An_inline_transform_moves_the_subtree_in_the_same_frame()
    {
        var host = new UiTestHost();
        var box = host.Add(new Element { Style = { Position = Position.Absolute, Left = 0, Top = 0, Width = 100, Height = 100 } });
        var child = new Element { Style = { Width = 10, Height = 10 } };
        box.Add(child);
        host.Frame();

        // Only the parent changes; the child's own style and size stay as they are. Its world
        // position must still move from 0 to 300, and picking must find it there, as it now spans
        // 300 to 310.
        box.Style.TranslateX = 300;
        host.Frame();

        Assert.Equal(300, child.WorldBound.X);
        Assert.Same(child, host.System.Pick(new Vector2(305, 5)));
    }

    /// <summary>
    /// The label has no colour of its own and no rule matches it, so its colour can only come from
    /// the panel. When the panel's inline colour wins over its rule, the label has to be resolved
    /// again although nothing on it changed.
    /// </summary>
    [Fact]
    public void Inline_text_colour_reaches_children_that_inherit_it()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(".panel { color: #ff0000; }"));
        var panel = host.Add(new Element());
        panel.AddClass("panel");
        var label = new Label("x");
        panel.Add(label);
        host.Layout();
        Assert.Equal(new Color(255, 0, 0), label.ResolvedStyle.Color);

        panel.Style.Color = new Color(0, 0, 255);
        host.Layout();
        Assert.Equal(new Color(0, 0, 255), label.ResolvedStyle.Color);
    }

    // What is under a pointer that does not move can still change; hover must follow.
    public static TheoryData<string> StillPointer => new() { "appears", "slides in", "class moves it in", "layer shown", "picking turned on" };

    [Theory]
    [MemberData(nameof(StillPointer))]
    public void A_still_pointer_hovers_what_comes_under_it(string how)
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(".away { translate: 500px 0; }"));
        var pointer = new Vector2(50, 50);
        // Hiding a layer needs one that holds just the target, so this case gets its own; the
        // others use the host's layer.
        var layer = how == "layer shown" ? host.System.CreateLayer("top", 10) : host.Layer;
        var target = new Element { Style = { Position = Position.Absolute, Left = 0, Top = 0, Width = 100, Height = 100 } };
        // Puts the target out of the pointer's reach in one of five ways before it is added. The
        // two slides move it to 500 to 600, well away from the pointer at 50, 50.
        switch (how)
        {
            case "appears": target.Style.Display = DisplayStyle.None; break;
            case "slides in": target.Style.TranslateX = 500; break;
            case "class moves it in": target.AddClass("away"); break;
            case "layer shown": layer.Visible = false; break;
            case "picking turned on": target.PickingMode = PickingMode.Ignore; break;
        }
        layer.Add(target);
        var input = UiInput.PointerAt(pointer);
        // Two frames with the same input, here and after the change, so that hover gets a second
        // frame to follow the layout.
        host.Frame(input: input);
        host.Frame(input: input);
        // Nothing may be hovered yet, or the last check could pass without the change having any
        // effect.
        Assert.Null(host.System.HoveredElement);

        // Undoes what kept the target away. The same input is passed on, so the pointer does not
        // move and hover can only change because of what now lies under it.
        switch (how)
        {
            case "appears": target.Style.Display = DisplayStyle.Flex; break;
            case "slides in": target.Style.TranslateX = 0; break;
            case "class moves it in": target.RemoveClass("away"); break;
            case "layer shown": layer.Visible = true; break;
            case "picking turned on": target.PickingMode = PickingMode.Position; break;
        }
        host.Frame(input: input);
        host.Frame(input: input);

        Assert.Same(target, host.System.HoveredElement);
    }
}
