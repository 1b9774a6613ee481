/*
 * Reads the text of a style declaration and appends the resulting property values to the caller's
 * list. TryParse splits the value with Tokenize, then Parse picks a helper by property name, and
 * the helper converts the tokens and adds one or more declarations. A helper returns false on a
 * token it cannot read, and TryParse then restores the list to its earlier length and builds the
 * message. Len, Num, Col, Path and Keyword look at the first token alone, while the shorthand
 * helpers interpret several. Lengths, numbers and angles are read with the invariant culture, so
 * the decimal separator is a point on every machine.
 */
using System.Globalization;
using Engine.Ui.Rendering;

namespace Engine.Ui.Styles;

/// <summary>
/// Turns one "name: value" pair into longhand declarations. Shorthands (margin, padding, flex,
/// scale, translate, transform-origin, border, background, background-slice) expand here.
/// </summary>
public static class StyleDeclarationParser
{
    /// <summary>Adds the declarations for <paramref name="name"/>; false with a reason when the name or value is not understood.</summary>
    public static bool TryParse(string name, string value, List<StyleDeclaration> output, out string? error)
    {
        error = null;
        var tokens = Tokenize(value);
        // A value that is just '!important' also ends up here, because Tokenize drops that token.
        if (tokens.Count == 0)
        {
            error = $"'{name}' has no value";
            return false;
        }
        // Border may append a width or colour before it meets a bad token, as in '1px wobbly'.
        // Remembering the old length lets a failure remove exactly what this call added and keep
        // the caller's earlier entries.
        int before = output.Count;
        bool ok = Parse(name.Trim().ToLowerInvariant(), tokens, output);
        if (!ok)
        {
            output.RemoveRange(before, output.Count - before);
            error = $"cannot read '{name}: {value}'";
        }
        return ok;
    }

