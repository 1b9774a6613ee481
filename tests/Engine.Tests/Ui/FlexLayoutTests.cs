/*
 * Pins the flex layout engine to known rectangles. Most rules live in a table: a container style,
 * its child styles and the expected child rects, which Lays_out turns into real elements, lays out
 * through UiTestHost and compares by index. The separate tests cover what a table row can't
 * express: nested auto sizes, text measurement, transforms and screen scaling. Near allows for
 * rounding where an expected value is a fraction or comes out of a transform.
 */
using System.Globalization;
using Engine.Ui;
using Engine.Ui.Rendering;

namespace Engine.Tests.Ui;

public class FlexLayoutTests
{
    /// <summary>
    /// The 300 by 100 box makes the expected numbers easy to derive. Two 200px children overflow it
    /// by 100; with shrink factors 1 and 3 the weights are 200 and 600, so they lose 25 and 75 and
    /// end at 175 and 125.
    /// </summary>
    private const string Row = "position: absolute; left: 0; top: 0; width: 300px; height: 100px; flex-direction: row; ";
    /// <summary>
    /// Sets no flex-direction, so rows using it also rely on column being the default. The reverse
    /// row puts a 50px child at y 250, against the end of the 300px height.
    /// </summary>
    private const string Col = "position: absolute; left: 0; top: 0; width: 100px; height: 300px; ";

    // container style, child styles separated by '|', expected child rects "x,y,w,h" separated by '|'
    public static TheoryData<string, string, string> Cases => new()
    {
        // Fixed sizes, start justification, default stretch on the cross axis.
        { Row, "width: 50px|width: 100px", "0,0,50,100|50,0,100,100" },
        // Column is the default direction.
        { Col, "height: 50px|height: 100px", "0,0,100,50|0,50,100,100" },
        // Grow shares the free space by factor.
        { Row, "width: 50px; flex-grow: 1|width: 50px; flex-grow: 3", "0,0,100,100|100,0,200,100" },
        // Shrink weights by factor times basis.
        { Row, "width: 200px|width: 200px; flex-shrink: 3", "0,0,175,100|175,0,125,100" },
        // No shrink: children overflow.
        { Row, "width: 200px; flex-shrink: 0|width: 200px; flex-shrink: 0", "0,0,200,100|200,0,200,100" },
        // Max size caps growth; the rest goes to the other item.
        { Row, "flex-grow: 1; max-width: 50px|flex-grow: 1", "0,0,50,100|50,0,250,100" },
        // Min size stops shrinking.
        { Row, "width: 250px; min-width: 200px|width: 250px", "0,0,200,100|200,0,100,100" },
        // Grow factors below 1 take only their share.
        { Row, "width: 100px; flex-grow: 0.5", "0,0,200,100" },
        // flex-basis wins over width.
        { Row, "flex-basis: 60px; width: 10px|width: 40px", "0,0,60,100|60,0,40,100" },
        { Row + "justify-content: flex-end;", "width: 50px|width: 50px", "200,0,50,100|250,0,50,100" },
        { Row + "justify-content: center;", "width: 50px|width: 50px", "100,0,50,100|150,0,50,100" },
        { Row + "justify-content: space-between;", "width: 50px|width: 50px|width: 50px", "0,0,50,100|125,0,50,100|250,0,50,100" },
        { Row + "justify-content: space-around;", "width: 50px|width: 50px", "50,0,50,100|200,0,50,100" },
        { Row + "justify-content: space-evenly;", "width: 50px|width: 50px", "66.667,0,50,100|183.333,0,50,100" },
        { Row + "align-items: center;", "width: 50px; height: 40px", "0,30,50,40" },
        { Row + "align-items: flex-end;", "width: 50px; height: 40px|width: 50px; height: 20px; align-self: flex-start", "0,60,50,40|50,0,50,20" },
        // Margins push items and shrink the stretch size.
        { Row, "width: 50px; margin: 10px|width: 50px; margin-left: 5px", "10,10,50,80|75,0,50,100" },
        // Padding and border shrink the content box.
        { Row + "padding: 10px 20px; border-width: 2px;", "flex-grow: 1", "22,12,256,76" },
        // Percent sizes refer to the parent's content box.
        { Row + "padding: 0 50px;", "width: 50%; height: 25%", "50,0,100,25" },
        // Reverse directions lay out from the end.
        { Row.Replace("row;", "row-reverse;", StringComparison.Ordinal), "width: 50px|width: 100px", "250,0,50,100|150,0,100,100" },
        { Col.Replace("top: 0;", "top: 0; flex-direction: column-reverse;", StringComparison.Ordinal), "height: 50px", "0,250,100,50" },
        // display: none takes no space.
        { Row, "width: 50px; display: none|width: 50px", "?|0,0,50,100" },
        // Wrap onto a second line.
        { Row + "flex-wrap: wrap; align-items: flex-start;", "width: 200px; height: 30px|width: 200px; height: 40px|width: 50px; height: 10px",
            "0,0,200,30|0,30,200,40|200,30,50,10" },
        // Absolute children: offsets against the padding box (290 wide inside the border), size from opposite edges.
        { Row + "padding: 10px; border-width: 5px;", "position: absolute; left: 10px; right: 20%; top: 5px; height: 20px",
            "15,10,222,20" },
        { Row, "position: absolute; right: 10px; bottom: 10px; width: 30px; height: 20px", "260,70,30,20" },
        // An absolute child does not take part in the flow.
        { Row, "position: absolute; left: 0; top: 0; width: 300px; height: 100px|width: 50px", "0,0,300,100|0,0,50,100" },
        // Auto-sized container children: a column fits its children.
        { Row + "align-items: flex-start;", "padding: 5px", "0,0,10,10" },
    };

