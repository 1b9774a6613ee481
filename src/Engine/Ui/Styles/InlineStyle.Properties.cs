/*
 * Gives inline style values typed, nullable properties over one shared store. A getter asks TryGet
 * for its StyleProperty key and unpacks the StyleValue as a keyword, length, number, colour, text
 * or texture; the setter packs the value in the same form and calls Set, or Clear for null.
 * Getters report only what is set inline, not what the element ends up with: StyleResolver applies
 * the store to the resolved style after the matched rules. Scale, SetMargin, SetPadding and
 * SetTransformOrigin work through the other properties and keep nothing themselves.
 */
using System.Numerics;
using Engine.Ui.Rendering;

namespace Engine.Ui.Styles;

/// <summary>
/// Values set on one element from code or its "style" attribute. They win over every rule; null
/// clears a value so the style sheets apply again.
/// </summary>
public sealed partial class InlineStyle
{
    /// <summary>
    /// Keyword properties share this shape: the enum is stored as an int and cast back when read,
    /// so Align.Center is kept as 3. Reordering an enum's members changes these numbers, and any
    /// code that makes keywords for the same property has to agree with them.
    /// </summary>
    public Position? Position
    {
        get => TryGet(StyleProperty.Position, out var v) ? (Position)v.Keyword : null;
        // value.Value is reached only on the branch where value is not null, so it cannot throw.
        set { if (value is null) Clear(StyleProperty.Position); else Set(StyleProperty.Position, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Length properties store the whole Length, not just its Value. Each edge has its own key, so
    /// setting Left leaves a Right that comes from a rule in effect.
    /// </summary>
    public Length? Left
    {
        get => TryGet(StyleProperty.Left, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.Left); else Set(StyleProperty.Left, StyleValue.FromLength(value.Value)); }
    }

    public Length? Top
    {
        get => TryGet(StyleProperty.Top, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.Top); else Set(StyleProperty.Top, StyleValue.FromLength(value.Value)); }
    }

    public Length? Right
    {
        get => TryGet(StyleProperty.Right, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.Right); else Set(StyleProperty.Right, StyleValue.FromLength(value.Value)); }
    }

