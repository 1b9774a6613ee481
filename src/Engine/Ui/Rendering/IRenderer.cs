using System.Numerics;

namespace Engine.Ui.Rendering;

/// <summary>
/// What the UI needs from a backend. The UI calls <see cref="Begin"/>, then for each element sets
/// the transform and opacity and issues draws, then <see cref="End"/>.
/// <list type="bullet">
/// <item>Coordinates of every draw are in the space of the current transform, which maps to screen
/// pixels (origin top-left, y down). Opacity (0..1) multiplies the alpha of every colour and tint.</item>
/// <item>Textures (images and glyph atlases) are managed RGBA8; upload on first sight, re-upload when
/// <see cref="Texture.Version"/> changes (an atlas grows when new glyphs are baked). A texture with a
/// <see cref="Texture.Page"/> is a region of that page: draw it from the page, its source mapped by
/// <see cref="Texture.MapToPage"/>.</item>
/// <item>Text: draw each <see cref="GlyphQuad"/> of the run: <c>Source</c> from <c>run.Atlas.Texture</c>
/// onto <c>origin + Dest</c>, tinted with the colour. When the transform has no rotation, place the
/// quads at <c>round(T(origin)) + scale * Dest</c>: the quads sit on whole atlas pixels relative to the
/// origin and the atlas is baked for the layer's scale, so glyphs land 1:1 on screen pixels.</item>
/// <item>Triangles come in any winding; do not cull.</item>
/// <item>Clip rectangles are in screen pixels and already intersected with the enclosing clip.</item>
/// </list>
/// </summary>
public interface IRenderer
{
    void Begin(int screenWidth, int screenHeight);

    void End();

    void SetTransform(in Matrix3x2 transform);

    void SetOpacity(float opacity);

    /// <summary>
    /// A filled rectangle with rounded corners (radius 0 = square, at most half the shorter side) and a
    /// border of <paramref name="borderWidth"/> drawn inside the rectangle (0 = none). The fill may be
    /// transparent while the border is not.
    /// </summary>
    void FillRect(in RectF rect, Color fill, float cornerRadius, float borderWidth, Color borderColor);

    /// <summary>The <paramref name="source"/> pixels of the texture stretched onto <paramref name="dest"/>.</summary>
    void DrawImage(Texture texture, in RectF source, in RectF dest, Color tint);

    void DrawText(TextRun run, Vector2 origin, Color color);

    /// <summary>A list of triangles, three vertices each.</summary>
    void DrawTriangles(ReadOnlySpan<UiVertex> vertices);

    void PushClip(in RectF screenRect);

    void PopClip();
}
