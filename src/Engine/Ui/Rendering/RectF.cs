/*
 * Immutable rectangle arithmetic, from which recorded draws get their screen bounds. Only the
 * corner and size are stored; right and bottom are computed, and operations return a new value.
 * Sizes are not validated, so a negative width or height is possible and counts as empty.
 */
using System.Numerics;

namespace Engine.Ui.Rendering;

/// <summary>An axis-aligned rectangle: top-left corner plus size, y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Empty = default;

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public static RectF FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);

    /// <summary>Inclusive of the top/left edge, exclusive of the bottom/right one.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    public RectF Intersect(in RectF other)
    {
        float l = MathF.Max(Left, other.Left), t = MathF.Max(Top, other.Top);
        float r = MathF.Min(Right, other.Right), b = MathF.Min(Bottom, other.Bottom);
        // Rectangles that merely touch count as disjoint. The result then has zero size instead of
        // a negative one: (0,0,10,10) with (20,5,10,10) gives (20,5,0,0).
        return r <= l || b <= t ? new RectF(l, t, 0, 0) : FromEdges(l, t, r, b);
    }

    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);

    /// <summary>
    /// A negative amount shrinks, and can overshoot: width 4 with -3 becomes -2, which IsEmpty
    /// reports.
    /// </summary>
    public RectF Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);

    /// <summary>The axis-aligned bounds of this rectangle after <paramref name="m"/>.</summary>
    public RectF Transform(in Matrix3x2 m)
    {
        // Without rotation, skew or mirroring, scaling the corner and size is enough. Negative
        // scales are excluded because they would produce a negative size.
        if (m.M12 == 0f && m.M21 == 0f && m.M11 >= 0f && m.M22 >= 0f)
            return new RectF(X * m.M11 + m.M31, Y * m.M22 + m.M32, Width * m.M11, Height * m.M22);
        // Otherwise any corner may end up outermost, so all four are mapped: a quarter turn taking
        // (x,y) to (-y,x) turns (0,0,4,2) into (-2,0,2,4).
        var a = Vector2.Transform(new Vector2(Left, Top), m);
        var b = Vector2.Transform(new Vector2(Right, Top), m);
        var c = Vector2.Transform(new Vector2(Right, Bottom), m);
        var d = Vector2.Transform(new Vector2(Left, Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromEdges(min.X, min.Y, max.X, max.Y);
    }
}
