/*
 * Draws a string as seven-segment polygons. Property setters, which FromAttributes also uses, hold
 * the text and glyph proportions, while OnCustomStyleResolved reads thickness, gap, bevel, colon
 * and ghost colour from the style; a change in either asks for a repaint. On a repaint Draw calls
 * BuildShapes, which hands the fields as one SevenSegmentStyle to SevenSegmentGeometry.Build and
 * gets the polygons back in _shapes. Draw then fills them one by one, picking the lit or the ghost
 * colour.
 */
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;

namespace Orvik.UI;

/// <summary>
/// A short text (the round countdown) drawn as seven-segment digits, scaled down to fit its box.
/// Lit segments take the text colour; unlit ones the "--ghost-color" (none when transparent).
/// </summary>
public sealed class SevenSegmentDisplay : Element
{
    public const string UssClassName = "ov-seven-segment";
    public const string TagName = "SevenSegmentDisplay";
    public const int k_MinusMask = SevenSegmentGeometry.MinusMask;
    public const float k_NarrowOneWidth = SevenSegmentGeometry.NarrowOneWidth;

    public const string s_GhostColorProperty = "--ghost-color";
    public const string s_ThicknessProperty = "--segment-thickness";
    public const string s_ThicknessHProperty = "--segment-thickness-h";
    public const string s_GapProperty = "--segment-gap";
    public const string s_BevelProperty = "--segment-bevel";
    public const string s_ColonTopProperty = "--colon-top";
    public const string s_ColonBottomProperty = "--colon-bottom";
    public const string s_ColonDotProperty = "--colon-dot";

    /// <summary>
    /// Fraction of the thinner segment thickness, cut from each end of a bevelled segment: with
    /// thickness 0.13 that is 0.18 × 0.13, about 0.023 of the glyph height. Plain rectangles ignore
    /// it.
    /// </summary>
    private const float DefaultGap = 0.18f;
    /// <summary>
    /// Measured from the glyph's top down to the centre of a colon dot, as a fraction of the glyph
    /// height.
    /// </summary>
    private const float DefaultColonTop = 0.3f;
    private const float DefaultColonBottom = 0.7f;

    /// <summary>
    /// Reused by every build. A digit adds 7 shapes and a colon 2, so "0:00" takes 23 and the list
    /// need not grow.
    /// </summary>
    private readonly List<SegmentShape> _shapes = new(64);
    private string m_Text = "0:0";
    private float m_DigitAspect = 0.56f;
    private float m_GlyphSpacing = 0.32f;
    private float m_DigitGap = -1f;
    private float m_ColonWidth = 0.22f;
    private bool m_NarrowOne;
    private Color m_GhostColor = Color.Transparent;
    private float m_Thickness = 0.13f;
    /// <summary>
    /// Negative means unset, so horizontal segments take m_Thickness.
    /// </summary>
    private float m_ThicknessH = -1f;
    private float m_Gap = DefaultGap;
    private bool m_Bevel = true;
    private float m_ColonTop = DefaultColonTop;
    private float m_ColonBottom = DefaultColonBottom;
    /// <summary>
    /// Negative means unset: the dot height becomes 1.2 times the horizontal thickness, 0.156 of
    /// the glyph height at the defaults.
    /// </summary>
    private float m_ColonDot = -1f;

    public SevenSegmentDisplay()
    {
        AddClass(UssClassName);
        PickingMode = PickingMode.Ignore;
        Paint = Draw;
    }

    public override string TypeName => TagName;

    /// <summary>
    /// Assigns only the attributes present, so absent ones keep the field defaults. Going through
    /// the properties applies their limits: a digit-aspect of 9 ends up as 4.
    /// </summary>
    public static SevenSegmentDisplay FromAttributes(ElementAttributes a)
    {
        var d = new SevenSegmentDisplay();
        if (a.Has("text")) d.text = a.GetString("text");
        if (a.Has("digit-aspect")) d.digitAspect = a.GetFloat("digit-aspect", d.m_DigitAspect);
        if (a.Has("glyph-spacing")) d.glyphSpacing = a.GetFloat("glyph-spacing", d.m_GlyphSpacing);
        if (a.Has("digit-gap")) d.digitGap = a.GetFloat("digit-gap", d.m_DigitGap);
        if (a.Has("colon-width")) d.colonWidth = a.GetFloat("colon-width", d.m_ColonWidth);
        if (a.Has("narrow-one")) d.narrowOne = a.GetBool("narrow-one");
        return d;
    }

#pragma warning disable IDE1006 // the document's attribute names
    public string? text
    {
        get => m_Text;
        set
        {
            // Null is stored as empty text, for which the geometry adds no shapes.
            value ??= string.Empty;
            // Setting an unchanged text costs no repaint, so a caller may set it on every tick.
            if (string.Equals(m_Text, value, StringComparison.Ordinal))
                return;
            m_Text = value;
            MarkDirtyRepaint();
        }
    }

    public float digitAspect
    {
        get => m_DigitAspect;
        set { m_DigitAspect = Math.Clamp(value, 0.2f, 4f); MarkDirtyRepaint(); }
    }

    public float glyphSpacing
    {
        get => m_GlyphSpacing;
        set { m_GlyphSpacing = Math.Clamp(value, 0f, 4f); MarkDirtyRepaint(); }
    }

