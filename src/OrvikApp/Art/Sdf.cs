using System.Numerics;

namespace OrvikApp.Art;

/// <summary>Signed distances (negative inside, pixels) of the shapes artwork is built from, and the helpers that soften them.</summary>
internal static class Sdf
{
    /// <summary>Coverage of a shape at a pixel from its signed distance: an edge <paramref name="softness"/> pixels wide.</summary>
    public static float Cover(float distance, float softness = 1f) => Math.Clamp(0.5f - distance / MathF.Max(softness, 1e-4f), 0f, 1f);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>The band between two radii around <paramref name="c"/>.</summary>
    public static float Ring(Vector2 p, Vector2 c, float inner, float outer)
    {
        float d = Vector2.Distance(p, c);
        return MathF.Max(inner - d, d - outer);
    }

    /// <summary>The outline of any shape, <paramref name="width"/> wide, centred on its edge.</summary>
    public static float Ring(float d, float width) => MathF.Abs(d) - width / 2f;

    /// <summary>A box of half size <paramref name="half"/> around <paramref name="c"/> with rounded corners.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke <paramref name="width"/> wide from a to b with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - width / 2f;
    }

    /// <summary>Any simple polygon, vertices in order (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// A regular star of <paramref name="points"/> tips: outer radius <paramref name="outer"/>, the
    /// valleys at <paramref name="inner"/>; the first tip points at <paramref name="rotationDegrees"/>
    /// (clockwise from three o'clock, so -90 is up).
    /// </summary>
    public static float Star(Vector2 p, Vector2 c, int points, float outer, float inner, float rotationDegrees = -90f)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X) - rotationDegrees * MathF.PI / 180f;
        float sector = MathF.PI * 2f / points;
        a = ((a % sector) + sector) % sector;
        if (a > sector / 2f)
            a = sector - a;
        var local = new Vector2(MathF.Cos(a), MathF.Sin(a)) * q.Length();
        var tip = new Vector2(outer, 0);
        var valley = new Vector2(MathF.Cos(sector / 2f), MathF.Sin(sector / 2f)) * inner;
        // Distance to the edge tip-valley of the folded sector, signed by which side of it the point is.
        var e = valley - tip;
        var w = local - tip;
        float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float dist = (w - e * t).Length();
        float cross = e.X * w.Y - e.Y * w.X;
        return cross > 0 ? -dist : dist;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    public static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A soft radial falloff: 1 at the centre, 0 at the radius.</summary>
    public static float Glow(Vector2 p, Vector2 c, float radius, float power = 2f)
    {
        float t = 1f - Math.Clamp(Vector2.Distance(p, c) / radius, 0f, 1f);
        return MathF.Pow(t, power);
    }

    public static Vector2 Rotate(Vector2 p, Vector2 centre, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        var d = p - centre;
        return centre + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    /// <summary>Angle of p around c in 0..2π, clockwise from twelve o'clock (y grows downwards).</summary>
    public static float ClockAngle(Vector2 p, Vector2 c)
    {
        float a = MathF.Atan2(p.X - c.X, -(p.Y - c.Y));
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Cheap deterministic hash noise in 0..1: grain.</summary>
    public static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
