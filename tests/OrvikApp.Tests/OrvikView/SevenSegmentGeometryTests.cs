/*
 * Checks how SevenSegmentGeometry turns text into a list of shapes for a seven-segment display.
 * Build shrinks the text to its box, centres it and adds the shapes of each character; AddGlyph
 * and AddDigit are also called directly to check single characters at known sizes. Widths and gaps
 * are fractions of the glyph height, so with a height of 100 the expected numbers read as
 * percentages. Shapes come in a fixed order, which the tests rely on when they index the list.
 */
using Engine.Ui.Rendering;
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

public class SevenSegmentGeometryTests
{
    /// <summary>
    /// Shared by all tests and not altered by them: a with expression makes a changed copy.
    /// </summary>
    private static readonly SevenSegmentStyle _defaults = SevenSegmentStyle.Default;

    /// <summary>
    /// Puts the box at the origin, so the expected positions equal the margins around the text.
    /// </summary>
    private static List<SegmentShape> Build(string text, SevenSegmentStyle style, float w = 200, float h = 100)
    {
        var shapes = new List<SegmentShape>();
        SevenSegmentGeometry.Build(text, style, new RectF(0, 0, w, h), shapes);
        return shapes;
    }

    [Fact]
    public void Text_0_45_shrinks_to_fit_a_200_by_100_box()
    {
        // Three digits of 0.56, a colon of 0.22 and three gaps of 0.32 add up to 2.86 times the
        // height. A width of 200 therefore allows a height of 200 / 2.86 = 69.93.
        Assert.Equal(2.86f, SevenSegmentGeometry.TotalWidth("0:45", _defaults), 4);
        float hg = SevenSegmentGeometry.FitHeight("0:45", _defaults, 200, 100);
        Assert.Equal(69.93f, hg, 2);
        var shapes = Build("0:45", _defaults);
        Assert.Equal(7 + 2 + 7 + 7, shapes.Count);
        // The extents are taken over every point of every shape, because the outermost point of a
        // bevelled segment need not be its first.
        float minX = shapes.Min(s => Enumerable.Range(0, s.Count).Min(i => s[i].X));
        float maxX = shapes.Max(s => Enumerable.Range(0, s.Count).Max(i => s[i].X));
        Assert.Equal(0f, minX, 3);
        Assert.Equal(200f, maxX, 3);
        float top = shapes.Min(s => Enumerable.Range(0, s.Count).Min(i => s[i].Y));
        Assert.Equal((100 - hg) / 2, top, 3);
    }

    /// <summary>
    /// Only the character 1 reacts to NarrowOne, and an unknown character is as wide as a digit.
    /// </summary>
    [Theory]
    [InlineData(' ', false, 0.3f)]
    [InlineData(':', false, 0.22f)]
    [InlineData('.', false, 0.22f)]
    [InlineData('1', false, 0.56f)]
    [InlineData('1', true, 0.59f)]
    [InlineData('7', true, 0.56f)]
    [InlineData('x', false, 0.56f)]
    public void Glyph_widths(char c, bool narrowOne, float expected) =>
        Assert.Equal(expected, SevenSegmentGeometry.GlyphWidth(c, _defaults with { NarrowOne = narrowOne }));

    /// <summary>
    /// A negative digit gap means the normal spacing of 0.32, while 0 is a real value and lets
    /// digits touch. A separator on either side brings back the normal spacing.
    /// </summary>
    [Theory]
    [InlineData('1', '2', -1f, 0.32f)]
    [InlineData('1', '2', 0f, 0f)]
    [InlineData('1', '2', 0.1f, 0.1f)]
    [InlineData('1', ':', 0.1f, 0.32f)]
    [InlineData('.', '5', 0.1f, 0.32f)]
    public void Spacing_uses_the_digit_gap_only_between_non_separators(char a, char b, float digitGap, float expected) =>
        Assert.Equal(expected, SevenSegmentGeometry.Spacing(a, b, _defaults with { DigitGap = digitGap }));

    [Fact]
    public void Text_that_fits_is_centred_at_full_height()
    {
        var shapes = Build("8", _defaults, w: 200, h: 100);
        float minX = shapes.Min(s => Enumerable.Range(0, s.Count).Min(i => s[i].X));
        // One digit is 56 wide at full height, which leaves 72 on each side.
        Assert.Equal((200 - 56) / 2f, minX, 3);
        Assert.All(shapes, s => Assert.True(s.Lit));
    }

    [Fact]
    public void Narrow_one_is_two_lit_strokes_on_the_centre_line()
    {
        var style = _defaults with { NarrowOne = true };
        var shapes = new List<SegmentShape>();
        SevenSegmentGeometry.AddGlyph('1', style, 10, 0, 59, 100, shapes);
        Assert.Equal(2, shapes.Count);
        Assert.All(shapes, s =>
        {
            Assert.True(s.Lit);
            Assert.Equal(6, s.Count);
            Assert.Equal(10 + 29.5f, s.P0.X, 3);
            Assert.Equal(10 + 29.5f, s.P3.X, 3);
        });
        // The gap at a stroke's end is 0.18 of the thickness 13, so 2.34. The upper stroke runs
        // from 8.84 to 47.66 and the lower from 52.34 to 91.16.
        var g = 0.18f * 13;
        Assert.Equal(6.5f + g, shapes[0].P0.Y, 3);
        Assert.Equal(50 - g, shapes[0].P3.Y, 3);
        Assert.Equal(50 + g, shapes[1].P0.Y, 3);
        Assert.Equal(100 - 6.5f - g, shapes[1].P3.Y, 3);
    }

