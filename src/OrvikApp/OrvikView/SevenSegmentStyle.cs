namespace Orvik.UI;

/// <summary>
/// The shape settings of a seven-segment text. Lengths are fractions of the glyph height, except
/// that widths and spacings of glyphs are too (the text is one scalable drawing).
/// </summary>
public readonly record struct SevenSegmentStyle
{
    public float DigitAspect { get; init; }
    public float GlyphSpacing { get; init; }

    /// <summary>Spacing between two digits; negative means: the glyph spacing.</summary>
    public float DigitGap { get; init; }
    public float ColonWidth { get; init; }
    public bool NarrowOne { get; init; }
    public float Thickness { get; init; }

    /// <summary>Height of horizontal segments; 0 or less means: the thickness.</summary>
    public float ThicknessH { get; init; }
    public float Gap { get; init; }
    public bool Bevel { get; init; }
    public float ColonTop { get; init; }
    public float ColonBottom { get; init; }

    /// <summary>Height of a colon dot; 0 or less derives it from the horizontal thickness.</summary>
    public float ColonDot { get; init; }

    public static SevenSegmentStyle Default => new()
    {
        DigitAspect = 0.56f,
        GlyphSpacing = 0.32f,
        DigitGap = -1f,
        ColonWidth = 0.22f,
        NarrowOne = false,
        Thickness = 0.13f,
        ThicknessH = -1f,
        Gap = 0.18f,
        Bevel = true,
        ColonTop = 0.3f,
        ColonBottom = 0.7f,
        ColonDot = -1f,
    };

    public float EffectiveThicknessH => ThicknessH > 0 ? ThicknessH : Thickness;
}
