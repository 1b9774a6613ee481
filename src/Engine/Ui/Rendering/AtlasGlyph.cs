namespace Engine.Ui.Rendering;

/// <summary>
/// A baked glyph: <see cref="Source"/> in atlas pixels (empty for blanks), the bitmap's offset from
/// the pen on the baseline in whole pixels (y down), and the advance in pixels at the atlas size.
/// </summary>
public readonly record struct AtlasGlyph(RectF Source, int OffsetX, int OffsetY, float Advance);