    /// <summary>
    /// Expects a trimmed, lower-case name and at least one token: the cases compare exactly, and
    /// the helpers read t[0] without a check of their own. TryParse guarantees both.
    /// </summary>
    private static bool Parse(string name, List<string> t, List<StyleDeclaration> o)
    {
        switch (name)
        {
            case "position": return Keyword<Position>(StyleProperty.Position, t, o);
            case "left": return Len(StyleProperty.Left, t, o);
            case "top": return Len(StyleProperty.Top, t, o);
            case "right": return Len(StyleProperty.Right, t, o);
            case "bottom": return Len(StyleProperty.Bottom, t, o);
            case "width": return Len(StyleProperty.Width, t, o);
            case "height": return Len(StyleProperty.Height, t, o);
            case "min-width": return Len(StyleProperty.MinWidth, t, o);
            case "min-height": return Len(StyleProperty.MinHeight, t, o);
            case "max-width": return Len(StyleProperty.MaxWidth, t, o);
            case "max-height": return Len(StyleProperty.MaxHeight, t, o);
            case "margin": return Box(StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft, t, o);
            case "margin-left": return Len(StyleProperty.MarginLeft, t, o);
            case "margin-top": return Len(StyleProperty.MarginTop, t, o);
            case "margin-right": return Len(StyleProperty.MarginRight, t, o);
            case "margin-bottom": return Len(StyleProperty.MarginBottom, t, o);
            case "padding": return Box(StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft, t, o);
            case "padding-left": return Len(StyleProperty.PaddingLeft, t, o);
            case "padding-top": return Len(StyleProperty.PaddingTop, t, o);
            case "padding-right": return Len(StyleProperty.PaddingRight, t, o);
            case "padding-bottom": return Len(StyleProperty.PaddingBottom, t, o);
            case "flex-direction": return Keyword<FlexDirection>(StyleProperty.FlexDirection, t, o);
            case "flex-grow": return Num(StyleProperty.FlexGrow, t, o);
            case "flex-shrink": return Num(StyleProperty.FlexShrink, t, o);
            case "flex-basis": return Len(StyleProperty.FlexBasis, t, o);
            case "flex-wrap": return Keyword<Wrap>(StyleProperty.FlexWrap, t, o);
            case "flex": return Flex(t, o);
            case "justify-content": return Keyword<Justify>(StyleProperty.JustifyContent, t, o);
            case "align-items": return Keyword<Align>(StyleProperty.AlignItems, t, o);
            case "align-self": return Keyword<Align>(StyleProperty.AlignSelf, t, o);
            case "display": return Keyword<DisplayStyle>(StyleProperty.Display, t, o);
            case "visibility": return Keyword<Visibility>(StyleProperty.Visibility, t, o);
            case "overflow": return Keyword<Overflow>(StyleProperty.Overflow, t, o);
            case "background-color": return Col(StyleProperty.BackgroundColor, t, o);
            // Handled as a colour alone, so it yields the same declaration as background-color.
            case "background": return Col(StyleProperty.BackgroundColor, t, o);
            case "background-image": return Path(StyleProperty.BackgroundImage, t, o);
            case "background-tint":
            case "-unity-background-image-tint-color": return Col(StyleProperty.BackgroundTint, t, o);
            case "background-size": return BackgroundSizeValue(t, o);
            // Slices are stored as plain numbers, not lengths, which is why Box is told to use its
            // number path; a percentage is refused.
            case "background-slice": return Box(StyleProperty.SliceTop, StyleProperty.SliceRight, StyleProperty.SliceBottom, StyleProperty.SliceLeft, t, o, numbers: true);
            case "-unity-slice-left": return Num(StyleProperty.SliceLeft, t, o);
            case "-unity-slice-top": return Num(StyleProperty.SliceTop, t, o);
            case "-unity-slice-right": return Num(StyleProperty.SliceRight, t, o);
            case "-unity-slice-bottom": return Num(StyleProperty.SliceBottom, t, o);
            case "background-slice-scale":
            case "-unity-slice-scale": return Num(StyleProperty.SliceScale, t, o);
            case "border-radius": return Len(StyleProperty.BorderRadius, t, o);
            case "border-width": return Len(StyleProperty.BorderWidth, t, o);
            case "border-color": return Col(StyleProperty.BorderColor, t, o);
            case "border": return Border(t, o);
            case "color": return Col(StyleProperty.Color, t, o);
            case "font-size": return Len(StyleProperty.FontSize, t, o);
            case "font":
            case "font-family":
            case "-unity-font": return Path(StyleProperty.Font, t, o);
            case "font-weight":
            case "-unity-font-style": return Weight(t, o);
            case "text-align":
            case "-unity-text-align": return TextAlignValue(t, o);
            case "vertical-align": return Keyword<VerticalAlign>(StyleProperty.VerticalAlign, t, o);
            case "white-space": return Keyword<WhiteSpace>(StyleProperty.WhiteSpace, t, o);
            case "opacity": return Num(StyleProperty.Opacity, t, o);
            case "rotate": return Rotate(t, o);
            case "scale": return Scale(t, o);
            case "translate": return Pair(StyleProperty.TranslateX, StyleProperty.TranslateY, t, o);
            case "transform-origin": return Origin(t, o);
            default: return false;
        }
    }

