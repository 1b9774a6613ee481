using System.Numerics;

namespace Engine.Ui.Rendering;

/// <summary>
/// What the UI needs from a backend. The UI calls <see cref="Begin"/>, then for each element sets
/// the transform and opacity and issues draws, then <see cref="End"/>.
/// <list type="bullet">
/// <item>Coordinates of every draw are in the space of the current transform, which maps to screen
/// pixels (origin top-left, y down). Opacity (0..1) multiplies the alpha of every colour and tint.</item>
/// <item>Textures (images and glyph atlases) are managed RGBA8; upload on first sight, re-upload when
/// <see cref="Texture.Version"/> changes (an atlas grows when new glyphs are baked).</item>
/// <item>Text: draw each <see cref="GlyphQuad"/> of the run from <c>run.Atlas.Texture</c>, tinted with
/// the colour, offset by the origin. Round the transformed origin to whole pixels; quads already sit on
/// whole atlas pixels relative to it, so glyphs stay crisp.</item>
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

    /// <summary>A filled rectangle with rounded corners (radius 0 = square) and an inner border.</summary>
    void FillRect(in RectF rect, Color fill, float cornerRadius, float borderWidth, Color borderColor);

    /// <summary>The <paramref name="source"/> pixels of the texture stretched onto <paramref name="dest"/>.</summary>
    void DrawImage(Texture texture, in RectF source, in RectF dest, Color tint);

    void DrawText(TextRun run, Vector2 origin, Color color);

    /// <summary>A list of triangles, three vertices each.</summary>
    void DrawTriangles(ReadOnlySpan<UiVertex> vertices);

    void PushClip(in RectF screenRect);

    void PopClip();
}
