/*
 * Turns a symbol number and a size into a distance function that a shader can call for each pixel.
 * Shape captures the centre and radius in a closure, and that closure combines the Sdf primitives
 * or calls one of the private outline builders. Results keep the Sdf convention, negative inside
 * and in pixels, so they can go straight into Sdf.Cover. Nothing is stored between calls.
 */
using System.Numerics;

namespace OrvikApp.Art;

/// <summary>Twelve simple picture symbols (star, heart, diamond, ... cross), each a distance function.</summary>
internal static class Symbols
{
    /// <summary>
    /// Indexes wrap, so 14 gives the diamond of index 2; 11 and negative remainders land in the
    /// last arm, the cross. Sizes scale with r except the cross's corner radius, which stays 4
    /// pixels.
    /// </summary>
    public static Func<Vector2, float> Shape(int index, Vector2 c, float r) => (index % 12) switch
    {
        0 => p => Sdf.Star(p, c, 5, r, r * 0.45f),
        1 => p => Heart(p, c, r),
        2 => p => Poly(p, c, r, 4, 0, 0.75f),
        3 => p => Sdf.Union(Sdf.Ring(Sdf.Circle(p, c, r * 0.8f), r * 0.3f), Sdf.Circle(p, c, r * 0.25f)),
        4 => p => Poly(p, c + new Vector2(0, r * 0.15f), r * 1.1f, 3, -MathF.PI / 2, 1f),
        5 => p => Sdf.Subtract(Sdf.Circle(p, c, r * 0.95f), Sdf.Circle(p, c + new Vector2(r * 0.45f, -r * 0.25f), r * 0.8f)),
        6 => p => Bolt(p, c, r),
        7 => p => Clover(p, c, r),
        8 => p => Crown(p, c, r),
        9 => p => Sdf.Star(p, c, 4, r * 1.05f, r * 0.3f),
        10 => p => Poly(p, c, r, 6, 0, 1f),
        _ => p => Sdf.Union(Sdf.Box(p, c, new Vector2(r * 0.28f, r * 0.95f), 4), Sdf.Box(p, c, new Vector2(r * 0.95f, r * 0.28f), 4)),
    };

    /// <summary>
    /// Corners lie on an ellipse whose x radius alone is squashed: 4 sides at 0.75 reach 0.75r
    /// sideways and r up and down. As y grows downwards, a rotation of -π/2 puts the first corner
    /// on top.
    /// </summary>
    private static float Poly(Vector2 p, Vector2 c, float r, int sides, float rotation, float squash)
    {
        Span<Vector2> v = stackalloc Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = rotation + i * MathF.Tau / sides;
            v[i] = c + new Vector2(MathF.Cos(a) * r * squash, MathF.Sin(a) * r);
        }
        return Sdf.Polygon(p, v);
    }

    private static float Heart(Vector2 p, Vector2 c, float r)
    {
        float lobes = Sdf.Union(Sdf.Circle(p, c + new Vector2(-r * 0.45f, -r * 0.3f), r * 0.5f), Sdf.Circle(p, c + new Vector2(r * 0.45f, -r * 0.3f), r * 0.5f));
        // The triangle's upper corners at 0.93r fall almost on the lobes' edge, which keeps the
        // heart's sides free of a visible step.
        Span<Vector2> tip = stackalloc Vector2[] { new(c.X - r * 0.93f, c.Y - r * 0.15f), new(c.X + r * 0.93f, c.Y - r * 0.15f), new(c.X, c.Y + r * 0.95f) };
        return Sdf.Union(lobes, Sdf.Polygon(p, tip));
    }

    private static float Bolt(Vector2 p, Vector2 c, float r)
    {
        // Corners must stay in outline order, because Polygon joins neighbours and closes last to
        // first.
        Span<Vector2> v = stackalloc Vector2[]
        {
            new(c.X + r * 0.2f, c.Y - r), new(c.X - r * 0.6f, c.Y + r * 0.15f), new(c.X - r * 0.05f, c.Y + r * 0.15f),
            new(c.X - r * 0.25f, c.Y + r), new(c.X + r * 0.6f, c.Y - r * 0.2f), new(c.X + r * 0.05f, c.Y - r * 0.2f),
        };
        return Sdf.Polygon(p, v);
    }

    private static float Clover(Vector2 p, Vector2 c, float r)
    {
        float d = Sdf.Circle(p, c + new Vector2(0, -r * 0.45f), r * 0.42f);
        d = Sdf.Union(d, Sdf.Circle(p, c + new Vector2(-r * 0.45f, r * 0.1f), r * 0.42f));
        d = Sdf.Union(d, Sdf.Circle(p, c + new Vector2(r * 0.45f, r * 0.1f), r * 0.42f));
        // The side leaves stop 0.06r short of each other, and the stem, starting at the centre,
        // fills that gap.
        return Sdf.Union(d, Sdf.Segment(p, c, c + new Vector2(r * 0.15f, r), r * 0.2f));
    }

    private static float Crown(Vector2 p, Vector2 c, float r)
    {
        Span<Vector2> v = stackalloc Vector2[]
        {
            new(c.X - r, c.Y + r * 0.6f), new(c.X - r, c.Y - r * 0.6f), new(c.X - r * 0.5f, c.Y),
            new(c.X, c.Y - r * 0.85f), new(c.X + r * 0.5f, c.Y), new(c.X + r, c.Y - r * 0.6f), new(c.X + r, c.Y + r * 0.6f),
        };
        return Sdf.Polygon(p, v);
    }
}
