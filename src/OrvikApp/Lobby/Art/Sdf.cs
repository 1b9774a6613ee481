using System.Numerics;

namespace OrvikApp.Dash.Art;

/// <summary>Signed distances (negative inside) of the shapes the artwork is built from.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A box of half size <paramref name="half"/> around <paramref name="c"/> with rounded corners.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width <paramref name="width"/> from a to b with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - width / 2f;
    }

    /// <summary>Any simple polygon, vertices in order.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The outline of a shape, <paramref name="width"/> wide, centred on its edge.</summary>
    public static float Ring(float d, float width) => MathF.Abs(d) - width / 2f;

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static float Star(Vector2 p, Vector2 c, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    /// <summary>Angle of p around c in 0..2π, clockwise from twelve o'clock (y grows downwards).</summary>
    public static float ClockAngle(Vector2 p, Vector2 c)
    {
        float a = MathF.Atan2(p.X - c.X, -(p.Y - c.Y));
        return a < 0 ? a + MathF.Tau : a;
    }
}
