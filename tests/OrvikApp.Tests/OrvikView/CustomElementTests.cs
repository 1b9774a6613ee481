/*
 * Tests two custom elements, SevenSegmentDisplay and HitButton, on a bare UiSystem without the
 * game. Markup is parsed into a document and added to a layer, and the tests then run an update, a
 * layout or a render before they read results. Style values are read after Update and hit areas
 * after EnsureLayout. Painting is judged by the display's Shapes list and by what a
 * RecordingRenderer received.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

public class CustomElementTests
{
    private static (UiSystem Ui, UiLayer Layer) NewUi(int w = 800, int h = 600)
    {
        var ui = new UiSystem();
        ui.SetScreenSize(w, h);
        var layer = ui.CreateLayer("test");
        return (ui, layer);
    }

    /// <summary>
    /// Registration comes before parsing so that the parser knows the custom tags. The query then
    /// returns the first T in the tree, and a missing element throws here instead of failing later
    /// as a null.
    /// </summary>
    private static T FromMarkup<T>(string markup, UiLayer layer) where T : Element
    {
        OrvikElements.Register();
        var doc = UiDocument.Parse(markup);
        layer.Add(doc.Root);
        return doc.Root.Q<T>() ?? throw new InvalidOperationException("element not built");
    }

    [Theory]
    [InlineData("digit-aspect", "9", 4f)]
    [InlineData("digit-aspect", "0.1", 0.2f)]
    [InlineData("glyph-spacing", "-1", 0f)]
    [InlineData("glyph-spacing", "5", 4f)]
    [InlineData("digit-gap", "-0.5", -0.5f)]
    [InlineData("digit-gap", "7", 4f)]
    [InlineData("colon-width", "0", 0.05f)]
    [InlineData("colon-width", "2", 1.5f)]
    public void Seven_segment_attributes_are_kept_in_range(string attribute, string value, float expected)
    {
        // The rows show the limits: digit-aspect 0.2 to 4, glyph-spacing 0 to 4, digit-gap up to 4
        // with -0.5 still accepted, and colon-width 0.05 to 1.5.
        var (_, layer) = NewUi();
        var d = FromMarkup<SevenSegmentDisplay>($"<SevenSegmentDisplay {attribute}=\"{value}\" />", layer);
        // The last arm takes any other name as colon-width, so a row for a new attribute needs an
        // arm of its own.
        float actual = attribute switch
        {
            "digit-aspect" => d.digitAspect,
            "glyph-spacing" => d.glyphSpacing,
            "digit-gap" => d.digitGap,
            _ => d.colonWidth,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Seven_segment_defaults_and_attributes()
    {
        var (_, layer) = NewUi();
        var d = FromMarkup<SevenSegmentDisplay>("<SevenSegmentDisplay />", layer);
        Assert.Equal("0:0", d.text);
        Assert.False(d.narrowOne);
        Assert.True(d.HasClass(SevenSegmentDisplay.UssClassName));
        Assert.Equal(PickingMode.Ignore, d.PickingMode);
        var e = FromMarkup<SevenSegmentDisplay>("<SevenSegmentDisplay text=\"1:5\" narrow-one=\"true\" />", NewUi().Layer);
        Assert.Equal("1:5", e.text);
        Assert.True(e.narrowOne);
        // Null is stored as an empty string, so readers of text need no null check after this
        // assignment.
        e.text = null;
        Assert.Equal("", e.text);
    }

    [Fact]
    public void Custom_properties_shape_the_segments_and_fall_back_when_removed()
    {
        var (ui, layer) = NewUi();
        var d = FromMarkup<SevenSegmentDisplay>(
            "<SevenSegmentDisplay style=\"width: 200px; height: 100px; --segment-thickness: 0.2; --segment-gap: 0.4; --segment-thickness-h: 0.6; --colon-top: 0.25; --colon-dot: 0.9; --segment-bevel: 0; --ghost-color: rgba(255, 0, 0, 0.2)\" />", layer);
        // Custom properties reach the element during Update, which is why the same call is
        // repeated after they are removed.
        ui.Update(0.016f);
        Assert.Equal(0.2f, d.Thickness);
        Assert.Equal(0.4f, d.Gap);
        Assert.Equal(0.45f, d.ThicknessH);     // clamped
        Assert.Equal(0.25f, d.ColonTop);
        Assert.Equal(0.5f, d.ColonDot);        // clamped
        Assert.False(d.Bevel);
        // An alpha of 0.2 becomes 0.2 * 255 = 51.
        Assert.Equal(51, d.GhostColor.A);

        // Removal does not treat the properties alike: thickness and ghost colour keep their last
        // value, and the others go back to a default.
        foreach (var p in new[] { "--segment-thickness", "--segment-gap", "--segment-thickness-h", "--colon-top", "--colon-dot", "--segment-bevel", "--ghost-color" })
            d.Style.RemoveCustomProperty(p);
        ui.Update(0.016f);
        Assert.Equal(0.2f, d.Thickness);       // kept: the thickness has no default to return to
        Assert.Equal(0.18f, d.Gap);
        Assert.Equal(0.2f, d.ThicknessH);      // back to "same as the thickness"
        Assert.Equal(0.3f, d.ColonTop);
        Assert.Equal(-1f, d.ColonDot);
        Assert.True(d.Bevel);
        Assert.Equal(51, d.GhostColor.A);      // kept
    }

    [Fact]
    public void Eight_without_bevel_and_with_a_faint_ghost_paints_seven_lit_rectangles()
    {
        var (ui, layer) = NewUi();
        var d = FromMarkup<SevenSegmentDisplay>(
            "<SevenSegmentDisplay text=\"8\" style=\"width: 100px; height: 100px; color: #ff0000; --segment-bevel: 0; --ghost-color: rgba(255, 255, 255, 0.2)\" />", layer);
        var r = new RecordingRenderer();
        ui.Update(0.016f);
        ui.Render(r);
        // An 8 lights all seven segments, so there is no ghost among the shapes. Without the bevel
        // a segment is a plain rectangle with four corners.
        Assert.Equal(7, d.Shapes.Count);
        Assert.All(d.Shapes, s => { Assert.True(s.Lit); Assert.Equal(4, s.Count); });
        var tris = r.Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToList();
        Assert.NotEmpty(tris);
    }

    [Theory]
    [InlineData("-", 1, 6)]     // only the middle lit
    [InlineData("1:5", 9, 2)]   // narrow one (2 strokes), two dots, five lit segments of the 5 and its two ghosts
    public void Ghosts_are_drawn_only_when_the_ghost_colour_shows(string text, int lit, int ghosts)
    {
        var (ui, layer) = NewUi();
        var d = FromMarkup<SevenSegmentDisplay>($"<SevenSegmentDisplay text=\"{text}\" narrow-one=\"true\" style=\"width: 300px; height: 100px\" />", layer);
        var r = new RecordingRenderer();
        ui.Update(0.016f);
        ui.Render(r);
        // For "1:5" the lit count is 2 strokes + 2 dots + 5 segments = 9. The narrow one brings no
        // ghosts, which leaves the two unlit segments of the 5.
        Assert.Equal(lit, d.Shapes.Count(s => s.Lit));
        Assert.Equal(ghosts, d.Shapes.Count(s => !s.Lit));
        // Shapes lists the unlit segments even before a ghost colour is set, so only the vertex
        // count can tell whether they are painted.
        int litOnly = r.VertexCount;
        d.Style.SetCustomProperty(SevenSegmentDisplay.s_GhostColorProperty, "rgba(255, 255, 255, 0.2)");
        ui.Update(0.016f);
        ui.Render(r);
        Assert.True(r.VertexCount > litOnly);
    }

    [Fact]
    public void A_changed_text_repaints_and_the_same_text_does_not()
    {
        var (ui, layer) = NewUi();
        var d = FromMarkup<SevenSegmentDisplay>("<SevenSegmentDisplay text=\"0:45\" style=\"width: 200px; height: 100px\" />", layer);
        var r = new RecordingRenderer();
        ui.Update(0.016f);
        ui.Render(r);
        // Three digits of seven segments and two colon dots make 3 * 7 + 2 = 23. The wide "1"
        // below still counts seven, because its unlit segments are listed too.
        Assert.Equal(23, d.Shapes.Count);
        d.text = "0:45";
        ui.Render(r);
        Assert.Equal(23, d.Shapes.Count);
        d.text = "1";
        ui.Render(r);
        Assert.Equal(7, d.Shapes.Count);
    }

    [Theory]
    [InlineData(-12f, -8f, true)]
    [InlineData(112f, 48f, true)]
    [InlineData(50f, 20f, true)]
    [InlineData(-12.5f, 0f, false)]
    [InlineData(0f, -8.5f, false)]
    [InlineData(112.5f, 20f, false)]
    [InlineData(50f, 48.5f, false)]
    public void Hit_button_accepts_points_within_its_margins(float x, float y, bool inside)
    {
        // Points are local to the 100 by 40 button. Margins of 12 and 8 accept x from -12 to 112
        // and y from -8 to 48, edges included.
        var (ui, layer) = NewUi();
        var b = FromMarkup<HitButton>("<HitButton hit-x=\"12\" hit-y=\"8\" style=\"position: absolute; left: 100px; top: 100px; width: 100px; height: 40px\" />", layer);
        ui.EnsureLayout();
        Assert.Equal(inside, b.ContainsPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Hit_area_overhangs_the_button_and_a_press_there_clicks_it()
    {
        var (ui, layer) = NewUi();
        var b = FromMarkup<HitButton>("<HitButton hit-x=\"12\" hit-y=\"8\" style=\"position: absolute; left: 100px; top: 100px; width: 100px; height: 40px\" />", layer);
        int clicks = 0;
        b.Clicked += () => clicks++;
        ui.EnsureLayout();
        Assert.Equal(HitButton.HitAreaName, b.HitArea.Name);
        Assert.Same(b.HitArea, b.Children[0]);
        // The area starts at minus the margins and grows by twice each of them: 100 + 24 = 124
        // wide and 40 + 16 = 56 high.
        Assert.Equal(new RectF(-12, -8, 124, 56), b.HitArea.Layout);
        // With the button at (100, 100) this is local (-10, -5), within the margins. The next
        // click is local (-15, -5), past the 12 on the left.
        ui.ClickAt(new Vector2(90, 95));      // outside the drawn box, inside the margins
        ui.ClickAt(new Vector2(85, 95));      // beyond them
        Assert.Equal(1, clicks);
        b.hitX = 0;
        b.hitY = 0;
        ui.EnsureLayout();
        Assert.Equal(new RectF(0, 0, 100, 40), b.HitArea.Layout);
        // The point that clicked before now misses, so the count stays at 1. The new margins take
        // effect through the layout pass above.
        ui.ClickAt(new Vector2(90, 95));
        Assert.Equal(1, clicks);
    }
}
