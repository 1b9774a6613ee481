/*
 * Compares incremental drawing with a full walk of the same tree. Fixture builds a panel with a
 * box, a label, a clipped label, an image and a custom-painted element. Its Frame returns the
 * commands of a normal frame, and Walked returns those of a frame with RedrawAll set. The tests
 * first run frames so that there are earlier draws to reuse, then change something, take a Frame
 * and require it to equal Walked. The normal frame must be captured first, since Walked itself
 * draws a frame and renews what is kept.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

/// <summary>
/// A layer replays the draws of its last walk and walks again only what changed. Whatever changed,
/// the next frame must draw exactly what a walk of the whole tree draws.
/// </summary>
public class RetainedDrawTests
{
    private const string Sheet = """
        .box { width: 80px; height: 40px; background-color: #204060; }
        .box.lit { background-color: #ffcc00; }
        .panel.faded { opacity: 0.5; }
        """;

    private sealed class Fixture
    {
        public readonly UiTestHost Host = new();
        public readonly Element Panel = new();
        public readonly Element Box = new();
        public readonly Element Clip = new();
        public readonly Label Text = new("first words");
        public readonly Label Inner = new("inner");
        public readonly Image Picture = new();
        public readonly Element Painted = new();
        public readonly Texture Red = Texture.Solid(8, 8, new Color(255, 0, 0));
        public readonly Texture Blue = Texture.Solid(16, 4, new Color(0, 0, 255));
        /// <summary>
        /// Read by the paint callback when it runs. Setting this field touches no element, so the
        /// change has to be announced with MarkDirtyRepaint.
        /// </summary>
        public Color PaintColour = new(255, 200, 0);

        public Fixture()
        {
            Host.Layer.AddStyleSheet(StyleSheet.Parse(Sheet));
            Panel.AddClass("panel");
            Panel.Style.SetText("width: 400px; height: 300px; padding: 10px");
            Box.AddClass("box");
            // Gives the tree a clipped subtree, so that changes to a parent and to a leaf inside a
            // clip can both be tried.
            Clip.Style.SetText("width: 120px; height: 30px; overflow: hidden");
            Clip.Add(Inner);
            Picture.Texture = Red;
            Painted.Style.SetText("width: 40px; height: 40px");
            Painted.Paint = p =>
            {
                p.FillColor = PaintColour;
                p.FillRect(new RectF(0, 0, 30, 30));
            };
            Panel.Add(Box);
            Panel.Add(Text);
            Panel.Add(Clip);
            Panel.Add(Picture);
            Panel.Add(Painted);
            Host.Add(Panel);
        }

        public List<DrawCommand> Frame()
        {
            Host.Frame();
            // Copied into a list of its own, so that frames can be compared after the renderer has
            // gone on to later ones.
            return Host.Renderer.Commands.ToList();
        }

        /// <summary>The same frame drawn by a walk of the whole tree.</summary>
        public List<DrawCommand> Walked()
        {
            Host.Layer.RedrawAll = true;
            return Frame();
        }
    }

    /// <summary>
    /// Each name selects a case in the test below. A name without a case would leave the picture
    /// unchanged and fail the RenderChanged check.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "inline background colour",
        "class that changes the colour",
        "class that fades a parent",
        "inline opacity of a parent",
        "opacity down to nothing",
        "inherited text colour",
        "rotation",
        "translation of a parent",
        "size",
        "text",
        "image texture",
        "image tint",
        "image fill",
        "background image",
        "display none",
        "visibility hidden",
        "child added",
        "child removed",
        "children reordered",
        "repaint",
        "shown again",
        "a leaf fades",
        "a leaf turns",
        "a leaf grows",
        "a leaf slides",
        "a faded-out leaf comes back",
        "a leaf fades out",
        "a leaf fades and changes colour",
        "a leaf fades as its parent moves",
        "a painted leaf turns",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_on_the_next_frame_as_a_whole_walk_draws_it(string change)
    {
        var f = new Fixture();
        // These two cases need their element hidden from the very first frame, so that the change
        // has to bring in something the earlier frames did not show.
        if (change == "shown again")
            f.Clip.Style.Display = DisplayStyle.None;
        if (change == "a faded-out leaf comes back")
            f.Box.Style.Opacity = 0f;
        f.Frame();
        // The second frame is the baseline, as the first one also had the newly built tree to take
        // in.
        var before = f.Frame();
        f.Host.System.Update(1f / 60f);
        Assert.False(f.Host.System.RenderChanged, "an unchanged frame would be drawn again");

        switch (change)
        {
            case "inline background colour": f.Box.Style.BackgroundColor = new Color(10, 200, 30); break;
            case "class that changes the colour": f.Box.AddClass("lit"); break;
            case "class that fades a parent": f.Panel.AddClass("faded"); break;
            case "inline opacity of a parent": f.Clip.Style.Opacity = 0.25f; break;
            case "opacity down to nothing": f.Clip.Style.Opacity = 0f; break;
            // Clip has no text of its own; the colour shows only through Inner, which inherits it,
            // so a change on one element must redraw another.
            case "inherited text colour": f.Clip.Style.Color = new Color(0, 255, 0); break;
            case "rotation": f.Panel.Style.Rotate = 10f; break;
            case "translation of a parent": f.Clip.Style.TranslateX = Length.Px(7); break;
            case "size": f.Box.Style.Width = 90; break;
            case "text": f.Inner.Text = "other words"; break;
            case "image texture": f.Picture.Texture = f.Blue; break;
            case "image tint": f.Picture.Tint = new Color(128, 128, 128); break;
            case "image fill": f.Picture.FillAmount = 0.5f; break;
            case "background image": f.Box.Style.BackgroundImage = f.Blue; break;
            case "display none": f.Box.Style.Display = DisplayStyle.None; break;
            case "visibility hidden": f.Box.Style.Visibility = Visibility.Hidden; break;
            case "child added": f.Clip.Add(new Label("added")); break;
            case "child removed": f.Panel.Remove(f.Text); break;
            // Moves the picture from fourth to first among the panel's children, changing both
            // layout and draw order without changing any style.
            case "children reordered": f.Picture.SendToBack(); break;
            case "repaint": f.PaintColour = new Color(0, 0, 255); f.Painted.MarkDirtyRepaint(); break;
            case "shown again": f.Clip.Style.Display = DisplayStyle.Flex; break;
            case "a leaf fades": f.Box.Style.Opacity = 0.4f; break;
            case "a leaf turns": f.Text.Style.Rotate = 15f; break;
            case "a leaf grows": f.Picture.Style.ScaleX = 1.5f; f.Picture.Style.ScaleY = 1.25f; break;
            case "a leaf slides": f.Box.Style.TranslateY = Length.Px(12); break;
            case "a faded-out leaf comes back": f.Box.Style.Opacity = 0.7f; break;
            // Close to nothing but not zero, so unlike the "opacity down to nothing" case an exact
            // comparison with 0 does not catch it.
            case "a leaf fades out": f.Box.Style.Opacity = 0.001f; break;
            // Two changes to one leaf: adjusting the opacity of its earlier draws is not enough,
            // as the colour in them is out of date too.
            case "a leaf fades and changes colour": f.Box.Style.Opacity = 0.6f; f.Box.Style.BackgroundColor = new Color(90, 20, 200); break;
            // The leaf and its parent change together, so Inner's draws need both the new opacity
            // and the parent's shift of 9 px.
            case "a leaf fades as its parent moves": f.Inner.Style.Opacity = 0.5f; f.Clip.Style.TranslateX = Length.Px(9); break;
            case "a painted leaf turns": f.Painted.Style.Rotate = 12f; break;
        }
        // A window that skips unchanged frames must not skip this one.
        f.Host.System.Update(1f / 60f);
        Assert.True(f.Host.System.RenderChanged, "the change would not be drawn");
        var after = f.Frame();

        // Without this, a change with no visible effect would pass the comparison with the full
        // walk and prove nothing.
        Assert.NotEqual(before, after);
        Assert.Equal(f.Walked(), after);
        // And it stays right on the frames after.
        Assert.Equal(after, f.Frame());
    }

    [Fact]
    public void A_leaf_moved_on_a_scaled_layer_keeps_the_layer_scale()
    {
        var f = new Fixture();
        // Set before the first frame, so the draws that are kept were already made at scale 2 and
        // the later fade and turn must work on top of it.
        f.Host.Layer.ScaleFactor = 2f;
        f.Frame();
        f.Frame();
        f.Box.Style.Opacity = 0.5f;
        f.Text.Style.Rotate = 20f;
        var after = f.Frame();
        Assert.Equal(f.Walked(), after);
    }

    [Fact]
    public void Several_changes_in_one_frame_and_changes_on_following_frames_all_show()
    {
        var f = new Fixture();
        f.Frame();
        // The changes are nested on purpose: the panel turns while its child Clip fades and two
        // other children change their own look.
        f.Clip.Style.Opacity = 0.5f;
        f.Panel.Style.Rotate = 5f;
        f.Box.AddClass("lit");
        f.Picture.Tint = new Color(1, 2, 3);
        var first = f.Frame();
        Assert.Equal(f.Walked(), first);

        // The second round starts from the frame Walked has just drawn. It changes a leaf inside
        // the half-faded Clip while the panel above turns from 5 to 6.
        f.Inner.Style.Color = new Color(9, 9, 9);
        f.Panel.Style.Rotate = 6f;
        var second = f.Frame();
        Assert.NotEqual(first, second);
        Assert.Equal(f.Walked(), second);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void A_subtree_that_faded_out_comes_back_as_a_whole_walk_draws_it(float back)
    {
        var f = new Fixture();
        f.Frame();
        var shown = f.Frame();
        f.Clip.Style.Opacity = 0f;
        // This frame draws the faded-out state, so the subtree has to return after a frame that
        // did not show it.
        f.Frame();
        f.Clip.Style.Opacity = back;
        var again = f.Frame();

        // Full opacity is the state Clip started in, so the first picture must return exactly; at
        // 0.25 only the comparison with a full walk applies.
        if (back == 1f)
            Assert.Equal(shown, again);
        Assert.Equal(f.Walked(), again);
    }

    [Fact]
    public void A_change_under_a_faded_out_parent_stays_unseen()
    {
        var f = new Fixture();
        f.Frame();
        f.Clip.Style.Opacity = 0f;
        var faded = f.Frame();
        f.Inner.Style.Color = new Color(0, 200, 0);

        // Inner has a new colour, but its parent's opacity of 0 hides it, so the commands must
        // stay the same, and a full walk must agree.
        Assert.Equal(faded, f.Frame());
        Assert.Equal(f.Walked(), faded);
    }

    [Fact]
    public void A_focused_field_blinks_its_caret_without_any_other_change()
    {
        var host = new UiTestHost();
        var field = new TextField { Value = "typed" };
        field.Style.Width = 120;
        host.Add(field);
        host.Frame();
        host.System.SetFocus(field);
        var counts = new HashSet<int>();
        for (int i = 0; i < 90; i++)
        {
            host.Frame();
            // The set keeps distinct command counts, so two or more entries mean that some frames
            // had a draw which others lacked. Nothing but the focus is changed in this test.
            counts.Add(host.Renderer.Commands.Count);
        }
        // The caret's draw comes and goes.
        Assert.True(counts.Count >= 2, $"draw counts seen: {string.Join(", ", counts)}");
    }
}