    /// <summary>Splits a value on white space, keeping parenthesised groups and quoted strings whole.</summary>
    internal static List<string> Tokenize(string value)
    {
        var list = new List<string>();
        // start is the index where the current token began, or -1 between tokens. depth counts the
        // parentheses still open.
        int depth = 0, start = -1;
        char quote = '\0';
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            // Up to the matching quote everything belongs to the token, so spaces, commas and
            // parentheses in a quoted path neither split it nor change depth.
            if (quote != '\0')
            {
                if (c == quote)
                    quote = '\0';
                continue;
            }
            if (c is '"' or '\'')
            {
                quote = c;
                if (start < 0)
                    start = i;
                continue;
            }
            if (c == '(')
                depth++;
            else if (c == ')')
                depth--;
            // A comma separates just as white space does, but not inside parentheses: 'rgba(0, 0,
            // 0, 1) 2px' gives two tokens. Because start is -1 after a separator, runs such as ',
            // ' add no empty tokens.
            bool sep = depth == 0 && (char.IsWhiteSpace(c) || c == ',');
            if (sep)
            {
                if (start >= 0)
                {
                    list.Add(value[start..i]);
                    start = -1;
                }
            }
            else if (start < 0)
                start = i;
        }
        // The last token has no separator after it and is added here. An unclosed quote or
        // parenthesis also ends up here, as one token running to the end of the text.
        if (start >= 0)
            list.Add(value[start..]);
        // The marker is removed so that helpers which go through all tokens, such as Box and
        // Border, do not fail on it. It leaves no trace in the declarations and so gives them no
        // extra priority.
        if (list.Count > 0 && list[^1] == "!important")
            list.RemoveAt(list.Count - 1);
        return list;
    }

    /// <summary>
    /// Reads '12px' and a bare '12' as 12 pixels and '50%' as 50 percent. Both 'auto' and 'none'
    /// become Length.Auto, which lets 'max-width: none' go through the same path as any other
    /// length. On failure length is left at its default.
    /// </summary>
    public static bool TryParseLength(string s, out Length length)
    {
        length = default;
        if (s.Equals("auto", StringComparison.OrdinalIgnoreCase) || s.Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            length = Length.Auto;
            return true;
        }
        var span = s.AsSpan();
        var unit = LengthUnit.Px;
        if (span.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            span = span[..^2];
        else if (span.EndsWith("%"))
        {
            span = span[..^1];
            unit = LengthUnit.Percent;
        }
        // Parsing alone would let 'NaN' and 'Infinity' through, so the finite check keeps them out
        // of the layout values.
        if (!float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            return false;
        length = new Length(v, unit);
        return true;
    }

    /// <summary>
    /// A 'px' ending is optional and ignored, so '8px' and '8' both give 8, while '8%' fails. Use
    /// value only when the result is true: for 'NaN' it is still set to NaN.
    /// </summary>
    public static bool TryParseNumber(string s, out float value)
    {
        var span = s.AsSpan();
        if (span.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            span = span[..^2];
        return float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>An angle in degrees from "30deg", "0.5turn", "1rad", "100grad" or a plain number of degrees.</summary>
    public static bool TryParseAngle(string s, out float degrees)
    {
        degrees = 0;
        var span = s.AsSpan();
        float factor = 1f;
        // The order matters for 'grad' and 'rad': '100grad' also ends in 'rad', and testing that
        // first would leave '100g', which is not a number. With the factors below, '100grad'
        // becomes 90 degrees and '0.5turn' becomes 180.
        if (span.EndsWith("deg", StringComparison.OrdinalIgnoreCase)) span = span[..^3];
        else if (span.EndsWith("grad", StringComparison.OrdinalIgnoreCase)) { span = span[..^4]; factor = 0.9f; }
        else if (span.EndsWith("rad", StringComparison.OrdinalIgnoreCase)) { span = span[..^3]; factor = 180f / MathF.PI; }
        else if (span.EndsWith("turn", StringComparison.OrdinalIgnoreCase)) { span = span[..^4]; factor = 360f; }
        if (!float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            return false;
        degrees = v * factor;
        return true;
    }

    /// <summary>The path inside url("..."), resource("...") or quotes; null for "none".</summary>
    public static string? ParsePath(string s)
    {
        s = s.Trim();
        if (s.Equals("none", StringComparison.OrdinalIgnoreCase))
            return null;
        // The word before the parenthesis is not compared with anything, but there must be one:
        // with open > 0, text that starts with '(' is kept whole.
        int open = s.IndexOf('(');
        if (open > 0 && s.EndsWith(')'))
            s = s[(open + 1)..^1].Trim();
        // Runs after the wrapper is gone, so url("a.png") loses first its parentheses and then its
        // quotes. The length check stops a lone quote character from counting as both the opening
        // and the closing one.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0])
            s = s[1..^1];
        return s;
    }

    private static bool Len(StyleProperty p, List<string> t, List<StyleDeclaration> o)
    {
        if (!TryParseLength(t[0], out var l))
            return false;
        o.Add(new(p, StyleValue.FromLength(l)));
        return true;
    }

    private static bool Num(StyleProperty p, List<string> t, List<StyleDeclaration> o)
    {
        if (!TryParseNumber(t[0], out var n))
            return false;
        o.Add(new(p, StyleValue.FromNumber(n)));
        return true;
    }

    private static bool Col(StyleProperty p, List<string> t, List<StyleDeclaration> o)
    {
        if (!ColorParser.TryParse(t[0], out var c))
            return false;
        o.Add(new(p, StyleValue.FromColor(c)));
        return true;
    }

    /// <summary>
    /// Has no failing case, since any token is taken as a path. For 'none' ParsePath returns null,
    /// and that null is what FromText receives.
    /// </summary>
    private static bool Path(StyleProperty p, List<string> t, List<StyleDeclaration> o)
    {
        o.Add(new(p, StyleValue.FromText(ParsePath(t[0]))));
        return true;
    }

    /// <summary>
    /// Hyphens are removed and case is ignored, so 'row-reverse' would match an enum member called
    /// RowReverse. Enum.TryParse also accepts numeric text, so the second test refuses values such
    /// as '2'. That can leave value set although the result is false.
    /// </summary>
    internal static bool TryKeyword<T>(string s, out T value) where T : struct, Enum =>
        Enum.TryParse(s.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out value) && !int.TryParse(s, out _);

    private static bool Keyword<T>(StyleProperty p, List<string> t, List<StyleDeclaration> o) where T : struct, Enum
    {
        if (!TryKeyword<T>(t[0], out var v))
            return false;
        // A generic enum cannot be cast straight to int, hence the conversion. FromKeyword takes
        // the member's integer value, so code reading it back must use the same enum type.
        o.Add(new(p, StyleValue.FromKeyword(Convert.ToInt32(v, CultureInfo.InvariantCulture))));
        return true;
    }

    /// <summary>
    /// Expands one to four tokens into four sides. All tokens are read before anything is added, so
    /// a bad token leaves the list untouched.
    /// </summary>
    private static bool Box(StyleProperty top, StyleProperty right, StyleProperty bottom, StyleProperty left, List<string> t, List<StyleDeclaration> o, bool numbers = false)
    {
        if (t.Count > 4)
            return false;
        // One of these two buffers is filled, depending on numbers; the other stays unused for the
        // whole call.
        Span<float> nums = stackalloc float[4];
        var lens = new Length[4];
        for (int i = 0; i < t.Count; i++)
        {
            if (numbers ? !TryParseNumber(t[i], out nums[i]) : !TryParseLength(t[i], out lens[i]))
                return false;
        }
        // CSS order: top right bottom left, with the usual repetition rules.
        int[] map = t.Count switch { 1 => [0, 0, 0, 0], 2 => [0, 1, 0, 1], 3 => [0, 1, 2, 1], _ => [0, 1, 2, 3] };
        // Must keep the top, right, bottom, left order that map assumes. For 'padding: 1px 2px
        // 3px' the map is 0, 1, 2, 1, which gives top 1, right 2, bottom 3 and left 2.
        var props = new[] { top, right, bottom, left };
        for (int i = 0; i < 4; i++)
            o.Add(new(props[i], numbers ? StyleValue.FromNumber(nums[map[i]]) : StyleValue.FromLength(lens[map[i]])));
        return true;
    }

    private static bool Pair(StyleProperty x, StyleProperty y, List<string> t, List<StyleDeclaration> o)
    {
        if (!TryParseLength(t[0], out var lx))
            return false;
        // A missing second value means zero, not a copy of the first: 'translate: 10px' moves
        // along x alone. Scale treats its missing value differently.
        var ly = Length.Zero;
        if (t.Count > 1 && !TryParseLength(t[1], out ly))
            return false;
        o.Add(new(x, StyleValue.FromLength(lx)));
        o.Add(new(y, StyleValue.FromLength(ly)));
        return true;
    }

    private static bool Flex(List<string> t, List<StyleDeclaration> o)
    {
        float grow, shrink = 1f;
        // Together with shrink = 1 this covers the parts left out: 'flex: 2' gives grow 2, shrink
        // 1 and basis 0%.
        var basis = Length.Percent(0);
        if (t[0] == "none") { grow = 0; shrink = 0; basis = Length.Auto; }
        else if (t[0] == "auto") { grow = 1; basis = Length.Auto; }
        else
        {
            if (!TryParseNumber(t[0], out grow))
                return false;
            if (t.Count > 1)
            {
                // The second token may be a shrink factor or a basis. TryParseNumber ignores 'px',
                // so without the suffix test 'flex: 1 10px' would read as shrink 10. As written it
                // gives basis 10px, '1 50%' gives basis 50%, and '1 0 50%' gives shrink 0 and
                // basis 50%.
                if (!t[1].EndsWith("px", StringComparison.Ordinal) && TryParseNumber(t[1], out var s))
                {
                    shrink = s;
                    if (t.Count > 2 && !TryParseLength(t[2], out basis))
                        return false;
                }
                else if (!TryParseLength(t[1], out basis))
                    return false;
            }
        }
        o.Add(new(StyleProperty.FlexGrow, StyleValue.FromNumber(grow)));
        o.Add(new(StyleProperty.FlexShrink, StyleValue.FromNumber(shrink)));
        o.Add(new(StyleProperty.FlexBasis, StyleValue.FromLength(basis)));
        return true;
    }

    /// <summary>
    /// Tokens may come in any order, since each is recognised by what it parses as: first a length,
    /// then a colour, then a style word.
    /// </summary>
    private static bool Border(List<string> t, List<StyleDeclaration> o)
    {
        bool any = false;
        foreach (var tok in t)
        {
            // TryParseLength turns 'none' into Auto, and the IsAuto test keeps that from being
            // stored as a border width.
            if (TryParseLength(tok, out var l) && !l.IsAuto)
            {
                o.Add(new(StyleProperty.BorderWidth, StyleValue.FromLength(l)));
                any = true;
            }
            else if (ColorParser.TryParse(tok, out var c))
            {
                o.Add(new(StyleProperty.BorderColor, StyleValue.FromColor(c)));
                any = true;
            }
            else if (tok is not ("solid" or "none"))
                return false;
        }
        // A value that set neither a width nor a colour counts as unreadable.
        return any;
    }

    private static bool Weight(List<string> t, List<StyleDeclaration> o)
    {
        var s = t[0].ToLowerInvariant();
        FontWeight w;
        // Both '-unity-font-style' and 'font-weight' arrive here, so style words are accepted but
        // just their weight is kept: 'bold-and-italic' is Bold and 'italic' is Normal.
        if (s is "bold" or "bolder" or "bold-and-italic")
            w = FontWeight.Bold;
        else if (s is "normal" or "lighter" or "italic")
            w = FontWeight.Normal;
        else if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            w = n >= 600 ? FontWeight.Bold : FontWeight.Normal;
        else
            return false;
        o.Add(new(StyleProperty.FontWeight, StyleValue.FromKeyword((int)w)));
        return true;
    }

    private static bool TextAlignValue(List<string> t, List<StyleDeclaration> o)
    {
        var s = t[0].ToLowerInvariant();
        int dash = s.IndexOf('-');
        // Handles combined values: 'middle-center' is split at the first hyphen into a vertical
        // and a horizontal part and yields two declarations. The dash > 0 test must come first,
        // because IndexOf returns -1 when there is no hyphen and the slice would throw.
        if (dash > 0 && s[..dash] is "upper" or "middle" or "lower")
        {
            var v = s[..dash] switch { "upper" => VerticalAlign.Top, "middle" => VerticalAlign.Middle, _ => VerticalAlign.Bottom };
            if (!TryKeyword<TextAlign>(s[(dash + 1)..], out var h))
                return false;
            o.Add(new(StyleProperty.TextAlign, StyleValue.FromKeyword((int)h)));
            o.Add(new(StyleProperty.VerticalAlign, StyleValue.FromKeyword((int)v)));
            return true;
        }
        // A plain value such as 'center' adds no VerticalAlign declaration, so the vertical
        // setting is left to other declarations.
        return Keyword<TextAlign>(StyleProperty.TextAlign, t, o);
    }

    private static bool BackgroundSizeValue(List<string> t, List<StyleDeclaration> o)
    {
        BackgroundSize v;
        if (t[0] is "contain") v = BackgroundSize.Contain;
        else if (t[0] is "cover") v = BackgroundSize.Cover;
        else if (t[0] is "stretch" or "auto" or "100%") v = BackgroundSize.Stretch;
        else return false;
        o.Add(new(StyleProperty.BackgroundSize, StyleValue.FromKeyword((int)v)));
        return true;
    }

    private static bool Rotate(List<string> t, List<StyleDeclaration> o)
    {
        float deg = 0;
        // The angle is taken from the last token, so 'z 45deg' gives 45. 'none' skips the parsing
        // and leaves 0 degrees.
        if (t[0] != "none" && !TryParseAngle(t[^1], out deg))
            return false;
        o.Add(new(StyleProperty.Rotate, StyleValue.FromNumber(deg)));
        return true;
    }

    private static bool Scale(List<string> t, List<StyleDeclaration> o)
    {
        float x = 1, y;
        if (t[0] != "none" && !TryParseScale(t[0], out x))
            return false;
        // A single factor applies to both axes: 'scale: 2' gives 2 and 2, while 'scale: 150% 1'
        // gives 1.5 and 1. 'none' keeps the starting value 1.
        y = x;
        if (t.Count > 1 && !TryParseScale(t[1], out y))
            return false;
        o.Add(new(StyleProperty.ScaleX, StyleValue.FromNumber(x)));
        o.Add(new(StyleProperty.ScaleY, StyleValue.FromNumber(y)));
        return true;
    }

    private static bool TryParseScale(string s, out float v)
    {
        if (s.EndsWith('%'))
        {
            // The percent sign is cut off first because TryParseNumber refuses it. The division
            // also runs after a failed parse, so v has meaning only when the result is true.
            bool ok = TryParseNumber(s[..^1], out v);
            v /= 100f;
            return ok;
        }
        return TryParseNumber(s, out v);
    }

    private static bool Origin(List<string> t, List<StyleDeclaration> o)
    {
        // An axis that no token sets stays at the centre, so 'left' alone gives 0% and 50%.
        Length x = Length.Percent(50), y = Length.Percent(50);
        // Records that x is taken, which decides where a plain length goes. Side keywords name
        // their own axis, so 'top left' and 'left top' give the same origin.
        bool xSet = false;
        foreach (var tok in t)
        {
            switch (tok)
            {
                case "left": x = Length.Percent(0); xSet = true; break;
                case "right": x = Length.Percent(100); xSet = true; break;
                case "top": y = Length.Percent(0); break;
                case "bottom": y = Length.Percent(100); break;
                case "center": break;
                default:
                    if (!TryParseLength(tok, out var l))
                        return false;
                    // Lengths fill x first and then y: '25% 75%' gives x 25% and y 75%. In 'left
                    // 20px' the keyword has already claimed x, so 20px becomes y.
                    if (!xSet) { x = l; xSet = true; } else y = l;
                    break;
            }
        }
        o.Add(new(StyleProperty.OriginX, StyleValue.FromLength(x)));
        o.Add(new(StyleProperty.OriginY, StyleValue.FromLength(y)));
        return true;
    }
}
