using System.Numerics;

namespace Engine.Ui.Rendering;

/// <summary>
/// One recorded draw. <see cref="Rect"/> is in the space of <see cref="Transform"/>;
/// <see cref="ScreenBounds"/> is its axis-aligned box in screen pixels. <see cref="Color"/> is the
/// fill, tint or text colour (for triangles the first vertex's) before opacity.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    RectF Rect,
    RectF ScreenBounds,
    Color Color,
    float Opacity,
    Matrix3x2 Transform,
    string? Text,
    Texture? Texture,
    int VertexCount,
    float CornerRadius,
    float BorderWidth,
    Color BorderColor);
