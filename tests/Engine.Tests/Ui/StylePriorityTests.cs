/*
 * Checks how competing style sources settle into one resolved value on live elements, and when a
 * style change triggers layout or notifications. Tests build a small tree in a UiTestHost, attach
 * a parsed sheet to its layer, run host.Layout() and then read ResolvedStyle, Layout or custom
 * properties. Changes to classes, inline styles or state are followed by another Layout() call
 * before the results are read.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

public class StylePriorityTests
{
    /// <summary>
    /// The rules all set width, each to a different value, so the resolved number alone tells which
    /// rule won. The two .late rules must stay in this order, since the later one is expected to
    /// win.
    /// </summary>
    private const string Sheet = """
        Button { width: 10px; }
        .wide { width: 20px; }
        #main { width: 25px; }
        Button:hover { width: 30px; }
        .wide.wider { width: 40px; }
        .late { width: 50px; }
        .late { width: 60px; }
        """;

    // (classes, name, hovered, inline width, expected width)
    public static TheoryData<string, string, bool, float, float> Cases => new()
    {
        { "", "", false, -1, 10 },          // type rule over the default (auto)
        { "wide", "", false, -1, 20 },      // class over type
        { "wide", "main", false, -1, 25 },  // #name beats a class by specificity
        { "wide", "main", true, -1, 30 },   // state rule over class and name rules
        { "wide wider", "", false, -1, 40 },// more classes, more specific
        { "wide wider", "", true, -1, 30 }, // state tier still wins over higher specificity
        { "late", "", false, -1, 60 },      // same specificity: later rule
        { "wide", "", true, 5, 5 },         // inline over everything
    };

    /// <summary>
    /// Priority goes inline value, then selector tier, then specificity, then source order. For
    /// "wide wider" while hovered, .wide.wider has specificity 200 and Button:hover only 101, yet
    /// the hover rule's 30 wins because its tier is compared first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Width_follows_the_priority_order(string classes, string name, bool hovered, float inline, float expected)
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(Sheet));
        var button = host.Add(new Button("x") { Name = name });
        foreach (var c in classes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            button.AddClass(c);
        // A negative width in the table means that no inline value is set; zero or more would be
        // applied.
        if (inline >= 0)
            button.Style.Width = inline;
        // The button is laid out before the pointer is aimed at its centre. The second pass, after
        // the input, lets the hover state reach the resolved style.
        host.Layout();
        if (hovered)
        {
            host.System.DispatchInput(UiInput.PointerAt(UiTestHost.Center(button)));
            host.Layout();
        }
        Assert.Equal(Length.Px(expected), button.ResolvedStyle.Width);
    }

    /// <summary>
    /// Assigning null removes the inline value instead of setting a width, so the sheet's 100 shows
    /// through again rather than auto.
    /// </summary>
    [Fact]
    public void Clearing_an_inline_value_restores_the_sheet_value()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(".box { width: 100px; }"));
        var box = host.Add(new Element());
        box.AddClass("box");
        box.Style.Width = 7;
        host.Layout();
        Assert.Equal(7, box.Layout.Width);
        box.Style.Width = null;
        host.Layout();
        Assert.Equal(100, box.Layout.Width);
    }

    /// <summary>
    /// Both pseudo-classes follow the effective state, not just the element's own flag. Button a is
    /// disabled directly, while b matches :disabled only because its parent stops being
    /// interactable.
    /// </summary>
    [Fact]
    public void Disabled_state_rule_applies_to_disabled_and_non_interactable_subtrees()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse("Button { color: #000000; } Button:disabled { color: #808080; } Button:enabled { opacity: 0.9; }"));
        var group = host.Add(new Element());
        var a = new Button("a");
        var b = new Button("b");
        group.Add(a);
        group.Add(b);
        a.SetEnabled(false);
        host.Layout();
        Assert.Equal(new Color(128, 128, 128), a.ResolvedStyle.Color);
        Assert.Equal(Color.Black, b.ResolvedStyle.Color);
        Assert.Equal(0.9f, b.ResolvedStyle.Opacity);
        group.Interactable = false;
        host.Layout();
        Assert.Equal(new Color(128, 128, 128), b.ResolvedStyle.Color);
        // Opacity returns to its default of 1 because :enabled no longer matches b; a value from a
        // rule that stops matching must not linger.
        Assert.Equal(1f, b.ResolvedStyle.Opacity);
    }

    /// <summary>
    /// Colour, font size and custom properties pass down the tree, while opacity and width stay on
    /// the element that set them. The mid element has no rule of its own, so it also proves that
    /// values cross an unstyled level.
    /// </summary>
    [Fact]
    public void Inherited_properties_flow_down_and_others_do_not()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(".root { color: #ff0000; font-size: 30px; opacity: 0.5; width: 100px; --gap: 12; } .leaf { --gap: 3; }"));
        var root = host.Add(new Element());
        root.AddClass("root");
        var mid = new Element();
        var leaf = new Label("x");
        root.Add(mid);
        mid.Add(leaf);
        host.Layout();
        Assert.Equal(new Color(255, 0, 0), leaf.ResolvedStyle.Color);
        Assert.Equal(30, leaf.ResolvedStyle.FontSize);
        Assert.Equal(1, leaf.ResolvedStyle.Opacity);
        Assert.True(leaf.ResolvedStyle.Width.IsAuto);
        Assert.True(mid.TryGetCustomProperty("--gap", out float gap));
        Assert.Equal(12, gap);

        // Two changes are checked in one pass: the leaf's own --gap of 3 replaces the inherited
        // 12, and an inline colour on the root beats the sheet and still reaches the grandchild.
        leaf.AddClass("leaf");
        root.Style.Color = new Color(0, 0, 255);
        host.Layout();
        Assert.True(leaf.TryGetCustomProperty("--gap", out gap));
        Assert.Equal(3, gap);
        Assert.Equal(new Color(0, 0, 255), leaf.ResolvedStyle.Color);
    }

    /// <summary>
    /// The stored text is converted at read time according to the requested type. The alpha of 0.2
    /// becomes 0.2 × 255 = 51, and 8px reads as the number 8. Text keeps its quotes, and a missing
    /// name or text that is not a number returns false.
    /// </summary>
    [Fact]
    public void Custom_properties_read_as_text_number_and_colour()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse(".x { --c: rgba(255, 0, 0, 0.2); --n: 0.75; --s: \"hello\"; --px: 8px; }"));
        var e = host.Add(new Element());
        e.AddClass("x");
        host.Layout();
        Assert.True(e.TryGetCustomProperty("--c", out Color c));
        Assert.Equal(new Color(255, 0, 0, 51), c);
        Assert.True(e.TryGetCustomProperty("--n", out float n));
        Assert.Equal(0.75f, n);
        Assert.True(e.TryGetCustomProperty("--px", out float px));
        Assert.Equal(8f, px);
        Assert.True(e.TryGetCustomProperty("--s", out string s));
        Assert.Equal("\"hello\"", s);
        Assert.False(e.TryGetCustomProperty("--missing", out float _));
        Assert.False(e.TryGetCustomProperty("--s", out float _));
    }

    /// <summary>
    /// The handler records what it can read at the moment it fires. It must run once after the
    /// sheet is added and once after it is removed, by which time the lookup already fails and
    /// "none" is recorded.
    /// </summary>
    [Fact]
    public void Custom_style_resolved_fires_after_a_sheet_change_and_sees_removal()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        e.AddClass("gap");
        var seen = new List<string>();
        e.CustomStyleResolved += el => seen.Add(el.TryGetCustomProperty("--segment-gap", out float g) ? g.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none");
        var sheet = StyleSheet.Parse(".gap { --segment-gap: 0.4; }");
        host.Layer.AddStyleSheet(sheet);
        host.Layout();
        host.Layer.Root.RemoveStyleSheet(sheet);
        host.Layout();
        Assert.Equal(["0.4", "none"], seen);
    }

    /// <summary>
    /// GeometryChanged serves as a counter of visible layout results. The first pass reports once,
    /// the background and rotation changes add nothing, and the new width adds one more. The final
    /// checks confirm that the property table sorts the same properties the same way.
    /// </summary>
    [Fact]
    public void Layout_properties_relayout_and_paint_properties_do_not()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        e.Style.Width = 50;
        e.Style.Height = 10;
        int notices = 0;
        e.GeometryChanged += _ => notices++;
        host.Layout();
        Assert.Equal(1, notices);
        e.Style.BackgroundColor = new Color(1, 2, 3);
        e.Style.Rotate = 45;
        host.Layout();
        Assert.Equal(1, notices);
        e.Style.Width = 60;
        host.Layout();
        Assert.Equal(2, notices);
        Assert.True(StylePropertyInfo.AffectsLayout(StyleProperty.Width));
        Assert.False(StylePropertyInfo.AffectsLayout(StyleProperty.Rotate));
        Assert.False(StylePropertyInfo.AffectsLayout(StyleProperty.BackgroundColor));
    }
}
