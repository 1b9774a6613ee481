using System.Numerics;

namespace Orvik.UI;

/// <summary>One filled polygon of a seven-segment text: a hexagon (6 corners) or a rectangle (4).</summary>
public readonly record struct SegmentShape(int Count, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 P4, Vector2 P5, bool Lit)
{
    public Vector2 this[int i] => i switch
    {
        0 => P0,
        1 => P1,
        2 => P2,
        3 => P3,
        4 => P4,
        5 => P5,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    public static SegmentShape Rect(float x, float y, float w, float h, bool lit) =>
        new(4, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), default, default, lit);

    /// <summary>A horizontal segment from x0 to x1 on the line yc, pointed at both ends.</summary>
    public static SegmentShape Horizontal(float x0, float x1, float yc, float t, bool lit)
    {
        float h = t / 2f;
        return new(6, new(x0, yc), new(x0 + h, yc - h), new(x1 - h, yc - h), new(x1, yc), new(x1 - h, yc + h), new(x0 + h, yc + h), lit);
    }

    /// <summary>A vertical segment from y0 to y1 on the line xc, pointed at both ends.</summary>
    public static SegmentShape Vertical(float xc, float y0, float y1, float t, bool lit)
    {
        float h = t / 2f;
        return new(6, new(xc, y0), new(xc + h, y0 + h), new(xc + h, y1 - h), new(xc, y1), new(xc - h, y1 - h), new(xc - h, y0 + h), lit);
    }
}