    /// <summary>Spacing between digits; negative means: the glyph spacing.</summary>
    public float digitGap
    {
        get => m_DigitGap;
        // Capped only from above, because a negative value must survive as the mark for "use the
        // glyph spacing"; 0 makes digits touch.
        set { m_DigitGap = MathF.Min(value, 4f); MarkDirtyRepaint(); }
    }

    public float colonWidth
    {
        get => m_ColonWidth;
        set { m_ColonWidth = Math.Clamp(value, 0.05f, 1.5f); MarkDirtyRepaint(); }
    }

    public bool narrowOne
    {
        get => m_NarrowOne;
        set { m_NarrowOne = value; MarkDirtyRepaint(); }
    }
#pragma warning restore IDE1006

    public Color GhostColor => m_GhostColor;
    public float Thickness => m_Thickness;
    public float ThicknessH => m_ThicknessH > 0 ? m_ThicknessH : m_Thickness;
    public float Gap => m_Gap;
    public bool Bevel => m_Bevel;
    public float ColonTop => m_ColonTop;
    public float ColonBottom => m_ColonBottom;
    public float ColonDot => m_ColonDot;

    public static bool IsSeparator(char c) => SevenSegmentGeometry.IsSeparator(c);

    /// <summary>The shape settings in effect.</summary>
    public SevenSegmentStyle ShapeStyle => new()
    {
        DigitAspect = m_DigitAspect,
        GlyphSpacing = m_GlyphSpacing,
        DigitGap = m_DigitGap,
        ColonWidth = m_ColonWidth,
        NarrowOne = m_NarrowOne,
        Thickness = m_Thickness,
        ThicknessH = m_ThicknessH,
        Gap = m_Gap,
        Bevel = m_Bevel,
        ColonTop = m_ColonTop,
        ColonBottom = m_ColonBottom,
        ColonDot = m_ColonDot,
    };

    /// <summary>The shapes of the last paint, lit and ghost, in drawing order.</summary>
    public IReadOnlyList<SegmentShape> Shapes => _shapes;

    /// <summary>
    /// When the property is missing, ghost colour and thickness keep their present value, while the
    /// settings below them return to their defaults.
    /// </summary>
    protected override void OnCustomStyleResolved()
    {
        if (TryGetCustomProperty(s_GhostColorProperty, out Color ghost))
            m_GhostColor = ghost;
        if (TryGetCustomProperty(s_ThicknessProperty, out float thickness))
            m_Thickness = Math.Clamp(thickness, 0.03f, 0.45f);
        // The lower limit of 0.03 keeps a given value above 0, so it can't be confused with the
        // unset mark -1.
        m_ThicknessH = TryGetCustomProperty(s_ThicknessHProperty, out float th) ? Math.Clamp(th, 0.03f, 0.45f) : -1f;
        m_Gap = TryGetCustomProperty(s_GapProperty, out float gap) ? Math.Clamp(gap, 0f, 1f) : DefaultGap;
        // The style gives a number: above 0.5 means pointed segments, anything lower plain
        // rectangles. A missing property counts as on.
        m_Bevel = !TryGetCustomProperty(s_BevelProperty, out float bevel) || bevel > 0.5f;
        m_ColonTop = TryGetCustomProperty(s_ColonTopProperty, out float ct) ? Math.Clamp(ct, 0f, 1f) : DefaultColonTop;
        m_ColonBottom = TryGetCustomProperty(s_ColonBottomProperty, out float cb) ? Math.Clamp(cb, 0f, 1f) : DefaultColonBottom;
        m_ColonDot = TryGetCustomProperty(s_ColonDotProperty, out float dot) ? Math.Clamp(dot, 0.02f, 0.5f) : -1f;
        MarkDirtyRepaint();
    }

    /// <summary>Lays the text out into <see cref="Shapes"/> for the current box.</summary>
    public void BuildShapes()
    {
        // Build only appends, and adds nothing for empty text or a box without size, so old shapes
        // would stay without this.
        _shapes.Clear();
        // At the defaults "0:0" is 0.56 + 0.32 + 0.22 + 0.32 + 0.56 = 1.98 glyph heights wide. In
        // a box 99 wide and 100 high it would need 198, so the glyph height drops to 50.
        SevenSegmentGeometry.Build(m_Text, ShapeStyle, ContentRect, _shapes);
    }

    private void Draw(Painter2D p)
    {
        // Rebuilt on each paint, so the shapes follow the current content box as well as the
        // settings.
        BuildShapes();
        var lit = ResolvedStyle.Color;
        // An alpha of 1 gives about 0.004 and still draws ghosts; 0 does not.
        bool ghosts = m_GhostColor.A / 255f > 0.001f;
        foreach (var shape in _shapes)
        {
            // Skipped ghosts are still listed in Shapes.
            if (!shape.Lit && !ghosts)
                continue;
            p.FillColor = shape.Lit ? lit : m_GhostColor;
            p.BeginPath();
            p.MoveTo(shape.P0);
            // Stops at Count because a rectangle leaves P4 and P5 at (0, 0); running to 6 would
            // drag its outline to the origin.
            for (int i = 1; i < shape.Count; i++)
                p.LineTo(shape[i]);
            p.ClosePath();
            p.Fill();
        }
    }
}
