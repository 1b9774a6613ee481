/*
 * Checks the text side of the style system: colours, single declarations, whole sheets and
 * selectors, without building any UI tree. Tests feed literal strings to a parser and compare
 * either the parsed value or a flat text form of it. For declarations, the parser appends
 * longhands to a list, Describe turns each one into "Property=value", and the joined string is
 * compared with the table entry. Describe hands enum-valued properties to KeywordName, so a new
 * keyword property in the table needs an arm there to print as a name.
 */
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

public class StyleParsingTests
{
    /// <summary>
    /// Short hex forms double each digit, so the 8 in #0f08 becomes 0x88 = 136. A missing alpha
    /// means 255. Fractional alpha is scaled by 255 and rounded: 0.5 gives 127.5, then 128.
    /// Out-of-range parts are clamped rather than refused, so 300 becomes 255, -4 becomes 0 and an
    /// alpha of 2 becomes 255. Names match whatever their case.
    /// </summary>
    [Theory]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("#0f08", 0, 255, 0, 136)]
    [InlineData("#102030", 16, 32, 48, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("rgb(1, 2, 3)", 1, 2, 3, 255)]
    [InlineData("rgba(255, 0, 0, 0.5)", 255, 0, 0, 128)]
    [InlineData("rgba(300, -4, 0, 2)", 255, 0, 0, 255)]
    [InlineData("transparent", 0, 0, 0, 0)]
    [InlineData("White", 255, 255, 255, 255)]
    public void Colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorParser.TryParse(text, out var c));
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// Refusal covers a wrong digit count, non-hex digits, too few arguments, an unsupported
    /// function, an unknown name and empty text. The parser must return false for these rather than
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("#ff")]
    [InlineData("#ggg")]
    [InlineData("rgb(1,2)")]
    [InlineData("hsl(1,2,3)")]
    [InlineData("notacolour")]
    [InlineData("")]
    public void Bad_colours_are_refused(string text) => Assert.False(ColorParser.TryParse(text, out _));

    /// <summary>
    /// The expected text is compared as one string, so the order in which longhands are emitted
    /// matters as well as their values. Box shorthands go top, right, bottom, left, with missing
    /// sides copied from the opposite one: "1px 2px 3px" gives left 2px. A bare number counts as
    /// pixels for padding, and "flex: 1" sets the basis to 0%, not auto.
    /// </summary>
    public static TheoryData<string, string, string> Declarations => new()
    {
        // name, value, expected "Property=value" list
        { "left", "10px", "Left=10px" },
        { "width", "50%", "Width=50%" },
        { "height", "auto", "Height=auto" },
        { "margin", "1px 2px", "MarginTop=1px MarginRight=2px MarginBottom=1px MarginLeft=2px" },
        { "padding", "1px 2px 3px", "PaddingTop=1px PaddingRight=2px PaddingBottom=3px PaddingLeft=2px" },
        { "padding", "4", "PaddingTop=4px PaddingRight=4px PaddingBottom=4px PaddingLeft=4px" },
        { "flex", "1", "FlexGrow=1 FlexShrink=1 FlexBasis=0%" },
        { "flex", "2 0 auto", "FlexGrow=2 FlexShrink=0 FlexBasis=auto" },
        { "flex", "1 30px", "FlexGrow=1 FlexShrink=1 FlexBasis=30px" },
        { "flex-direction", "row-reverse", "FlexDirection=RowReverse" },
        { "justify-content", "space-between", "JustifyContent=SpaceBetween" },
        { "align-items", "flex-end", "AlignItems=FlexEnd" },
        { "display", "none", "Display=None" },
        { "position", "absolute", "Position=Absolute" },
        { "rotate", "90deg", "Rotate=90" },
        { "rotate", "0.5turn", "Rotate=180" },
        { "scale", "1.5", "ScaleX=1.5 ScaleY=1.5" },
        { "scale", "2 3 1", "ScaleX=2 ScaleY=3" },
        { "translate", "10px 50%", "TranslateX=10px TranslateY=50%" },
        { "transform-origin", "left top", "OriginX=0% OriginY=0%" },
        { "transform-origin", "10px 20%", "OriginX=10px OriginY=20%" },
        { "font-weight", "700", "FontWeight=Bold" },
        { "-unity-font-style", "bold", "FontWeight=Bold" },
        { "text-align", "middle-center", "TextAlign=Center VerticalAlign=Middle" },
        { "-unity-text-align", "lower-right", "TextAlign=Right VerticalAlign=Bottom" },
        { "background-image", "url(\"Images/a.png\")", "BackgroundImage=Images/a.png" },
        { "font", "resource('Fonts/x.ttf')", "Font=Fonts/x.ttf" },
        { "border", "2px solid #ff0000", "BorderWidth=2px BorderColor=#ff0000ff" },
        { "background-slice", "1 2 3 4", "SliceTop=1 SliceRight=2 SliceBottom=3 SliceLeft=4" },
        { "opacity", "0.25", "Opacity=0.25" },
        { "overflow", "hidden", "Overflow=Hidden" },
        { "white-space", "nowrap", "WhiteSpace=NoWrap" },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void Declarations_expand_to_longhands(string name, string value, string expected)
    {
        var output = new List<StyleDeclaration>();
        // The parser's error is passed as the assertion message, so a failing entry reports why it
        // was refused.
        Assert.True(StyleDeclarationParser.TryParse(name, value, output, out var error), error);
        Assert.Equal(expected, string.Join(" ", output.Select(Describe)));
    }

    /// <summary>
    /// A refused declaration must leave the output list empty and give a reason. The five-value
    /// margin matters here: its first four values are valid, yet none of them may be left behind as
    /// a partial result.
    /// </summary>
    [Theory]
    [InlineData("width", "wide")]
    [InlineData("colour", "red")]
    [InlineData("display", "grid")]
    [InlineData("margin", "1px 2px 3px 4px 5px")]
    [InlineData("opacity", "")]
    [InlineData("flex-direction", "1")]
    public void Bad_declarations_are_refused(string name, string value)
    {
        var output = new List<StyleDeclaration>();
        Assert.False(StyleDeclarationParser.TryParse(name, value, output, out var error));
        Assert.Empty(output);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Sheet_keeps_good_rules_and_reports_bad_ones()
    {
        var sheet = StyleSheet.Parse("""
            /* a comment { with braces } */
            .a, #b > Label { width: 10px; bogus: 1; --tint: #ff0000; }
            .c:focus-within { width: 5px; }
            @media screen { .d { width: 1px; } }
            Button:hover .e { color: red }
            """);
        Assert.Equal([".a", "#b > Label", "Button:hover .e"], sheet.Rules.Select(r => r.Selector.Text));
        Assert.Single(sheet.Rules[0].Declarations);
        // Custom properties are kept apart from ordinary declarations, with their value as raw
        // text, which is why the declaration count above is one and not two.
        Assert.Equal(new KeyValuePair<string, string>("--tint", "#ff0000"), Assert.Single(sheet.Rules[0].CustomProperties));
        Assert.Equal(3, sheet.Warnings.Count);
        Assert.Contains(sheet.Warnings, w => w.Contains("bogus"));
        Assert.Contains(sheet.Warnings, w => w.Contains("focus-within"));
        Assert.Contains(sheet.Warnings, w => w.Contains("@media"));
    }

    /// <summary>
    /// Specificity adds 1 per type, 100 per class or state and 10000 per name, while * adds
    /// nothing. So Label.a.b is 1 + 100 + 100 = 201, and .row:active .x is 300 across both parts.
    /// The tier is 0 for types alone, 1 once a class or name appears and 2 once a state appears in
    /// any part of the selector.
    /// </summary>
    [Theory]
    [InlineData("Label", 0, 1)]
    [InlineData(".a", 1, 100)]
    [InlineData("#n", 1, 10000)]
    [InlineData("Label.a.b", 1, 201)]
    [InlineData("Button:hover", 2, 101)]
    [InlineData(".row:active .x", 2, 300)]
    [InlineData("* > Label", 0, 1)]
    public void Selector_tier_and_specificity(string text, int tier, int specificity)
    {
        Assert.True(Selector.TryParse(text, out var s, out var error), error);
        Assert.Equal(tier, s!.Tier);
        Assert.Equal(specificity, s.Specificity);
    }

    /// <summary>
    /// Numbers are printed with the invariant culture so that "1.5" does not become "1,5" on some
    /// machines. Any value type without its own arm is treated as a keyword.
    /// </summary>
    private static string Describe(StyleDeclaration d)
    {
        var v = d.Value;
        string text = v.Type switch
        {
            StyleValueType.Length => v.Length.ToString(),
            StyleValueType.Number => v.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            StyleValueType.Color => v.Color.ToString(),
            StyleValueType.Text => v.Text ?? "none",
            _ => KeywordName(d.Property, v.Keyword),
        };
        return $"{d.Property}={text}";
    }

    /// <summary>
    /// Keywords are stored as plain integers, so the property decides which enum gives them a name.
    /// A property without an arm prints the integer instead.
    /// </summary>
    private static string KeywordName(StyleProperty p, int k) => p switch
    {
        StyleProperty.FlexDirection => ((FlexDirection)k).ToString(),
        StyleProperty.JustifyContent => ((Justify)k).ToString(),
        StyleProperty.AlignItems or StyleProperty.AlignSelf => ((Align)k).ToString(),
        StyleProperty.Display => ((DisplayStyle)k).ToString(),
        StyleProperty.Position => ((Position)k).ToString(),
        StyleProperty.FontWeight => ((FontWeight)k).ToString(),
        StyleProperty.TextAlign => ((TextAlign)k).ToString(),
        StyleProperty.VerticalAlign => ((VerticalAlign)k).ToString(),
        StyleProperty.Overflow => ((Overflow)k).ToString(),
        StyleProperty.WhiteSpace => ((WhiteSpace)k).ToString(),
        _ => k.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
