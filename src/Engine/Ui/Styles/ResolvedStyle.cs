/*
 * Holds an element's final style values and the steps that fill them. Reset puts in the defaults
 * and the parent's inherited values, then Apply runs once per declaration, each call overwriting
 * what was there, so the caller's order decides which rule wins. LayoutEquals and TransformEquals
 * compare two styles to tell which kind of change took place, and CopyFrom takes over another
 * style whole. A new property needs a line in Reset, Apply and CopyFrom, and in a comparison if it
 * affects layout or transform.
 */
using Engine.Ui.Rendering;

namespace Engine.Ui.Styles;

/// <summary>
/// The values in effect for one element after default, type, class and state rules and the inline
/// style were applied (in rising priority). Read-only for everything but the resolver.
/// </summary>
public sealed class ResolvedStyle
{
    /// <summary>
    /// One empty dictionary stands in for every style without custom properties. Nothing may be
    /// added to it, as the entry would show up in all of them.
    /// </summary>
    private static readonly Dictionary<string, string> _noCustom = new();

    public Position Position { get; private set; }
    /// <summary>
    /// Lengths keep their unit here. A percentage becomes pixels only when Length.Resolve is called
    /// with a reference size, which this class does not know.
    /// </summary>
    public Length Left { get; private set; }
    public Length Top { get; private set; }
    public Length Right { get; private set; }
    public Length Bottom { get; private set; }
    public Length Width { get; private set; }
    public Length Height { get; private set; }
    public Length MinWidth { get; private set; }
    public Length MinHeight { get; private set; }
    public Length MaxWidth { get; private set; }
    public Length MaxHeight { get; private set; }
    public Length MarginLeft { get; private set; }
    public Length MarginTop { get; private set; }
    public Length MarginRight { get; private set; }
    public Length MarginBottom { get; private set; }
    public Length PaddingLeft { get; private set; }
    public Length PaddingTop { get; private set; }
    public Length PaddingRight { get; private set; }
    public Length PaddingBottom { get; private set; }
    public FlexDirection FlexDirection { get; private set; }
    /// <summary>
    /// Apply raises negative grow and shrink factors to 0, so readers can rely on both being at
    /// least 0.
    /// </summary>
    public float FlexGrow { get; private set; }
    public float FlexShrink { get; private set; }
    public Length FlexBasis { get; private set; }
    public Wrap FlexWrap { get; private set; }
    public Justify JustifyContent { get; private set; }
    public Align AlignItems { get; private set; }
    public Align AlignSelf { get; private set; }
    public DisplayStyle Display { get; private set; }
    /// <summary>
    /// Plain pixels, at least 0. It counts as layout in LayoutEquals, unlike BorderRadius and
    /// BorderColor.
    /// </summary>
    public float BorderWidth { get; private set; }
    /// <summary>
    /// Always pixels and at least 1 once a declaration was applied; percentages are worked out in
    /// Apply. Inherited, so children receive the computed number and not the percentage.
    /// </summary>
    public float FontSize { get; private set; }
    /// <summary>Asset path of the font; null for the default font.</summary>
    public string? FontPath { get; private set; }
    public FontWeight FontWeight { get; private set; }
    public WhiteSpace WhiteSpace { get; private set; }
    public Color BackgroundColor { get; private set; }
    /// <summary>
    /// Changing the path does not change BackgroundImage by itself; Apply only records the path and
    /// PendingTexture.
    /// </summary>
    public string? BackgroundImagePath { get; private set; }
    /// <summary>The background image, loaded from <see cref="BackgroundImagePath"/> or set directly.</summary>
    public Texture? BackgroundImage { get; internal set; }
    public Color BackgroundTint { get; private set; }
    public BackgroundSize BackgroundSize { get; private set; }
    /// <summary>
    /// Slice values are kept at 0 or above by Apply, and so is SliceScale, which starts at 1.
    /// </summary>
    public float SliceLeft { get; private set; }
    public float SliceTop { get; private set; }
    public float SliceRight { get; private set; }
    public float SliceBottom { get; private set; }
    public float SliceScale { get; private set; }
    public float BorderRadius { get; private set; }
    public Color BorderColor { get; private set; }
    public Color Color { get; private set; }
    /// <summary>
    /// Inherited, but left out of LayoutEquals: a style differing only in text alignment still
    /// counts as equal for layout.
    /// </summary>
    public TextAlign TextAlign { get; private set; }
    public VerticalAlign VerticalAlign { get; private set; }
    /// <summary>
    /// Stays within 0 to 1 and is not inherited: a child starts at 1 whatever its parent has.
    /// </summary>
    public float Opacity { get; private set; }
    /// <summary>
    /// Inherited and not part of LayoutEquals, whereas Display is the reverse on both counts.
    /// </summary>
    public Visibility Visibility { get; private set; }
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotate { get; private set; }
    public float ScaleX { get; private set; }
    public float ScaleY { get; private set; }
    /// <summary>
    /// Translation and origin belong to TransformEquals and not to LayoutEquals, so moving an
    /// element this way is not seen as a layout change.
    /// </summary>
    public Length TranslateX { get; private set; }
    public Length TranslateY { get; private set; }
    public Length OriginX { get; private set; }
    public Length OriginY { get; private set; }
    public Overflow Overflow { get; private set; }

