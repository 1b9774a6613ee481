using System.Numerics;
using Engine.Ui.Text;

namespace Orvik.UI;

/// <summary>Panels, buttons, board tiles, the timer bezel, the deck and the sparkles of the stage.</summary>
internal static class ControlArt
{
    /// <summary>A rounded panel for nine-slice use: dark glass with a gold frame.</summary>
    public static ArtCanvas Panel()
    {
        const int s = 96;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - 3f, s / 2f - 3f);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 22f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            var fill = Col.Mix(Col.Hex("2a1240", 0.88f), Col.Hex("12061c", 0.9f), p.Y / s);
            var px = Col.P(fill, cover);
            float frame = Sdf.Cover(MathF.Abs(d + 3f) - 2.2f);
            px = Col.Over(Col.P(Col.Gold(0.75f - p.Y / s * 0.4f), frame), px);
            float inner = Sdf.Cover(MathF.Abs(d + 7.5f) - 0.7f) * 0.45f;
            return Col.Over(Col.P(Col.Gold(0.9f), inner), px);
        });
        return cv;
    }

    /// <summary>A sunken value box for nine-slice use.</summary>
    public static ArtCanvas Inset()
    {
        const int s = 64;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - 1.5f, s / 2f - 1.5f);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 12f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            var fill = Col.Mix(Col.Hex("020104", 0.92f), Col.Hex("160a20", 0.9f), p.Y / s);
            var px = Col.P(fill, cover);
            float shadow = Sdf.Smoothstep(12f, 2f, p.Y) * 0.5f;
            px = Col.Over(Col.P(Col.Rgb(0, 0, 0), shadow * cover), px);
            float rim = Sdf.Cover(MathF.Abs(d + 1f) - 0.9f);
            return Col.Over(Col.P(Col.Mix(Col.Hex("7a5a20"), Col.Hex("d8b060"), p.Y / s), rim), px);
        });
        return cv;
    }

    /// <summary>A glossy button face for nine-slice use, lighter on top, with a gold edge.</summary>
    public static ArtCanvas Button(Vector4 top, Vector4 bottom, bool glow)
    {
        const int s = 96;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - 4f, s / 2f - 4f);
        if (glow)
            cv.Shade(p => Col.P(Col.Mix(top, Col.Rgb(1, 1, 1), 0.3f), Sdf.Cover(Sdf.Box(p, c, half + new Vector2(3), 24f), 5f) * 0.8f));
        else
            cv.Shade(p => Col.P(Col.Rgb(0, 0, 0, 0.5f), Sdf.Cover(Sdf.Box(p, c + new Vector2(0, 3), half, 20f), 4f)));
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 20f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            float t = (p.Y - 4f) / (s - 8f);
            var col = Col.Mix(top, bottom, t);
            // Gloss on the upper half.
            float gloss = (1f - Sdf.Smoothstep(0.2f, 0.52f, t)) * 0.32f * Sdf.Cover(Sdf.Box(p, c - new Vector2(0, 18), new Vector2(half.X - 7, 16), 14f), 3f);
            col = Col.Mix(col, Col.Rgb(1, 1, 1), gloss);
            var px = Col.P(col, cover);
            float edge = Sdf.Cover(MathF.Abs(d + 1.5f) - 1.6f);
            return Col.Over(Col.P(Col.Gold(0.85f - t * 0.5f), edge), px);
        });
        return cv;
    }

    /// <summary>A round icon button: dark glass in a gold ring, with the icon drawn by <paramref name="icon"/>.</summary>
    public static ArtCanvas RoundButton(Func<Vector2, float> icon)
    {
        const int s = 112;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        cv.Shade(p => Col.P(Col.Rgb(0, 0, 0, 0.5f), Sdf.Glow(p, c + new Vector2(2, 4), 54f, 1.5f)));
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, 42f, 50f);
            return Col.P(Metal.GoldLit(light), cover);
        });
        cv.Shade(p =>
        {
            float cover = Sdf.Cover(Sdf.Circle(p, c, 43f));
            if (cover <= 0f)
                return Vector4.Zero;
            var col = Col.Mix(Col.Hex("3a1d52"), Col.Hex("12071c"), (p.Y - 13f) / 86f);
            var px = Col.P(col, cover);
            float mark = icon(p - c);
            return Col.Over(Col.P(Col.Mix(Col.Hex("fff3c4"), Col.Hex("e8b84a"), (p.Y - 30f) / 50f), Sdf.Cover(mark)), px);
        });
        return cv;
    }

    /// <summary>The power mark of the exit button.</summary>
    public static float PowerIcon(Vector2 q)
    {
        float ring = MathF.Abs(q.Length() - 20f) - 3.6f;
        float gap = -q.Y - MathF.Abs(q.X) * 1.1f - 2f;   // cut the ring open at the top
        ring = MathF.Max(ring, -MathF.Max(gap, -1e3f) > 0 ? ring : -gap);
        float bar = Sdf.Segment(q, new Vector2(0, -25), new Vector2(0, -4), 3.8f);
        return MathF.Min(ring, bar);
    }

    /// <summary>The "i" of the info button.</summary>
    public static float InfoIcon(Vector2 q)
    {
        float dot = Sdf.Circle(q, new Vector2(0, -17), 5f);
        float stem = Sdf.Box(q, new Vector2(0, 7), new Vector2(4.2f, 14f), 2f);
        float foot = Sdf.Box(q, new Vector2(0, 20), new Vector2(10f, 2.6f), 1.5f);
        float cap = Sdf.Box(q, new Vector2(-3, -5.5f), new Vector2(7f, 2.6f), 1.5f);
        return MathF.Min(MathF.Min(dot, stem), MathF.Min(foot, cap));
    }

    /// <summary>A board tile for number n: its wheel colour, the digit, and a dark well for the stake.</summary>
    public static ArtCanvas Tile(int n, bool green, Font bold)
    {
        const int w = 248, h = 144;
        var cv = new ArtCanvas(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var half = new Vector2(w / 2f - 5f, h / 2f - 5f);
        var baseCol = WheelArt.SectorColours[WheelMath.Mod10(n)];
        var digit = TextMask.Create(bold, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 96);
        // A stake (or the winner's flash) keeps the number's colour and lights a green frame round it.
        if (green)
            cv.Shade(p => Col.P(Col.Hex("5dff8a"), Sdf.Cover(Sdf.Box(p, c, half + new Vector2(3), 26f), 6f) * 0.95f));
        else
            cv.Shade(p => Col.P(Col.Rgb(0, 0, 0, 0.55f), Sdf.Cover(Sdf.Box(p, c + new Vector2(0, 4), half, 22f), 5f)));
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 22f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            float t = (p.Y - 5f) / (h - 10f);
            var col = Col.Mix(Col.Shade(baseCol, green ? 1.35f : 1.2f), Col.Shade(baseCol, green ? 0.8f : 0.62f), t);
            float gloss = (1f - Sdf.Smoothstep(0.05f, 0.45f, t)) * 0.22f;
            col = Col.Mix(col, Col.Rgb(1, 1, 1), gloss);
            var px = Col.P(col, cover);
            // The well for the stake along the bottom.
            float well = Sdf.Box(p, new Vector2(c.X, h - 31f), new Vector2(half.X - 16f, 17f), 14f);
            px = Col.Over(Col.P(green ? Col.Rgb(0.0f, 0.16f, 0.05f, 0.82f) : Col.Rgb(0.02f, 0.01f, 0.03f, 0.72f), Sdf.Cover(well)), px);
            float frame = green ? Sdf.Cover(MathF.Abs(d + 4f) - 4.2f) : Sdf.Cover(MathF.Abs(d + 2.5f) - 2.6f);
            px = Col.Over(Col.P(green ? Col.Mix(Col.Hex("f0fff0"), Col.Hex("38f070"), MathF.Abs(d + 4f) / 4.2f) : Col.Gold(0.85f - t * 0.45f), frame), px);
            var dc = new Vector2(c.X, 50f);
            px = Col.Over(Col.P(Col.Rgb(0, 0, 0, 0.6f), digit.SampleOutline(p, dc + new Vector2(2, 3), 60f, 4f)), px);
            px = Col.Over(Col.P(Col.Hex("2a0c00"), digit.SampleOutline(p, dc, 60f, 5f)), px);
            float face = digit.SampleAt(p, dc, 60f);
            px = Col.Over(Col.P(Col.Mix(Col.Hex("fffdf0"), Col.Hex("ffd45a"), (p.Y - 22f) / 56f), face), px);
            return px;
        });
        return cv;
    }

    /// <summary>Sparkles over a tile; the four frames scatter them differently.</summary>
    public static ArtCanvas Glitter(int frame)
    {
        const int w = 248, h = 144;
        var cv = new ArtCanvas(w, h);
        var rnd = new Random(97 + frame * 31);
        var stars = new (Vector2 C, float R)[6];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = (new Vector2(20 + rnd.NextSingle() * (w - 40), 14 + rnd.NextSingle() * (h - 28)), 7f + rnd.NextSingle() * 11f);
        cv.Shade(p =>
        {
            var acc = Vector4.Zero;
            foreach (var (sc, sr) in stars)
            {
                if (MathF.Abs(p.X - sc.X) > sr * 1.6f || MathF.Abs(p.Y - sc.Y) > sr * 1.6f)
                    continue;
                acc = Col.Over(Col.P(Col.Hex("fff6c0"), Sdf.Glow(p, sc, sr * 1.5f, 2.4f) * 0.7f), acc);
                acc = Col.Over(Col.P(Col.Rgb(1, 1, 1), Sdf.Cover(Sdf.Star(p, sc, 4, sr, sr * 0.16f, 0f))), acc);
            }
            return acc;
        });
        return cv;
    }

    /// <summary>A four-pointed twinkle with its halo.</summary>
    public static ArtCanvas Twinkle()
    {
        const int s = 64;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        cv.Shade(p => Col.P(Col.Hex("ffe9a8"), Sdf.Glow(p, c, 30f, 2.2f) * 0.75f));
        cv.Shade(p => Col.P(Col.Rgb(1, 1, 1), Sdf.Cover(Sdf.Star(p, c, 4, 30f, 3.4f, 0f))));
        cv.Shade(p => Col.P(Col.Rgb(1, 1, 1), Sdf.Cover(Sdf.Star(p, c, 4, 14f, 2.5f, 45f)) * 0.7f));
        return cv;
    }

    /// <summary>The table band along the bottom: a gold rail above dark felt, stretched to any width.</summary>
    public static ArtCanvas Deck()
    {
        const int w = 16, h = 256;
        var cv = new ArtCanvas(w, h);
        cv.Shade(p =>
        {
            if (p.Y < 16f)
            {
                float t = p.Y / 16f * 2f - 1f;
                var n = new System.Numerics.Vector3(0, t, MathF.Sqrt(MathF.Max(0, 1 - t * t)) + 0.1f);
                return Col.P(Metal.GoldLit(Metal.Lit(n, 30f)));
            }
            float u = (p.Y - 16f) / (h - 16f);
            var col = Col.Ramp(Col.Hex("3d0a1c"), Col.Hex("24061a"), Col.Hex("0c0208"), u);
            float shade = Sdf.Smoothstep(30f, 16f, p.Y) * 0.6f;
            col = Col.Shade(col, 1f - shade);
            return Col.P(col, 0.97f);
        });
        return cv;
    }

    /// <summary>The countdown's bezel for nine-slice use: black glass with a red depth and a gold frame.</summary>
    public static ArtCanvas TimerBezel()
    {
        const int s = 96;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - 2f, s / 2f - 2f);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 18f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            var col = Col.Mix(Col.Hex("1c0305"), Col.Hex("050102"), Math.Clamp(-d / 30f, 0f, 1f));
            var px = Col.P(col, cover);
            float frame = Sdf.Cover(MathF.Abs(d + 2.5f) - 2.5f);
            px = Col.Over(Col.P(Col.Gold(0.8f - p.Y / s * 0.45f), frame), px);
            float sheen = Sdf.Smoothstep(s * 0.5f, 8f, p.Y) * 0.07f * cover;
            return Col.Over(Col.P(Col.Rgb(1, 1, 1), sheen), px);
        });
        return cv;
    }

    /// <summary>A pill for the status line, nine-slice.</summary>
    public static ArtCanvas Pill()
    {
        const int w = 96, h = 48;
        var cv = new ArtCanvas(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var half = new Vector2(w / 2f - 2f, h / 2f - 2f);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 22f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            var px = Col.P(Col.Mix(Col.Hex("1a0a24", 0.82f), Col.Hex("0a040e", 0.86f), p.Y / h), cover);
            float frame = Sdf.Cover(MathF.Abs(d + 1.5f) - 1.3f);
            return Col.Over(Col.P(Col.Gold(0.7f), frame), px);
        });
        return cv;
    }

    /// <summary>The game's name in gold letters with a star, for the free space of the left panel.</summary>
    public static ArtCanvas Logo(Font bold)
    {
        const int w = 480, h = 260;
        var cv = new ArtCanvas(w, h);
        var title = TextMask.Create(bold, "ORVIK", 140);
        var sub = TextMask.Create(bold, "WHEEL", 64);
        var tc = new Vector2(w / 2f, 112f);
        var sc = new Vector2(w / 2f, 196f);
        cv.Shade(p =>
        {
            var q = (p - new Vector2(w / 2f, h / 2f)) / new Vector2(w / 2f, h / 2f);
            float g = MathF.Pow(MathF.Max(0f, 1f - q.Length()), 2f);
            return Col.P(Col.Hex("ff9a30"), g * 0.4f);
        });
        cv.Shade(p =>
        {
            var acc = Col.P(Col.Rgb(0, 0, 0, 0.6f), title.SampleOutline(p, tc + new Vector2(4, 6), 92f, 6f));
            acc = Col.Over(Col.P(Col.Hex("3a1a02"), title.SampleOutline(p, tc, 92f, 8f)), acc);
            float face = title.SampleAt(p, tc, 92f);
            if (face > 0f)
            {
                float t = (p.Y - (tc.Y - 46f)) / 92f;
                var gold = Col.Ramp(Col.Hex("fff6c0"), Col.Hex("ffc930"), Col.Hex("b06a00"), t);
                // A bright band across the letters, as polished metal catches a light.
                gold = Col.Mix(gold, Col.Rgb(1, 1, 1), MathF.Exp(-MathF.Pow((t - 0.32f) * 9f, 2f)) * 0.5f);
                acc = Col.Over(Col.P(gold, face), acc);
            }
            acc = Col.Over(Col.P(Col.Hex("2a0c00"), sub.SampleOutline(p, sc, 46f, 5f)), acc);
            acc = Col.Over(Col.P(Col.Mix(Col.Hex("ffffff"), Col.Hex("ffd2dc"), (p.Y - 174f) / 46f), sub.SampleAt(p, sc, 46f)), acc);
            return acc;
        });
        foreach (var (pos, r) in (ReadOnlySpan<(Vector2, float)>)[(new Vector2(42, 40), 22f), (new Vector2(440, 60), 16f), (new Vector2(408, 214), 12f)])
            cv.Shade(p => Col.Over(Col.P(Col.Rgb(1, 1, 1), Sdf.Cover(Sdf.Star(p, pos, 4, r, r * 0.18f, 0f))), Col.P(Col.Hex("fff0b0"), Sdf.Glow(p, pos, r * 1.3f, 2f) * 0.7f)));
        return cv;
    }
}
