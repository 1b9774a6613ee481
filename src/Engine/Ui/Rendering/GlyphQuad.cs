namespace Engine.Ui.Rendering;

/// <summary>
/// One glyph of a <see cref="TextRun"/>: <see cref="Dest"/> in the run's local units relative to its
/// origin, <see cref="Source"/> in pixels of the atlas texture.
/// </summary>
public readonly record struct GlyphQuad(RectF Dest, RectF Source);