    /// <summary>
    /// The texture carried by the last background image declaration, or null if that declaration
    /// had none. It is kept apart from BackgroundImage, which Apply leaves alone.
    /// </summary>
    internal Texture? PendingTexture { get; private set; }

    /// <summary>Custom properties ("--name") in effect, inherited from the parent, values as written.</summary>
    public IReadOnlyDictionary<string, string> CustomProperties => Custom;

    /// <summary>
    /// After Reset or CopyFrom this is the very dictionary of the parent or source style. To add
    /// entries, assign a new dictionary first; writing into the shared one would change the other
    /// style as well.
    /// </summary>
    internal Dictionary<string, string> Custom { get; set; } = _noCustom;

    /// <summary>
    /// Without this a new style would start from zeroed fields, for example with opacity 0 and
    /// scale 0, and not from the defaults.
    /// </summary>
    public ResolvedStyle() => Reset(null);

    /// <summary>Back to defaults, taking the inherited properties from <paramref name="parent"/>.</summary>
    internal void Reset(ResolvedStyle? parent)
    {
        // From here to the parent test come the properties that are not inherited. They get the
        // same defaults with or without a parent, and every one must be listed, or a reused
        // instance would keep the value of its previous resolve.
        Position = Position.Relative;
        Left = Top = Right = Bottom = Length.Auto;
        Width = Height = Length.Auto;
        MinWidth = MinHeight = MaxWidth = MaxHeight = Length.Auto;
        MarginLeft = MarginTop = MarginRight = MarginBottom = Length.Zero;
        PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = Length.Zero;
        FlexDirection = FlexDirection.Column;
        FlexGrow = 0;
        FlexShrink = 1;
        FlexBasis = Length.Auto;
        FlexWrap = Wrap.NoWrap;
        JustifyContent = Justify.FlexStart;
        AlignItems = Align.Stretch;
        AlignSelf = Align.Auto;
        Display = DisplayStyle.Flex;
        BorderWidth = 0;
        BackgroundColor = Color.Transparent;
        BackgroundImagePath = null;
        // Clears the loaded image as well, including one that was set directly, so it has to be
        // supplied again after each Reset.
        BackgroundImage = null;
        PendingTexture = null;
        BackgroundTint = Color.White;
        BackgroundSize = BackgroundSize.Stretch;
        SliceLeft = SliceTop = SliceRight = SliceBottom = 0;
        SliceScale = 1;
        BorderRadius = 0;
        BorderColor = Color.Transparent;
        Opacity = 1;
        Rotate = 0;
        ScaleX = ScaleY = 1;
        TranslateX = TranslateY = Length.Zero;
        // Half of the reference size, so the origin is at 100 px for a reference of 200.
        OriginX = OriginY = Length.Percent(50);
        Overflow = Overflow.Visible;
        // The remaining properties are inherited. Moving one between this group and the one above
        // changes whether children follow their parent.
        if (parent is null)
        {
            Color = Color.Black;
            // The base for percentages at the root: a font size of 150% there gives 24.
            FontSize = 16;
            FontPath = null;
            FontWeight = FontWeight.Normal;
            TextAlign = TextAlign.Left;
            VerticalAlign = VerticalAlign.Top;
            WhiteSpace = WhiteSpace.Normal;
            Visibility = Visibility.Visible;
            Custom = _noCustom;
        }
        else
        {
            // Values are copied as they stand now, so the parent must be fully resolved before its
            // children are reset.
            Color = parent.Color;
            FontSize = parent.FontSize;
            FontPath = parent.FontPath;
            FontWeight = parent.FontWeight;
            TextAlign = parent.TextAlign;
            VerticalAlign = parent.VerticalAlign;
            WhiteSpace = parent.WhiteSpace;
            Visibility = parent.Visibility;
            // Shares the parent's dictionary, which spares a copy for elements that define no
            // custom property themselves.
            Custom = parent.Custom;
        }
    }