    [Fact]
    public void Narrow_one_without_bevel_is_one_bar()
    {
        var shapes = new List<SegmentShape>();
        SevenSegmentGeometry.AddGlyph('1', _defaults with { NarrowOne = true, Bevel = false }, 0, 0, 59, 100, shapes);
        // Without bevels there are no gaps to leave, so one bar covers the whole height, from 23
        // to 36 across.
        Assert.Equal([SegmentShape.Rect(29.5f - 6.5f, 0, 13, 100, true)], shapes);
    }

    [Fact]
    public void Eight_without_bevel_is_seven_lit_rectangles()
    {
        var shapes = new List<SegmentShape>();
        // The mask has one bit per segment, and 0x7F sets all seven. The uprights are 56.5 high,
        // half the height plus half the thickness, so they reach across the middle bar.
        SevenSegmentGeometry.AddDigit(0x7F, _defaults with { Bevel = false }, 0, 0, 56, 100, shapes);
        Assert.Equal(7, shapes.Count);
        Assert.All(shapes, s => { Assert.True(s.Lit); Assert.Equal(4, s.Count); });
        Assert.Equal(SegmentShape.Rect(0, 0, 56, 13, true), shapes[0]);                 // a
        Assert.Equal(SegmentShape.Rect(43, 0, 13, 56.5f, true), shapes[1]);             // b
        Assert.Equal(SegmentShape.Rect(43, 43.5f, 13, 56.5f, true), shapes[2]);         // c
        Assert.Equal(SegmentShape.Rect(0, 87, 56, 13, true), shapes[3]);                // d
        Assert.Equal(SegmentShape.Rect(0, 43.5f, 13, 56.5f, true), shapes[4]);          // e
        Assert.Equal(SegmentShape.Rect(0, 0, 13, 56.5f, true), shapes[5]);              // f
        Assert.Equal(SegmentShape.Rect(0, 43.5f, 56, 13, true), shapes[6]);             // g
    }

    /// <summary>
    /// A digit always yields seven shapes, and the ones not in use are returned with Lit false.
    /// That is why each row has seven flags.
    /// </summary>
    [Theory]
    [InlineData('-', new[] { false, false, false, false, false, false, true })]
    [InlineData('0', new[] { true, true, true, true, true, true, false })]
    [InlineData('1', new[] { false, true, true, false, false, false, false })]
    [InlineData('4', new[] { false, true, true, false, false, true, true })]
    [InlineData('7', new[] { true, true, true, false, false, false, false })]
    public void Digits_light_their_segments_in_order_a_to_g(char c, bool[] lit)
    {
        var shapes = new List<SegmentShape>();
        SevenSegmentGeometry.AddGlyph(c, _defaults, 0, 0, 56, 100, shapes);
        Assert.Equal(lit, shapes.Select(s => s.Lit));
    }

    [Fact]
    public void Bevelled_segments_are_hexagons_on_their_centre_lines()
    {
        var shapes = new List<SegmentShape>();
        SevenSegmentGeometry.AddDigit(0x7F, _defaults, 0, 0, 56, 100, shapes);
        // Here too the gap is 2.34. The top segment starts at 6.5 + 2.34 = 8.84 on its centre line
        // and ends at 49.5 - 2.34 = 47.16, where 49.5 is the width less half the thickness.
        float g = 0.18f * 13;
        var a = shapes[0];
        Assert.Equal(new System.Numerics.Vector2(6.5f + g, 6.5f), a.P0);
        Assert.Equal(new System.Numerics.Vector2(6.5f + g + 6.5f, 0), a.P1);
        Assert.Equal(new System.Numerics.Vector2(49.5f - g, 6.5f), a.P3);
        var f = shapes[5];
        Assert.Equal(6.5f, f.P0.X, 4);
        Assert.Equal(6.5f + g, f.P0.Y, 4);
        Assert.Equal(50 - g, f.P3.Y, 4);
    }

    [Fact]
    public void Colon_dots_sit_at_their_fractions_and_the_point_on_the_bottom()
    {
        var shapes = new List<SegmentShape>();
        SevenSegmentGeometry.AddGlyph(':', _defaults, 0, 0, 22, 100, shapes);
        // By default a dot is 1.2 times the thickness, here 15.6. Centred at 30 and 70, the dots
        // start at 22.2 and 62.2.
        float d = 100 * 1.2f * 0.13f;
        Assert.Equal(SegmentShape.Rect(0, 30 - d / 2, 22, d, true), shapes[0]);
        Assert.Equal(SegmentShape.Rect(0, 70 - d / 2, 22, d, true), shapes[1]);
        // AddGlyph appends to the list it is given, so the colon's dots must go before the point
        // is checked.
        shapes.Clear();
        SevenSegmentGeometry.AddGlyph('.', _defaults with { ColonDot = 0.1f }, 0, 0, 22, 100, shapes);
        Assert.Equal([SegmentShape.Rect(0, 90, 22, 10, true)], shapes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1:00")]
    public void Nothing_in_an_empty_box_or_for_empty_text(string text)
    {
        // Empty text gets a usable width of 100, so the text alone is the reason for the empty
        // result. The other row gets a width of 0 instead.
        Assert.Empty(Build(text, _defaults, w: text.Length == 0 ? 100 : 0));
        Assert.Empty(Build(text, _defaults, h: 0));
    }

    [Fact]
    public void Unknown_characters_take_space_but_draw_nothing()
    {
        // The text needs 232 at full height. The width of 1000 keeps it from being shrunk, so the
        // distance below can be worked out with a height of 100.
        var shapes = Build("8x8", _defaults, w: 1000);
        Assert.Equal(14, shapes.Count);
        float gap = shapes[7].P0.X - shapes[0].P0.X;
        Assert.Equal((0.56f + 0.32f + 0.56f + 0.32f) * 100, gap, 2);
    }
}