    public Length? Bottom
    {
        get => TryGet(StyleProperty.Bottom, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.Bottom); else Set(StyleProperty.Bottom, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// Null means no inline width, which differs from a zero length: zero is stored and overrides
    /// the rules.
    /// </summary>
    public Length? Width
    {
        get => TryGet(StyleProperty.Width, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.Width); else Set(StyleProperty.Width, StyleValue.FromLength(value.Value)); }
    }

    public Length? Height
    {
        get => TryGet(StyleProperty.Height, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.Height); else Set(StyleProperty.Height, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// Limits are stored as given; nothing here compares a minimum with the maximum or with Width.
    /// </summary>
    public Length? MinWidth
    {
        get => TryGet(StyleProperty.MinWidth, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MinWidth); else Set(StyleProperty.MinWidth, StyleValue.FromLength(value.Value)); }
    }

    public Length? MinHeight
    {
        get => TryGet(StyleProperty.MinHeight, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MinHeight); else Set(StyleProperty.MinHeight, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// Null removes only the inline limit. A MaxWidth from a matched rule then holds again, so null
    /// does not mean unlimited.
    /// </summary>
    public Length? MaxWidth
    {
        get => TryGet(StyleProperty.MaxWidth, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MaxWidth); else Set(StyleProperty.MaxWidth, StyleValue.FromLength(value.Value)); }
    }

    public Length? MaxHeight
    {
        get => TryGet(StyleProperty.MaxHeight, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MaxHeight); else Set(StyleProperty.MaxHeight, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// Holds one side. SetMargin writes all four through these setters, and a side set afterwards
    /// replaces only its own value: SetMargin(8) followed by MarginLeft = 0 leaves the other three
    /// at 8.
    /// </summary>
    public Length? MarginLeft
    {
        get => TryGet(StyleProperty.MarginLeft, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MarginLeft); else Set(StyleProperty.MarginLeft, StyleValue.FromLength(value.Value)); }
    }

    public Length? MarginTop
    {
        get => TryGet(StyleProperty.MarginTop, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MarginTop); else Set(StyleProperty.MarginTop, StyleValue.FromLength(value.Value)); }
    }

    public Length? MarginRight
    {
        get => TryGet(StyleProperty.MarginRight, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MarginRight); else Set(StyleProperty.MarginRight, StyleValue.FromLength(value.Value)); }
    }

    public Length? MarginBottom
    {
        get => TryGet(StyleProperty.MarginBottom, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.MarginBottom); else Set(StyleProperty.MarginBottom, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// Clearing one side lets the rules supply that side while the other three stay inline.
    /// </summary>
    public Length? PaddingLeft
    {
        get => TryGet(StyleProperty.PaddingLeft, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.PaddingLeft); else Set(StyleProperty.PaddingLeft, StyleValue.FromLength(value.Value)); }
    }

    public Length? PaddingTop
    {
        get => TryGet(StyleProperty.PaddingTop, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.PaddingTop); else Set(StyleProperty.PaddingTop, StyleValue.FromLength(value.Value)); }
    }

    public Length? PaddingRight
    {
        get => TryGet(StyleProperty.PaddingRight, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.PaddingRight); else Set(StyleProperty.PaddingRight, StyleValue.FromLength(value.Value)); }
    }

    public Length? PaddingBottom
    {
        get => TryGet(StyleProperty.PaddingBottom, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.PaddingBottom); else Set(StyleProperty.PaddingBottom, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// The property has the same name as its enum. In the cast the name still means the type, so
    /// the property is not read there.
    /// </summary>
    public FlexDirection? FlexDirection
    {
        get => TryGet(StyleProperty.FlexDirection, out var v) ? (FlexDirection)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.FlexDirection); else Set(StyleProperty.FlexDirection, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Number properties keep a bare float. Zero counts as set: FlexGrow = 0 overrides a rule that
    /// asks for growth, while null hands the choice back to that rule.
    /// </summary>
    public float? FlexGrow
    {
        get => TryGet(StyleProperty.FlexGrow, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.FlexGrow); else Set(StyleProperty.FlexGrow, StyleValue.FromNumber(value.Value)); }
    }

    public float? FlexShrink
    {
        get => TryGet(StyleProperty.FlexShrink, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.FlexShrink); else Set(StyleProperty.FlexShrink, StyleValue.FromNumber(value.Value)); }
    }

    /// <summary>
    /// A Length, unlike the two flex factors above, so its setter must use FromLength and its
    /// getter v.Length.
    /// </summary>
    public Length? FlexBasis
    {
        get => TryGet(StyleProperty.FlexBasis, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.FlexBasis); else Set(StyleProperty.FlexBasis, StyleValue.FromLength(value.Value)); }
    }

    public Wrap? FlexWrap
    {
        get => TryGet(StyleProperty.FlexWrap, out var v) ? (Wrap)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.FlexWrap); else Set(StyleProperty.FlexWrap, StyleValue.FromKeyword((int)value.Value)); }
    }

    public Justify? JustifyContent
    {
        get => TryGet(StyleProperty.JustifyContent, out var v) ? (Justify)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.JustifyContent); else Set(StyleProperty.JustifyContent, StyleValue.FromKeyword((int)value.Value)); }
    }

    public Align? AlignItems
    {
        get => TryGet(StyleProperty.AlignItems, out var v) ? (Align)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.AlignItems); else Set(StyleProperty.AlignItems, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Align.Auto and null differ: Auto is a stored value that overrides the rules, null removes
    /// the inline value and lets them decide.
    /// </summary>
    public Align? AlignSelf
    {
        get => TryGet(StyleProperty.AlignSelf, out var v) ? (Align)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.AlignSelf); else Set(StyleProperty.AlignSelf, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Assigning Flex shows an element that a rule hides with None. Assigning null does not, since
    /// that rule then decides again.
    /// </summary>
    public DisplayStyle? Display
    {
        get => TryGet(StyleProperty.Display, out var v) ? (DisplayStyle)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.Display); else Set(StyleProperty.Display, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Exposed as a float but stored as a Length in pixels: 2 is wrapped by Length.Px(2), and the
    /// getter returns the Length's Value alone, so the caller sees no unit.
    /// </summary>
    public float? BorderWidth
    {
        get => TryGet(StyleProperty.BorderWidth, out var v) ? v.Length.Value : null;
        set { if (value is null) Clear(StyleProperty.BorderWidth); else Set(StyleProperty.BorderWidth, StyleValue.FromLength(Styles.Length.Px(value.Value))); }
    }

    /// <summary>
    /// Wrapped in pixels as BorderWidth is. Font size is inherited: when the resolved value
    /// differs, StyleResolver resolves the children again too.
    /// </summary>
    public float? FontSize
    {
        get => TryGet(StyleProperty.FontSize, out var v) ? v.Length.Value : null;
        set { if (value is null) Clear(StyleProperty.FontSize); else Set(StyleProperty.FontSize, StyleValue.FromLength(Styles.Length.Px(value.Value))); }
    }

    /// <summary>
    /// A string is already nullable, so the setter passes value itself and needs no value.Value.
    /// </summary>
    public string? Font
    {
        get => TryGet(StyleProperty.Font, out var v) ? v.Text : null;
        set { if (value is null) Clear(StyleProperty.Font); else Set(StyleProperty.Font, StyleValue.FromText(value)); }
    }

    /// <summary>
    /// Kept as the enum's number, 0 for Normal and 1 for Bold, not as a numeric weight such as 700.
    /// </summary>
    public FontWeight? FontWeight
    {
        get => TryGet(StyleProperty.FontWeight, out var v) ? (FontWeight)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.FontWeight); else Set(StyleProperty.FontWeight, StyleValue.FromKeyword((int)value.Value)); }
    }

    public WhiteSpace? WhiteSpace
    {
        get => TryGet(StyleProperty.WhiteSpace, out var v) ? (WhiteSpace)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.WhiteSpace); else Set(StyleProperty.WhiteSpace, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Color.Transparent is a stored value that overrides a rule's colour; null brings the rule's
    /// colour back.
    /// </summary>
    public Color? BackgroundColor
    {
        get => TryGet(StyleProperty.BackgroundColor, out var v) ? v.Color : null;
        set { if (value is null) Clear(StyleProperty.BackgroundColor); else Set(StyleProperty.BackgroundColor, StyleValue.FromColor(value.Value)); }
    }

    public Color? BackgroundTint
    {
        get => TryGet(StyleProperty.BackgroundTint, out var v) ? v.Color : null;
        set { if (value is null) Clear(StyleProperty.BackgroundTint); else Set(StyleProperty.BackgroundTint, StyleValue.FromColor(value.Value)); }
    }

    public BackgroundSize? BackgroundSize
    {
        get => TryGet(StyleProperty.BackgroundSize, out var v) ? (BackgroundSize)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.BackgroundSize); else Set(StyleProperty.BackgroundSize, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// The four slice sides and SliceScale are bare numbers under separate keys, so they carry no
    /// unit, and a side left null is decided by the rules or defaults.
    /// </summary>
    public float? SliceLeft
    {
        get => TryGet(StyleProperty.SliceLeft, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.SliceLeft); else Set(StyleProperty.SliceLeft, StyleValue.FromNumber(value.Value)); }
    }

    public float? SliceTop
    {
        get => TryGet(StyleProperty.SliceTop, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.SliceTop); else Set(StyleProperty.SliceTop, StyleValue.FromNumber(value.Value)); }
    }

    public float? SliceRight
    {
        get => TryGet(StyleProperty.SliceRight, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.SliceRight); else Set(StyleProperty.SliceRight, StyleValue.FromNumber(value.Value)); }
    }

    public float? SliceBottom
    {
        get => TryGet(StyleProperty.SliceBottom, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.SliceBottom); else Set(StyleProperty.SliceBottom, StyleValue.FromNumber(value.Value)); }
    }

    public float? SliceScale
    {
        get => TryGet(StyleProperty.SliceScale, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.SliceScale); else Set(StyleProperty.SliceScale, StyleValue.FromNumber(value.Value)); }
    }

    /// <summary>
    /// One value with no keys per corner, wrapped in pixels as BorderWidth is.
    /// </summary>
    public float? BorderRadius
    {
        get => TryGet(StyleProperty.BorderRadius, out var v) ? v.Length.Value : null;
        set { if (value is null) Clear(StyleProperty.BorderRadius); else Set(StyleProperty.BorderRadius, StyleValue.FromLength(Styles.Length.Px(value.Value))); }
    }

    public Color? BorderColor
    {
        get => TryGet(StyleProperty.BorderColor, out var v) ? v.Color : null;
        set { if (value is null) Clear(StyleProperty.BorderColor); else Set(StyleProperty.BorderColor, StyleValue.FromColor(value.Value)); }
    }

    /// <summary>
    /// Inherited, so a changed result makes StyleResolver resolve the children too, unlike
    /// BackgroundColor, which InheritedChanged does not compare.
    /// </summary>
    public Color? Color
    {
        get => TryGet(StyleProperty.Color, out var v) ? v.Color : null;
        set { if (value is null) Clear(StyleProperty.Color); else Set(StyleProperty.Color, StyleValue.FromColor(value.Value)); }
    }

    /// <summary>
    /// Inherited, as VerticalAlign and WhiteSpace are: setting it on a container also leads to its
    /// children being resolved again.
    /// </summary>
    public TextAlign? TextAlign
    {
        get => TryGet(StyleProperty.TextAlign, out var v) ? (TextAlign)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.TextAlign); else Set(StyleProperty.TextAlign, StyleValue.FromKeyword((int)value.Value)); }
    }

    public VerticalAlign? VerticalAlign
    {
        get => TryGet(StyleProperty.VerticalAlign, out var v) ? (VerticalAlign)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.VerticalAlign); else Set(StyleProperty.VerticalAlign, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>
    /// Stored without a range check here. Opacities multiply in a SpriteGroup: a group at 0.5 under
    /// an opaque parent draws a sprite of 0.5 at 0.25.
    /// </summary>
    public float? Opacity
    {
        get => TryGet(StyleProperty.Opacity, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.Opacity); else Set(StyleProperty.Opacity, StyleValue.FromNumber(value.Value)); }
    }

    /// <summary>
    /// Inherited, while Display is not compared by InheritedChanged; a changed result forces the
    /// whole subtree to be resolved.
    /// </summary>
    public Visibility? Visibility
    {
        get => TryGet(StyleProperty.Visibility, out var v) ? (Visibility)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.Visibility); else Set(StyleProperty.Visibility, StyleValue.FromKeyword((int)value.Value)); }
    }

    public float? Rotate
    {
        get => TryGet(StyleProperty.Rotate, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.Rotate); else Set(StyleProperty.Rotate, StyleValue.FromNumber(value.Value)); }
    }

    /// <summary>
    /// Each axis has its own key, so one can be set without the other. SpriteGroup uses the
    /// resolved pair for a sprite until SetSprite gives it a scale.
    /// </summary>
    public float? ScaleX
    {
        get => TryGet(StyleProperty.ScaleX, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.ScaleX); else Set(StyleProperty.ScaleX, StyleValue.FromNumber(value.Value)); }
    }

    public float? ScaleY
    {
        get => TryGet(StyleProperty.ScaleY, out var v) ? v.Number : null;
        set { if (value is null) Clear(StyleProperty.ScaleY); else Set(StyleProperty.ScaleY, StyleValue.FromNumber(value.Value)); }
    }

    /// <summary>
    /// Offsets and origins are Lengths, while Rotate and the scales are bare numbers. Mixing
    /// FromLength with v.Number would still compile but read a member the setter did not fill.
    /// </summary>
    public Length? TranslateX
    {
        get => TryGet(StyleProperty.TranslateX, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.TranslateX); else Set(StyleProperty.TranslateX, StyleValue.FromLength(value.Value)); }
    }

    public Length? TranslateY
    {
        get => TryGet(StyleProperty.TranslateY, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.TranslateY); else Set(StyleProperty.TranslateY, StyleValue.FromLength(value.Value)); }
    }

    /// <summary>
    /// Assign null here to clear one axis; SetTransformOrigin takes Lengths that cannot be null, so
    /// it can only set.
    /// </summary>
    public Length? OriginX
    {
        get => TryGet(StyleProperty.OriginX, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.OriginX); else Set(StyleProperty.OriginX, StyleValue.FromLength(value.Value)); }
    }

    public Length? OriginY
    {
        get => TryGet(StyleProperty.OriginY, out var v) ? v.Length : null;
        set { if (value is null) Clear(StyleProperty.OriginY); else Set(StyleProperty.OriginY, StyleValue.FromLength(value.Value)); }
    }

    public Overflow? Overflow
    {
        get => TryGet(StyleProperty.Overflow, out var v) ? (Overflow)v.Keyword : null;
        set { if (value is null) Clear(StyleProperty.Overflow); else Set(StyleProperty.Overflow, StyleValue.FromKeyword((int)value.Value)); }
    }

    /// <summary>The background image as a texture (wins over a path).</summary>
    public Texture? BackgroundImage
    {
        get => TryGet(StyleProperty.BackgroundImage, out var v) ? v.Texture : null;
        // Uses the same key as BackgroundImagePath, so null here also clears a picture that was
        // set as a path.
        set { if (value is null) Clear(StyleProperty.BackgroundImage); else Set(StyleProperty.BackgroundImage, StyleValue.FromTexture(value)); }
    }

    /// <summary>The background image as an asset path.</summary>
    public string? BackgroundImagePath
    {
        // Reads the text form of the shared key, so it reports a path only when the picture was
        // given as one, not as a texture.
        get => TryGet(StyleProperty.BackgroundImage, out var v) ? v.Text : null;
        set { if (value is null) Clear(StyleProperty.BackgroundImage); else Set(StyleProperty.BackgroundImage, StyleValue.FromText(value)); }
    }

    /// <summary>Uniform or per-axis scale; null clears both axes.</summary>
    public Vector2? Scale
    {
        // ScaleX decides whether there is a value: with only ScaleY set the result is null. With
        // only ScaleX set to 2 the result is (2, 2).
        get => ScaleX is { } x ? new Vector2(x, ScaleY ?? x) : null;
        // For null, value?.X and value?.Y are both null, so each axis setter clears its own key.
        set { ScaleX = value?.X; ScaleY = value?.Y; }
    }

    /// <summary>
    /// The number is converted to a Length once and passed along the chain from right to left, so
    /// MarginBottom is set first and no getter is read. Rules for all four sides are overridden.
    /// </summary>
    public void SetMargin(float all) { MarginLeft = MarginTop = MarginRight = MarginBottom = all; }

    /// <summary>
    /// Works as SetMargin does; to clear the padding, each side must be set to null by itself.
    /// </summary>
    public void SetPadding(float all) { PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all; }

    /// <summary>
    /// Both axes are written as separate values, so either can be changed or cleared later without
    /// the other.
    /// </summary>
    public void SetTransformOrigin(Length x, Length y) { OriginX = x; OriginY = y; }
}
