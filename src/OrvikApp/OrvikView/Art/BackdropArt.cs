using System.Numerics;
using OrvikApp.Art;

namespace Orvik.UI;

/// <summary>
/// The backdrop "photo": a casino hall out of focus behind the wheel. The outer 300 units on each
/// side hold only upright shapes (columns, machines, light shafts), so they survive being stretched
/// sideways on wide screens; the round lights of the bokeh stay in the middle.
/// </summary>
internal static class BackdropArt
{
    public const int Width = 1600;
    public const int Height = 900;
    private const float Unit = Width / 1280f;   // image pixels per design unit

    public static ArtCanvas Photo()
    {
        var cv = new ArtCanvas(Width, Height);
        var rnd = new Random(20241);
        float side = 300f * Unit;

        // The hall: violet ceiling, plum walls, a dark floor.
        cv.Shade(p =>
        {
            float t = p.Y / Height;
            var col = t < 0.62f
                ? ArtColor.Ramp(ArtColor.Hex(0x170a2c), ArtColor.Hex(0x3a0d34), ArtColor.Hex(0x4a0f2a), t / 0.62f)
                : ArtColor.Lerp(ArtColor.Hex(0x3a0c22), ArtColor.Hex(0x07030a), MathF.Sqrt((t - 0.62f) / 0.38f));
            return col.Premul();
        });
        // Warm light from the hall's centre behind the wheel, and a softer one from the ceiling.
        var centre = new Vector2(Width / 2f, Height * 0.4f);
        cv.Shade(p =>
        {
            var q = (p - centre) / new Vector2(Width * 0.42f, Height * 0.55f);
            float g = MathF.Pow(MathF.Max(0f, 1f - q.Length()), 1.8f);
            return ArtColor.Lerp(ArtColor.Hex(0xb0302a), ArtColor.Hex(0xffb050), g).Premul(g * 0.55f);
        });
        cv.Shade(p =>
        {
            var q = (p - new Vector2(Width / 2f, -Height * 0.1f)) / new Vector2(Width * 0.6f, Height * 0.45f);
            float g = MathF.Pow(MathF.Max(0f, 1f - q.Length()), 2f);
            return ArtColor.Hex(0xffd890).Premul(g * 0.35f);
        });
        // Ceiling light strips.
        foreach (float y in (ReadOnlySpan<float>)[0.05f, 0.11f, 0.16f])
        {
            float yy = y * Height;
            cv.Shade(p =>
            {
                float d = MathF.Abs(p.Y - yy);
                float line = MathF.Exp(-d * d / (2f * 3f * 3f)) * 0.5f + MathF.Exp(-d * d / (2f * 18f * 18f)) * 0.18f;
                float fade = 1f - MathF.Abs(p.X / Width - 0.5f) * 0.8f;
                return ArtColor.Hex(0xffcf7a).Premul(line * fade * (1.2f - y * 3f));
            });
        }

        // Velvet drapes down both sides, their inner edges swept back: upright folds stretch well.
        Drape(cv, left: true, side);
        Drape(cv, left: false, side);

        // Bokeh: out-of-focus lamps, only where nothing gets stretched.
        for (int i = 0; i < 170; i++)
        {
            float r = (6f + MathF.Pow(rnd.NextSingle(), 2.2f) * 46f) * Unit;
            float x = side + r + rnd.NextSingle() * (Width - 2 * side - 2 * r);
            float y = MathF.Pow(rnd.NextSingle(), 1.4f) * Height * 0.7f;
            float hue = rnd.NextSingle();
            var col = hue < 0.55f ? ArtColor.Lerp(ArtColor.Hex(0xffb040), ArtColor.Hex(0xfff0c0), rnd.NextSingle())
                : hue < 0.8f ? ArtColor.Lerp(ArtColor.Hex(0xff5a6a), ArtColor.Hex(0xff9ab0), rnd.NextSingle())
                : hue < 0.93f ? ArtColor.Hex(0xa070ff)
                : ArtColor.Hex(0x60d0ff);
            float alpha = 0.08f + rnd.NextSingle() * 0.26f;
            float soft = 0.1f + rnd.NextSingle() * 0.5f;
            Bokeh(cv, new Vector2(x, y), r, col, alpha, soft);
        }

        Valance(cv);

        // A polished floor catching the lights.
        cv.Shade(p =>
        {
            if (p.Y < Height * 0.64f)
                return Vector4.Zero;
            float t = (p.Y - Height * 0.64f) / (Height * 0.36f);
            float streak = 0.5f + 0.5f * MathF.Sin(p.X / Width * 37f) * MathF.Sin(p.X / Width * 11f + 1.3f);
            float g = (1f - t) * 0.14f * streak;
            return ArtColor.Hex(0xff9a60).Premul(g);
        });
        // A little grain, as a photograph has, and a vignette top and bottom.
        cv.Shade(p =>
        {
            float n = Sdf.Hash(MathF.Floor(p.X / 2f), MathF.Floor(p.Y)) - 0.5f;
            return n > 0 ? new ArtColor(1, 1, 1).Premul(n * 0.05f) : new ArtColor(0, 0, 0).Premul(-n * 0.07f);
        });
        cv.Multiply(p =>
        {
            float t = p.Y / Height;
            return 0.72f + 0.28f * Sdf.Smoothstep(0f, 0.18f, t) * Sdf.Smoothstep(1f, 0.8f, t);
        });
        return cv;
    }