    /// <summary>
    /// Stores one declaration in its property. The property decides which member of the value is
    /// read (keyword, length, number, color, text or texture), so a declaration must carry the kind
    /// its property expects. A property without a case is ignored.
    /// </summary>
    internal void Apply(in StyleDeclaration d)
    {
        var v = d.Value;
        switch (d.Property)
        {
            case StyleProperty.Position: Position = (Position)v.Keyword; break;
            case StyleProperty.Left: Left = v.Length; break;
            case StyleProperty.Top: Top = v.Length; break;
            case StyleProperty.Right: Right = v.Length; break;
            case StyleProperty.Bottom: Bottom = v.Length; break;
            case StyleProperty.Width: Width = v.Length; break;
            case StyleProperty.Height: Height = v.Length; break;
            case StyleProperty.MinWidth: MinWidth = v.Length; break;
            case StyleProperty.MinHeight: MinHeight = v.Length; break;
            case StyleProperty.MaxWidth: MaxWidth = v.Length; break;
            case StyleProperty.MaxHeight: MaxHeight = v.Length; break;
            case StyleProperty.MarginLeft: MarginLeft = v.Length; break;
            case StyleProperty.MarginTop: MarginTop = v.Length; break;
            case StyleProperty.MarginRight: MarginRight = v.Length; break;
            case StyleProperty.MarginBottom: MarginBottom = v.Length; break;
            case StyleProperty.PaddingLeft: PaddingLeft = v.Length; break;
            case StyleProperty.PaddingTop: PaddingTop = v.Length; break;
            case StyleProperty.PaddingRight: PaddingRight = v.Length; break;
            case StyleProperty.PaddingBottom: PaddingBottom = v.Length; break;
            case StyleProperty.FlexDirection: FlexDirection = (FlexDirection)v.Keyword; break;
            case StyleProperty.FlexGrow: FlexGrow = MathF.Max(0, v.Number); break;
            case StyleProperty.FlexShrink: FlexShrink = MathF.Max(0, v.Number); break;
            case StyleProperty.FlexBasis: FlexBasis = v.Length; break;
            case StyleProperty.FlexWrap: FlexWrap = (Wrap)v.Keyword; break;
            case StyleProperty.JustifyContent: JustifyContent = (Justify)v.Keyword; break;
            case StyleProperty.AlignItems: AlignItems = (Align)v.Keyword; break;
            case StyleProperty.AlignSelf: AlignSelf = (Align)v.Keyword; break;
            case StyleProperty.Display: Display = (DisplayStyle)v.Keyword; break;
            // With a reference of 0, only pixel lengths have an effect: 3px gives 3, while 50% and
            // auto both give 0. Negative widths become 0.
            case StyleProperty.BorderWidth: BorderWidth = MathF.Max(0, v.Length.Resolve(0)); break;
            // A percentage scales the size held at this moment, which right after Reset is the
            // inherited one: 150% on 16 gives 24. Auto keeps the present size, and the floor of 1
            // prevents a zero or negative font size.
            case StyleProperty.FontSize: FontSize = MathF.Max(1, v.Length.Unit == LengthUnit.Percent ? FontSize * v.Length.Value / 100f : v.Length.Resolve(0, FontSize)); break;
            case StyleProperty.Font: FontPath = v.Text; break;
            case StyleProperty.FontWeight: FontWeight = (FontWeight)v.Keyword; break;
            case StyleProperty.WhiteSpace: WhiteSpace = (WhiteSpace)v.Keyword; break;
            case StyleProperty.BackgroundColor: BackgroundColor = v.Color; break;
            // Both halves are assigned together, so a later declaration that has only a path also
            // drops the texture of an earlier one.
            case StyleProperty.BackgroundImage: BackgroundImagePath = v.Text; PendingTexture = v.Texture; break;
            case StyleProperty.BackgroundTint: BackgroundTint = v.Color; break;
            case StyleProperty.BackgroundSize: BackgroundSize = (BackgroundSize)v.Keyword; break;
            case StyleProperty.SliceLeft: SliceLeft = MathF.Max(0, v.Number); break;
            case StyleProperty.SliceTop: SliceTop = MathF.Max(0, v.Number); break;
            case StyleProperty.SliceRight: SliceRight = MathF.Max(0, v.Number); break;
            case StyleProperty.SliceBottom: SliceBottom = MathF.Max(0, v.Number); break;
            case StyleProperty.SliceScale: SliceScale = MathF.Max(0, v.Number); break;
            // Resolved like the border width: percentages and auto end up as 0.
            case StyleProperty.BorderRadius: BorderRadius = MathF.Max(0, v.Length.Resolve(0)); break;
            case StyleProperty.BorderColor: BorderColor = v.Color; break;
            case StyleProperty.Color: Color = v.Color; break;
            case StyleProperty.TextAlign: TextAlign = (TextAlign)v.Keyword; break;
            case StyleProperty.VerticalAlign: VerticalAlign = (VerticalAlign)v.Keyword; break;
            // Out-of-range numbers are pulled to the nearest end, so 1.5 becomes 1 and -0.2
            // becomes 0.
            case StyleProperty.Opacity: Opacity = Math.Clamp(v.Number, 0f, 1f); break;
            case StyleProperty.Visibility: Visibility = (Visibility)v.Keyword; break;
            // Rotation and scale are stored unclamped: 450 degrees and a scale of -1 stay as
            // given.
            case StyleProperty.Rotate: Rotate = v.Number; break;
            case StyleProperty.ScaleX: ScaleX = v.Number; break;
            case StyleProperty.ScaleY: ScaleY = v.Number; break;
            case StyleProperty.TranslateX: TranslateX = v.Length; break;
            case StyleProperty.TranslateY: TranslateY = v.Length; break;
            case StyleProperty.OriginX: OriginX = v.Length; break;
            case StyleProperty.OriginY: OriginY = v.Length; break;
            case StyleProperty.Overflow: Overflow = (Overflow)v.Keyword; break;
        }
    }

