using System.Numerics;

namespace Orvik.UI;

/// <summary>Signed distances (negative inside, pixels) and smooth edges for the art's shapes.</summary>
internal static class Sdf
{
    /// <summary>Coverage of a shape at a pixel from its signed distance: a one-pixel smooth edge.</summary>
    public static float Cover(float distance, float softness = 1f) => Math.Clamp(0.5f - distance / MathF.Max(softness, 1e-4f), 0f, 1f);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float inner, float outer)
    {
        float d = Vector2.Distance(p, c);
        return MathF.Max(inner - d, d - outer);
    }

    /// <summary>A rounded box given by its centre, half size and corner radius.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A simple polygon (any winding).</summary>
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

    /// <summary>A star of <paramref name="points"/> spikes: outer radius r, inner radius ri.</summary>
    public static float Star(Vector2 p, Vector2 c, int points, float r, float ri, float rotationDegrees = -90f)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X) - rotationDegrees * MathF.PI / 180f;
        float sector = MathF.PI * 2f / points;
        a = ((a % sector) + sector) % sector;
        if (a > sector / 2f)
            a = sector - a;
        var local = new Vector2(MathF.Cos(a), MathF.Sin(a)) * q.Length();
        var tip = new Vector2(r, 0);
        var valley = new Vector2(MathF.Cos(sector / 2f), MathF.Sin(sector / 2f)) * ri;
        // Distance to the edge tip-valley, signed by which side of it the point is.
        var e = valley - tip;
        var w = local - tip;
        float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float dist = (w - e * t).Length();
        float cross = e.X * w.Y - e.Y * w.X;
        return cross > 0 ? -dist : dist;
    }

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

    /// <summary>Cheap deterministic hash noise in 0..1.</summary>
    public static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