    /// <summary>
    /// Two derivations from the table: space-evenly splits 200 free pixels into three gaps of
    /// 66.667, so the second item starts at 66.667 + 50 + 66.667 = 183.333. For the absolute child,
    /// right: 20% of the 290px padding box is 58, leaving 290 - 10 - 58 = 222, and its x is 5 of
    /// border plus 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Lays_out(string container, string children, string expected)
    {
        var host = new UiTestHost();
        var box = host.Add(new Element());
        box.Style.SetText(container);
        var kids = new List<Element>();
        foreach (var css in children.Split('|'))
        {
            var c = new Element();
            c.Style.SetText(css);
            box.Add(c);
            kids.Add(c);
        }
        host.Layout();
        var want = expected.Split('|');
        // Children and expected rects pair up by position, so a row needs an entry for each child,
        // even one that isn't checked.
        for (int i = 0; i < kids.Count; i++)
        {
            // Holds the place of a display: none child, whose rect is left open, so that the next
            // child still meets its own entry.
            if (want[i] == "?")
                continue;
            // The invariant culture keeps "66.667" a fraction on machines that use a decimal
            // comma.
            var n = want[i].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var r = kids[i].Layout;
            Assert.True(Near(r, new RectF(n[0], n[1], n[2], n[3])), $"child {i}: expected {want[i]}, got {r}");
        }
    }

    [Fact]
    public void Nested_auto_sizes_come_from_children()
    {
        var host = new UiTestHost();
        var outer = host.Add(new Element());
        outer.Style.SetText("position: absolute; padding: 4px; flex-direction: row; border-width: 1px");
        var a = new Element();
        a.Style.SetText("width: 30px; height: 10px; margin-right: 6px");
        var b = new Element();
        b.Style.SetText("width: 20px; height: 25px");
        outer.Add(a);
        outer.Add(b);
        host.Layout();
        // The final 10 in each sum is 4 of padding plus 1 of border on both sides. Width adds up
        // the children and the margin, while height takes only the tallest child, 25.
        Assert.Equal(new RectF(0, 0, 30 + 6 + 20 + 10, 25 + 10), outer.Layout);
        Assert.Equal(new RectF(5, 5, 30, 10), a.Layout);
        // Starts after the 5px inset, the first child's 30px and its 6px margin: 41.
        Assert.Equal(new RectF(41, 5, 20, 25), b.Layout);
    }

    [Fact]
    public void A_label_sizes_from_its_text_and_wraps_in_a_narrow_column()
    {
        var host = new UiTestHost();
        var column = host.Add(new Element());
        column.Style.SetText("position: absolute; width: 120px; align-items: flex-start");
        var label = new Label("one two three four five six");
        label.Style.FontSize = 20;
        column.Add(label);
        host.Layout();
        // A separately created font supplies the reference metrics, so the label is compared with
        // the font's own measurements and not with fixed numbers.
        var font = UiTestHost.NewFont();
        Assert.True(label.Layout.Width <= 120 + 0.01f);
        Assert.True(label.Layout.Height >= 2 * font.LineHeight(20) - 0.01f, $"height {label.Layout.Height}");

        // Without wrapping the label takes its full text width and one line height. The column's
        // align-items: flex-start matters here, as stretching would tie the label to the column's
        // 120px.
        label.Style.WhiteSpace = Engine.Ui.Styles.WhiteSpace.NoWrap;
        host.Layout();
        Assert.Equal(font.MeasureWidth("one two three four five six", 20), label.Layout.Width, 3);
        Assert.Equal(font.LineHeight(20), label.Layout.Height, 3);
    }

    [Fact]
    public void Transforms_do_not_change_layout_but_move_world_bounds()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        e.Style.SetText("position: absolute; left: 100px; top: 100px; width: 40px; height: 20px; scale: 2; translate: 10px 0");
        host.Layout();
        Assert.Equal(new RectF(100, 100, 40, 20), e.Layout);
        // Scaled about the centre (120, 110), then moved 10 to the right.
        Assert.True(Near(e.WorldBound, new RectF(90, 90, 80, 40)), e.WorldBound.ToString());
        // The position and size set earlier stay in force, so only the transform changes. Turning
        // the 40 by 20 box by 90 degrees about (100, 100) sends its width downwards and its height
        // to the left: x 80 to 100, y 100 to 140.
        e.Style.SetText("transform-origin: left top; rotate: 90deg; scale: 1; translate: 0 0");
        host.Layout();
        Assert.True(Near(e.WorldBound, new RectF(80, 100, 20, 40)), e.WorldBound.ToString());
    }

    [Fact]
    public void Expand_scaling_keeps_the_reference_area_inside_the_screen()
    {
        var host = new UiTestHost(2400, 1080);
        host.Layer.ScaleMode = UiScaleMode.ScaleWithScreenSize;
        host.Layer.ReferenceResolution = new System.Numerics.Vector2(1920, 1080);
        var full = host.Add(new Element());
        full.Style.SetText("position: absolute; left: 0; top: 0; right: 0; bottom: 0");
        host.Layout();
        // The smaller of the two ratios wins: 2400 / 1920 = 1.25 and 1080 / 1080 = 1 give 1, so
        // the extra width becomes extra layout space.
        Assert.Equal(1f, host.Layer.Scale);
        Assert.Equal(new RectF(0, 0, 2400, 1080), full.Layout);

        // Now width is the tight side: 960 / 1920 = 0.5, and the layout area is the screen divided
        // by that, 1920 by 2160.
        host.System.SetScreenSize(960, 1080);
        host.Layout();
        Assert.Equal(0.5f, host.Layer.Scale);
        Assert.Equal(new RectF(0, 0, 1920, 2160), full.Layout);
    }

    private static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