    /// <summary>
    /// Looks in the inherited entries too, since they share the dictionary. On a miss value is null
    /// despite its type, so test the result first.
    /// </summary>
    public bool TryGetCustomProperty(string name, out string value) => Custom.TryGetValue(name, out value!);

    /// <summary>True when every property that feeds layout equals <paramref name="o"/>'s.</summary>
    internal bool LayoutEquals(ResolvedStyle o) =>
        Position == o.Position && Left == o.Left && Top == o.Top && Right == o.Right && Bottom == o.Bottom
        && Width == o.Width && Height == o.Height && MinWidth == o.MinWidth && MinHeight == o.MinHeight
        && MaxWidth == o.MaxWidth && MaxHeight == o.MaxHeight
        && MarginLeft == o.MarginLeft && MarginTop == o.MarginTop && MarginRight == o.MarginRight && MarginBottom == o.MarginBottom
        && PaddingLeft == o.PaddingLeft && PaddingTop == o.PaddingTop && PaddingRight == o.PaddingRight && PaddingBottom == o.PaddingBottom
        && FlexDirection == o.FlexDirection && FlexGrow == o.FlexGrow && FlexShrink == o.FlexShrink && FlexBasis == o.FlexBasis
        && FlexWrap == o.FlexWrap && JustifyContent == o.JustifyContent && AlignItems == o.AlignItems && AlignSelf == o.AlignSelf
        && Display == o.Display && BorderWidth == o.BorderWidth && FontSize == o.FontSize && FontPath == o.FontPath
        && FontWeight == o.FontWeight && WhiteSpace == o.WhiteSpace;