    private static void Drape(ArtCanvas cv, bool left, float side)
    {
        int x0 = left ? 0 : (int)(Width - side), x1 = left ? (int)side : Width;
        using var limits = cv.Within(x0, 0, x1, Height);
        cv.Shade(p =>
        {
            // Distance in from the outer edge, in design units.
            float u = (left ? p.X : Width - p.X) / Unit;
            float t = p.Y / Height;
            // The inner edge: at the middle's border up top, gathered back to 215 units lower down.
            float edge = 298f - 95f * Sdf.Smoothstep(0.05f, 0.62f, t) + 40f * Sdf.Smoothstep(0.62f, 1f, t);
            float cover = Sdf.Cover((u - edge) * Unit, 3f * Unit);
            if (cover <= 0f)
                return Vector4.Zero;
            // Folds: two waves of different width, pinched where the drape is gathered.
            float gather = 1f + 1.2f * Sdf.Smoothstep(0.25f, 0.62f, t) * (1f - Sdf.Smoothstep(0.62f, 0.9f, t));
            float fold = 0.5f + 0.35f * MathF.Cos(u / 19f * gather) + 0.15f * MathF.Cos(u / 7.3f * gather + 1.7f);
            var col = ArtColor.Lerp(ArtColor.Hex(0x2a0310), ArtColor.Hex(0x9a1430), fold * fold);
            // Light from the stage falls on the inner folds; the outer ones sink into shadow.
            col = col.Scale(0.45f + 0.75f * Sdf.Smoothstep(0f, edge, u));
            float shadowEdge = Sdf.Smoothstep(edge - 30f, edge, u) * 0.35f;
            col = col.Scale(1f - shadowEdge);
            return col.Premul(cover);
        });
    }

    private static void Valance(ArtCanvas cv)
    {
        float depth = 58f * Unit;
        using var limits = cv.Within(0, 0, Width, (int)(depth + 40 * Unit));
        cv.Shade(p =>
        {
            // Scallops hanging from the top, trimmed with a gold fringe.
            float x = p.X / Unit;
            float swag = MathF.Abs(MathF.Sin(x / 1280f * MathF.PI * 9f));
            float bottom = depth - 18f * Unit * (1f - swag);
            float cover = Sdf.Cover(p.Y - bottom, 2f);
            var acc = new ArtColor(0, 0, 0).Premul(Sdf.Cover(p.Y - bottom - 14f * Unit, 16f * Unit) * 0.45f);
            if (cover > 0f)
            {
                float fold = 0.5f + 0.5f * MathF.Cos(x / 11f);
                var col = ArtColor.Lerp(ArtColor.Hex(0x3a0616), ArtColor.Hex(0xa01a38), fold * (0.5f + 0.5f * p.Y / bottom));
                acc = ArtCanvas.Over(col.Premul(cover), acc);
            }
            float fringe = Sdf.Cover(MathF.Abs(p.Y - bottom + 4f * Unit) - 4f * Unit, 2f);
            float tassel = (MathF.Abs(((x / 6f) % 1f + 1f) % 1f - 0.5f) < 0.3f ? 1f : 0.6f);
            acc = ArtCanvas.Over(Metal.Gold(0.5f + 0.4f * tassel).Premul(fringe), acc);
            return acc;
        });
    }

    private static void Bokeh(ArtCanvas cv, Vector2 c, float r, ArtColor col, float alpha, float soft)
    {
        int x0 = (int)(c.X - r - 2), x1 = (int)(c.X + r + 3), y0 = (int)(c.Y - r - 2), y1 = (int)(c.Y + r + 3);
        using var limits = cv.Within(x0, y0, x1, y1);
        cv.Shade(p =>
        {
            float d = Vector2.Distance(p, c) / r;
            if (d >= 1.02f)
                return Vector4.Zero;
            float edge = Sdf.Smoothstep(1f, 1f - soft, d);
            float rim = Sdf.Smoothstep(0.7f, 0.97f, d) * (1f - soft) * 0.6f;
            return col.Premul(alpha * edge * (0.75f + rim));
        });
    }
}
