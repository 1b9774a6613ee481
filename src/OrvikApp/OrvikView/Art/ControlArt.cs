/*
 * Paints the stage's control images in code: every method that returns an ArtCanvas makes a new
 * canvas, runs one or more Shade passes over it and hands it back, so no state is kept between
 * calls. A pass gets a pixel position and returns a premultiplied colour, usually by turning a
 * signed distance from Sdf into coverage and stacking layers with ArtCanvas.Over, lowest first.
 * Passes follow the same order, with shadows and halos before the faces that sit on them. The two
 * icon methods return distances instead of images and have the signature RoundButton takes for its
 * mark. Coordinates are pixels with y growing downwards.
 */
using System.Numerics;
using Engine.Ui.Text;
using OrvikApp.Art;

namespace Orvik.UI;

/// <summary>Panels, buttons, board tiles, the timer bezel, the deck and the sparkles of the stage.</summary>
internal static class ControlArt
{
    /// <summary>A rounded panel for nine-slice use: dark glass with a gold frame.</summary>
    public static ArtCanvas Panel()
    {
        // The box runs from 3 to 93 and its corners curve for 22 px, so the curve ends 25 px from
        // each side. A nine-slice border narrower than that would stretch the corners.
        const int s = 96;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - 3f, s / 2f - 3f);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 22f);
            float cover = Sdf.Cover(d);
            // Cover reaches 0 half a pixel outside the edge, so this skips the layers below for
            // pixels that cannot show them.
            if (cover <= 0f)
                return Vector4.Zero;
            var fill = ArtColor.Lerp(ArtColor.Hex(0x2a1240, 0.88f), ArtColor.Hex(0x12061c, 0.9f), p.Y / s);
            var px = fill.Premul(cover);
            // Taking the absolute value of an offset distance turns the filled box into a band
            // along its outline. This one is centred 3 px inside the edge and spans depths 0.8 to
            // 5.2.
            float frame = Sdf.Cover(MathF.Abs(d + 3f) - 2.2f);
            px = ArtCanvas.Over(Metal.Gold(0.75f - p.Y / s * 0.4f).Premul(frame), px);
            // The same band trick gives a hairline 1.4 px wide at depth 7.5, held to 45% so that
            // it stays weaker than the frame.
            float inner = Sdf.Cover(MathF.Abs(d + 7.5f) - 0.7f) * 0.45f;
            return ArtCanvas.Over(Metal.Gold(0.9f).Premul(inner), px);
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
            var fill = ArtColor.Lerp(ArtColor.Hex(0x020104, 0.92f), ArtColor.Hex(0x160a20, 0.9f), p.Y / s);
            var px = fill.Premul(cover);
            // The edges are passed in falling order, which reverses the ramp: 1 at y 2, 0.5 at y 7
            // and 0 from y 12 down. Multiplying by cover below keeps this top shadow inside the
            // rounded shape.
            float shadow = Sdf.Smoothstep(12f, 2f, p.Y) * 0.5f;
            px = ArtCanvas.Over(new ArtColor(0, 0, 0).Premul(shadow * cover), px);
            float rim = Sdf.Cover(MathF.Abs(d + 1f) - 0.9f);
            // The rim brightens towards the bottom, opposite to the frame in Panel, which is what
            // makes the box read as sunken rather than raised.
            return ArtCanvas.Over(ArtColor.Lerp(ArtColor.Hex(0x7a5a20), ArtColor.Hex(0xd8b060), p.Y / s).Premul(rim), px);
        });
        return cv;
    }

    /// <summary>A glossy button face for nine-slice use, lighter on top, with a gold edge.</summary>
    public static ArtCanvas Button(ArtColor top, ArtColor bottom, bool glow)
    {
        const int s = 96;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - 4f, s / 2f - 4f);
        // Only one backing is drawn: a light halo from a box 3 px larger on all sides, or a dark
        // shadow from the same box moved 3 px down. The larger softness values blur these edges
        // over 5 and 4 px.
        if (glow)
            cv.Shade(p => ArtColor.Lerp(top, new ArtColor(1, 1, 1), 0.3f).Premul(Sdf.Cover(Sdf.Box(p, c, half + new Vector2(3), 24f), 5f) * 0.8f));
        else
            cv.Shade(p => new ArtColor(0, 0, 0, 0.5f).Premul(Sdf.Cover(Sdf.Box(p, c + new Vector2(0, 3), half, 20f), 4f)));
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 20f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            // Runs from 0 at the top of the face (y 4) to 1 at its bottom (y 92). The margins
            // match the 4 px taken off half, so change them together.
            float t = (p.Y - 4f) / (s - 8f);
            var col = ArtColor.Lerp(top, bottom, t);
            // Gloss on the upper half.
            float gloss = (1f - Sdf.Smoothstep(0.2f, 0.52f, t)) * 0.32f * Sdf.Cover(Sdf.Box(p, c - new Vector2(0, 18), new Vector2(half.X - 7, 16), 14f), 3f);
            // The gloss mixes in at most 32% white, full down to t 0.2 and gone by 0.52. Its own
            // box, x 11 to 85 and y 14 to 46, keeps it off the gold edge. It has to be mixed in
            // before Premul, while the colour is still straight.
            col = ArtColor.Lerp(col, new ArtColor(1, 1, 1), gloss);
            var px = col.Premul(cover);
            float edge = Sdf.Cover(MathF.Abs(d + 1.5f) - 1.6f);
            return ArtCanvas.Over(Metal.Gold(0.85f - t * 0.5f).Premul(edge), px);
        });
        return cv;
    }

    /// <summary>A round icon button: dark glass in a gold ring, with the icon drawn by <paramref name="icon"/>.</summary>
    public static ArtCanvas RoundButton(Func<Vector2, float> icon)
    {
        const int s = 112;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        cv.Shade(p => new ArtColor(0, 0, 0, 0.5f).Premul(Sdf.Glow(p, c + new Vector2(2, 4), 54f, 1.5f)));
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, 42f, 50f);
            return Metal.GoldLit(light).Premul(cover);
        });
        // The disc's radius of 43 overlaps the ring's inner radius of 42 by a pixel, so no gap
        // shows between them.
        cv.Shade(p =>
        {
            float cover = Sdf.Cover(Sdf.Circle(p, c, 43f));
            if (cover <= 0f)
                return Vector4.Zero;
            var col = ArtColor.Lerp(ArtColor.Hex(0x3a1d52), ArtColor.Hex(0x12071c), (p.Y - 13f) / 86f);
            var px = col.Premul(cover);
            // The icon gets the offset from the button's centre and must return a signed distance
            // in pixels, negative inside. It is called only within the disc, so a mark reaching
            // beyond about 43 px is cut off.
            float mark = icon(p - c);
            return ArtCanvas.Over(ArtColor.Lerp(ArtColor.Hex(0xfff3c4), ArtColor.Hex(0xe8b84a), (p.Y - 30f) / 50f).Premul(Sdf.Cover(mark)), px);
        });
        return cv;
    }

    /// <summary>The power mark of the exit button.</summary>
    public static float PowerIcon(Vector2 q)
    {
        // A ring 7.2 px thick, from 16.4 to 23.6 px off the centre.
        float ring = MathF.Abs(q.Length() - 20f) - 3.6f;
        float gap = -q.Y - MathF.Abs(q.X) * 1.1f - 2f;   // cut the ring open at the top
        ring = MathF.Max(ring, -MathF.Max(gap, -1e3f) > 0 ? ring : -gap);
        // The last argument is half the width, and the ends are round, so the bar is 15.2 px wide
        // and reaches from y -32.6 to 3.6.
        float bar = Sdf.Segment(q, new Vector2(0, -25), new Vector2(0, -4), 7.6f);
        return MathF.Min(ring, bar);
    }

    /// <summary>The "i" of the info button.</summary>
    public static float InfoIcon(Vector2 q)
    {
        float dot = Sdf.Circle(q, new Vector2(0, -17), 5f);
        float stem = Sdf.Box(q, new Vector2(0, 7), new Vector2(4.2f, 14f), 2f);
        float foot = Sdf.Box(q, new Vector2(0, 20), new Vector2(10f, 2.6f), 1.5f);
        float cap = Sdf.Box(q, new Vector2(-3, -5.5f), new Vector2(7f, 2.6f), 1.5f);
        // The smallest distance is the union of the shapes. The dot ends at y -12 and the cap
        // starts at -8.1, which leaves the gap of the "i"; the cap sits 3 px left, so it sticks
        // out on that side only.
        return MathF.Min(MathF.Min(dot, stem), MathF.Min(foot, cap));
    }

    /// <summary>A board tile for number n: its wheel colour, the digit, and a dark well for the stake.</summary>
    public static ArtCanvas Tile(int n, bool green, Font bold)
    {
        const int w = 248, h = 144;
        var cv = new ArtCanvas(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var half = new Vector2(w / 2f - 5f, h / 2f - 5f);
        // The colour table has ten entries, so the index goes through Mod10, while the text below
        // prints n as it was passed.
        var baseCol = WheelArt.SectorColours[WheelMath.Mod10(n)];
        var digit = TextMask.Create(bold, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 96);
        // A stake (or the winner's flash) keeps the number's colour and lights a green frame round it.
        if (green)
            cv.Shade(p => ArtColor.Hex(0x5dff8a).Premul(Sdf.Cover(Sdf.Box(p, c, half + new Vector2(3), 26f), 6f) * 0.95f));
        else
            cv.Shade(p => new ArtColor(0, 0, 0, 0.55f).Premul(Sdf.Cover(Sdf.Box(p, c + new Vector2(0, 4), half, 22f), 5f)));
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 22f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            // Runs from 0 to 1 down the face, y 5 to 139, and drives both the shading and the gold
            // frame.
            float t = (p.Y - 5f) / (h - 10f);
            var col = ArtColor.Lerp(baseCol.Scale(green ? 1.35f : 1.2f), baseCol.Scale(green ? 0.8f : 0.62f), t);
            float gloss = (1f - Sdf.Smoothstep(0.05f, 0.45f, t)) * 0.22f;
            col = ArtColor.Lerp(col, new ArtColor(1, 1, 1), gloss);
            var px = col.Premul(cover);
            // The well for the stake along the bottom.
            float well = Sdf.Box(p, new Vector2(c.X, h - 31f), new Vector2(half.X - 16f, 17f), 14f);
            // The well spans y 96 to 130. The digit is centred at y 50 and drawn at height 60, so
            // it ends near y 80 and stays clear of the stake.
            px = ArtCanvas.Over((green ? new ArtColor(0.0f, 0.16f, 0.05f, 0.82f) : new ArtColor(0.02f, 0.01f, 0.03f, 0.72f)).Premul(Sdf.Cover(well)), px);
            float frame = green ? Sdf.Cover(MathF.Abs(d + 4f) - 4.2f) : Sdf.Cover(MathF.Abs(d + 2.5f) - 2.6f);
            // The green frame is nearly white along its middle, at depth 4, and turns green
            // towards both sides, like a lit tube. The gold one just darkens downwards.
            px = ArtCanvas.Over((green ? ArtColor.Lerp(ArtColor.Hex(0xf0fff0), ArtColor.Hex(0x38f070), MathF.Abs(d + 4f) / 4.2f) : Metal.Gold(0.85f - t * 0.45f)).Premul(frame), px);
            var dc = new Vector2(c.X, 50f);
            // Shadow, outline and face must go on in this order, because the outline samples are
            // wider than the face and would cover it if drawn later.
            px = ArtCanvas.Over(new ArtColor(0, 0, 0, 0.6f).Premul(digit.SampleOutline(p, dc + new Vector2(2, 3), 60f, 4f)), px);
            px = ArtCanvas.Over(ArtColor.Hex(0x2a0c00).Premul(digit.SampleOutline(p, dc, 60f, 5f)), px);
            float face = digit.SampleAt(p, dc, 60f);
            px = ArtCanvas.Over(ArtColor.Lerp(ArtColor.Hex(0xfffdf0), ArtColor.Hex(0xffd45a), (p.Y - 22f) / 56f).Premul(face), px);
            return px;
        });
        return cv;
    }

    /// <summary>Sparkles over a tile; the four frames scatter them differently.</summary>
    public static ArtCanvas Glitter(int frame)
    {
        // The same size as Tile, so the sparkles line up when laid over one.
        const int w = 248, h = 144;
        var cv = new ArtCanvas(w, h);
        // A fixed seed per frame makes the scatter repeatable: frame 0 uses 97, frame 1 uses 128.
        // Adding or reordering the draws below would move the stars in all frames.
        var rnd = new Random(97 + frame * 31);
        var stars = new (Vector2 C, float R)[6];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = (new Vector2(20 + rnd.NextSingle() * (w - 40), 14 + rnd.NextSingle() * (h - 28)), 7f + rnd.NextSingle() * 11f);
        cv.Shade(p =>
        {
            var acc = Vector4.Zero;
            foreach (var (sc, sr) in stars)
            {
                // A cheap reject for distant stars. The halo ends at 1.5 radii and the spikes at
                // 1, so a limit of 1.6 cuts nothing visible.
                if (MathF.Abs(p.X - sc.X) > sr * 1.6f || MathF.Abs(p.Y - sc.Y) > sr * 1.6f)
                    continue;
                acc = ArtCanvas.Over(ArtColor.Hex(0xfff6c0).Premul(Sdf.Glow(p, sc, sr * 1.5f, 2.4f) * 0.7f), acc);
                acc = ArtCanvas.Over(new ArtColor(1, 1, 1).Premul(Sdf.Cover(Sdf.Star(p, sc, 4, sr, sr * 0.16f, 0f))), acc);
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
        cv.Shade(p => ArtColor.Hex(0xffe9a8).Premul(Sdf.Glow(p, c, 30f, 2.2f) * 0.75f));
        cv.Shade(p => new ArtColor(1, 1, 1).Premul(Sdf.Cover(Sdf.Star(p, c, 4, 30f, 3.4f, 0f))));
        // A smaller star turned by 45 degrees puts short, fainter spikes between the long ones.
        cv.Shade(p => new ArtColor(1, 1, 1).Premul(Sdf.Cover(Sdf.Star(p, c, 4, 14f, 2.5f, 45f)) * 0.7f));
        return cv;
    }

    /// <summary>The table band along the bottom: a gold rail above dark felt, stretched to any width.</summary>
    public static ArtCanvas Deck()
    {
        // The colour depends on y alone, so 16 px of width is enough and stretching sideways
        // changes nothing.
        const int w = 16, h = 256;
        var cv = new ArtCanvas(w, h);
        cv.Shade(p =>
        {
            if (p.Y < 16f)
            {
                // Treats the rail as a half cylinder: t goes from -1 at y 0 to 1 at y 16, and the
                // normal follows it, facing the viewer at y 8. The Max stops rounding from giving
                // the root a negative input.
                float t = p.Y / 16f * 2f - 1f;
                var n = new System.Numerics.Vector3(0, t, MathF.Sqrt(MathF.Max(0, 1 - t * t)) + 0.1f);
                return Metal.GoldLit(Metal.Lit(n, 30f)).Premul();
            }
            float u = (p.Y - 16f) / (h - 16f);
            var col = ArtColor.Ramp(ArtColor.Hex(0x3d0a1c), ArtColor.Hex(0x24061a), ArtColor.Hex(0x0c0208), u);
            // The rail's shadow on the felt: just under it the colour is scaled to 0.4, at y 23 to
            // 0.7, and from y 30 it is unchanged.
            float shade = Sdf.Smoothstep(30f, 16f, p.Y) * 0.6f;
            col = col.Scale(1f - shade);
            return col.Premul(0.97f);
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
            // Shades by depth from the edge rather than by height, so the red follows the corners
            // and reaches near black 30 px in.
            var col = ArtColor.Lerp(ArtColor.Hex(0x1c0305), ArtColor.Hex(0x050102), Math.Clamp(-d / 30f, 0f, 1f));
            var px = col.Premul(cover);
            float frame = Sdf.Cover(MathF.Abs(d + 2.5f) - 2.5f);
            px = ArtCanvas.Over(Metal.Gold(0.8f - p.Y / s * 0.45f).Premul(frame), px);
            float sheen = Sdf.Smoothstep(s * 0.5f, 8f, p.Y) * 0.07f * cover;
            return ArtCanvas.Over(new ArtColor(1, 1, 1).Premul(sheen), px);
        });
        return cv;
    }

    /// <summary>A pill for the status line, nine-slice.</summary>
    public static ArtCanvas Pill()
    {
        const int w = 96, h = 48;
        var cv = new ArtCanvas(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        // The half height equals the corner radius of 22, so the ends are half circles. They take
        // up 24 px on either side with the margin, and only the 48 px between can stretch cleanly.
        var half = new Vector2(w / 2f - 2f, h / 2f - 2f);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 22f);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            var px = ArtColor.Lerp(ArtColor.Hex(0x1a0a24, 0.82f), ArtColor.Hex(0x0a040e, 0.86f), p.Y / h).Premul(cover);
            float frame = Sdf.Cover(MathF.Abs(d + 1.5f) - 1.3f);
            return ArtCanvas.Over(Metal.Gold(0.7f).Premul(frame), px);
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
            // Scaling each axis by its half size makes the glow an ellipse touching the canvas
            // edges. Halfway out, g is 0.25, giving an alpha of 0.1.
            var q = (p - new Vector2(w / 2f, h / 2f)) / new Vector2(w / 2f, h / 2f);
            float g = MathF.Pow(MathF.Max(0f, 1f - q.Length()), 2f);
            return ArtColor.Hex(0xff9a30).Premul(g * 0.4f);
        });
        cv.Shade(p =>
        {
            var acc = new ArtColor(0, 0, 0, 0.6f).Premul(title.SampleOutline(p, tc + new Vector2(4, 6), 92f, 6f));
            acc = ArtCanvas.Over(ArtColor.Hex(0x3a1a02).Premul(title.SampleOutline(p, tc, 92f, 8f)), acc);
            float face = title.SampleAt(p, tc, 92f);
            if (face > 0f)
            {
                // Runs from 0 at y 66 to 1 at y 158, the span of letters 92 px high centred on tc,
                // so the 46 and 92 here must follow the sampling height.
                float t = (p.Y - (tc.Y - 46f)) / 92f;
                var gold = ArtColor.Ramp(ArtColor.Hex(0xfff6c0), ArtColor.Hex(0xffc930), ArtColor.Hex(0xb06a00), t);
                // A bright band across the letters, as polished metal catches a light.
                gold = ArtColor.Lerp(gold, new ArtColor(1, 1, 1), MathF.Exp(-MathF.Pow((t - 0.32f) * 9f, 2f)) * 0.5f);
                // The bright band peaks at t 0.32, about y 95, with half white mixed in, and fades
                // quickly on both sides.
                acc = ArtCanvas.Over(gold.Premul(face), acc);
            }
            acc = ArtCanvas.Over(ArtColor.Hex(0x2a0c00).Premul(sub.SampleOutline(p, sc, 46f, 5f)), acc);
            acc = ArtCanvas.Over(ArtColor.Lerp(ArtColor.Hex(0xffffff), ArtColor.Hex(0xffd2dc), (p.Y - 174f) / 46f).Premul(sub.SampleAt(p, sc, 46f)), acc);
            return acc;
        });
        // The cast gives the collection expression a type, which foreach cannot infer. Each star
        // gets a pass of its own, laid over a halo 1.3 times its radius.
        foreach (var (pos, r) in (ReadOnlySpan<(Vector2, float)>)[(new Vector2(42, 40), 22f), (new Vector2(440, 60), 16f), (new Vector2(408, 214), 12f)])
            cv.Shade(p => ArtCanvas.Over(new ArtColor(1, 1, 1).Premul(Sdf.Cover(Sdf.Star(p, pos, 4, r, r * 0.18f, 0f))), ArtColor.Hex(0xfff0b0).Premul(Sdf.Glow(p, pos, r * 1.3f, 2f) * 0.7f)));
        return cv;
    }
}