    /// <summary>True when the element's own transform (translation, rotation, scale, origin) equals <paramref name="o"/>'s.</summary>
    internal bool TransformEquals(ResolvedStyle o) =>
        Rotate == o.Rotate && ScaleX == o.ScaleX && ScaleY == o.ScaleY && TranslateX == o.TranslateX && TranslateY == o.TranslateY
        && OriginX == o.OriginX && OriginY == o.OriginY;

    /// <summary>
    /// Overwrites every property, so nothing of the previous state remains and no Reset is needed
    /// before it. A property forgotten here would silently keep its old value.
    /// </summary>
    internal void CopyFrom(ResolvedStyle o)
    {
        Position = o.Position; Left = o.Left; Top = o.Top; Right = o.Right; Bottom = o.Bottom;
        Width = o.Width; Height = o.Height; MinWidth = o.MinWidth; MinHeight = o.MinHeight; MaxWidth = o.MaxWidth; MaxHeight = o.MaxHeight;
        MarginLeft = o.MarginLeft; MarginTop = o.MarginTop; MarginRight = o.MarginRight; MarginBottom = o.MarginBottom;
        PaddingLeft = o.PaddingLeft; PaddingTop = o.PaddingTop; PaddingRight = o.PaddingRight; PaddingBottom = o.PaddingBottom;
        FlexDirection = o.FlexDirection; FlexGrow = o.FlexGrow; FlexShrink = o.FlexShrink; FlexBasis = o.FlexBasis; FlexWrap = o.FlexWrap;
        JustifyContent = o.JustifyContent; AlignItems = o.AlignItems; AlignSelf = o.AlignSelf; Display = o.Display;
        BorderWidth = o.BorderWidth; FontSize = o.FontSize; FontPath = o.FontPath; FontWeight = o.FontWeight; WhiteSpace = o.WhiteSpace;
        // The loaded image comes along by reference, so the copy shows the same texture without
        // loading it again.
        BackgroundColor = o.BackgroundColor; BackgroundImagePath = o.BackgroundImagePath; BackgroundImage = o.BackgroundImage;
        PendingTexture = o.PendingTexture; BackgroundTint = o.BackgroundTint; BackgroundSize = o.BackgroundSize;
        SliceLeft = o.SliceLeft; SliceTop = o.SliceTop; SliceRight = o.SliceRight; SliceBottom = o.SliceBottom; SliceScale = o.SliceScale;
        BorderRadius = o.BorderRadius; BorderColor = o.BorderColor; Color = o.Color; TextAlign = o.TextAlign; VerticalAlign = o.VerticalAlign;
        Opacity = o.Opacity; Visibility = o.Visibility; Rotate = o.Rotate; ScaleX = o.ScaleX; ScaleY = o.ScaleY;
        TranslateX = o.TranslateX; TranslateY = o.TranslateY; OriginX = o.OriginX; OriginY = o.OriginY; Overflow = o.Overflow;
        // Both styles now hold the same dictionary, so the rule against changing it in place
        // applies here too.
        Custom = o.Custom;
    }
}
