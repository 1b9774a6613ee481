using System.Numerics;
using Engine.Ui.Text;
using OrvikApp.Art;

namespace Orvik.UI;

/// <summary>
/// The wheel: a static frame with its lamps, the rotating ring of ten coloured sectors with their
/// numbers, the inner ring, the centre cup, a glass sheen, the pointer with its gem and the time glow.
/// Every wheel layer shares one square so the elements line up by simply filling the wheel's box.
/// </summary>
internal static class WheelArt
{
    public const int Size = 800;
    public const float Radius = 372f;

    // Fractions of the radius where the rings meet.
    public const float RimInner = 0.9f;
    public const float NumbersInner = 0.52f;
    public const float InnerInner = 0.33f;

    public static readonly ArtColor[] SectorColours =
    [
        ArtColor.Hex(0x0d8a45), // 0 emerald
        ArtColor.Hex(0xc8142f), // 1 crimson
        ArtColor.Hex(0x1c4fd2), // 2 royal blue
        ArtColor.Hex(0xe58d00), // 3 amber
        ArtColor.Hex(0x7a2bc6), // 4 violet
        ArtColor.Hex(0x08909a), // 5 teal
        ArtColor.Hex(0xc4167c), // 6 magenta
        ArtColor.Hex(0xdd560b), // 7 orange
        ArtColor.Hex(0x2b38aa), // 8 indigo
        ArtColor.Hex(0x5d9a10), // 9 lime
    ];

    private static Vector2 C => new(Size / 2f, Size / 2f);

    /// <summary>Clockwise angle from the top of number n's centre when the wheel is at rest at 0.</summary>
    public static float NumberAngle(int n) => (n - WheelMath.ArtTopNumber) * WheelMath.SectorDegrees;

    public static ArtCanvas Frame()
    {
        var cv = new ArtCanvas(Size, Size);
        var c = C;
        float R = Radius;
        // Soft shadow under the whole wheel.
        cv.Shade(p => new ArtColor(0, 0, 0, 0.65f).Premul(Sdf.Glow(p, c + new Vector2(0, 10), R + 28, 1.6f) * Sdf.Smoothstep(R * 0.6f, R * 1.02f, Vector2.Distance(p, c + new Vector2(0, 10)))));
        // Dark bed behind the ring so gaps never show the backdrop.
        cv.Shade(p => ArtColor.Hex(0x140406).Premul(Sdf.Cover(Sdf.Circle(p, c, R * 0.95f))));
        // The rim: a broad gold tube with a fine bead on either side.
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, R * RimInner, R);
            return Metal.GoldLit(light).Premul(cover);
        });
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, R * 0.985f, R * 1.02f, 60f);
            return Metal.GoldLit(light * 1.05f).Premul(cover);
        });
        // Twenty lamps in the rim, each a warm glass dome with a halo.
        const int lamps = 20;
        cv.Shade(p =>
        {
            var acc = Vector4.Zero;
            float a = MathF.Atan2(p.X - c.X, -(p.Y - c.Y)) * 180f / MathF.PI;
            float step = 360f / lamps;
            int k = (int)MathF.Round((a + step / 2f) / step);
            for (int j = k - 1; j <= k; j++)
            {
                float ang = (j * step - step / 2f) * MathF.PI / 180f;
                var lc = c + new Vector2(MathF.Sin(ang), -MathF.Cos(ang)) * R * 0.95f;
                float halo = Sdf.Glow(p, lc, R * 0.07f, 2.2f) * 0.8f;
                acc = ArtCanvas.Over(ArtColor.Hex(0xfff2b0).Premul(halo), acc);
                var (cover, light) = Metal.Dome(p, lc, R * 0.022f, 20f);
                if (cover > 0)
                    acc = ArtCanvas.Over(ArtColor.Lerp(ArtColor.Hex(0xffcf4a), ArtColor.Hex(0xffffff), light).Premul(cover), acc);
            }
            return acc;
        });
        return cv;
    }

    public static ArtCanvas Numbers(Font bold)
    {
        var cv = new ArtCanvas(Size, Size);
        var c = C;
        float R = Radius;
        float r0 = R * NumbersInner, r1 = R * RimInner;
        var masks = new TextMask[10];
        for (int n = 0; n < 10; n++)
            masks[n] = TextMask.Create(bold, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 120);
        float digitHeight = R * 0.19f;
        float digitRadius = R * 0.73f;
        cv.Shade(p =>
        {
            var d = p - c;
            float r = d.Length();
            float cover = Sdf.Cover(MathF.Max(r0 - r, r - r1));
            if (cover <= 0f)
                return Vector4.Zero;
            // Clockwise angle from the top.
            float a = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            float rel = a + WheelMath.ArtTopNumber * WheelMath.SectorDegrees + WheelMath.SectorDegrees / 2f;
            int n = (int)MathF.Floor(((rel % 360f) + 360f) % 360f / WheelMath.SectorDegrees);
            float within = (((rel % 36f) + 36f) % 36f) / 36f;    // 0..1 across the sector
            var baseCol = SectorColours[n];
            float radial = (r - r0) / (r1 - r0);
            // Lighter towards the rim and in the middle of each sector: a cushioned, lacquered look.
            float cushion = 0.7f + 0.35f * radial + 0.18f * MathF.Sin(within * MathF.PI);
            var col = baseCol.Scale(cushion);
            float sheen = MathF.Pow(MathF.Max(0f, MathF.Sin(within * MathF.PI)), 6f) * 0.12f * radial;
            col = ArtColor.Lerp(col, new ArtColor(1, 1, 1), sheen);
            var px = col.Premul(cover);
            // Gold divider between sectors.
            float edge = MathF.Min(within, 1f - within) * WheelMath.SectorDegrees * MathF.PI / 180f * r;
            float div = Sdf.Cover(edge - 2.6f);
            if (div > 0f)
                px = ArtCanvas.Over(Metal.Gold(0.55f + 0.4f * (1f - radial)).Premul(div * cover), px);
            // The number: outline, then the face with a slight gradient.
            float angle = NumberAngle(n);
            float ang = angle * MathF.PI / 180f;
            var centre = c + new Vector2(MathF.Sin(ang), -MathF.Cos(ang)) * digitRadius;
            var shadowCentre = centre + new Vector2(2f, 3f);
            float shadow = masks[n].SampleOutline(p, shadowCentre, digitHeight, 3f, angle);
            px = ArtCanvas.Over(new ArtColor(0, 0, 0, 0.55f).Premul(shadow * cover), px);
            float outline = masks[n].SampleOutline(p, centre, digitHeight, 5f, angle);
            px = ArtCanvas.Over(ArtColor.Hex(0x3a1a02).Premul(outline * cover), px);
            float face = masks[n].SampleAt(p, centre, digitHeight, angle);
            if (n is 6 or 9)
            {
                // 6 and 9 look alike upside down: a bar marks their foot.
                var foot = Sdf.Rotate(p, centre, -angle) - centre;
                float bar = Sdf.Box(foot, new Vector2(0, digitHeight * 0.62f), new Vector2(digitHeight * 0.24f, digitHeight * 0.045f), 3f);
                px = ArtCanvas.Over(ArtColor.Hex(0x3a1a02).Premul(Sdf.Cover(bar - 4f) * cover), px);
                face = MathF.Max(face, Sdf.Cover(bar));
            }
            if (face > 0f)
            {
                var local = Sdf.Rotate(p, centre, -angle) - centre;
                float g = Math.Clamp(0.5f - local.Y / digitHeight, 0f, 1f);
                px = ArtCanvas.Over(ArtColor.Lerp(ArtColor.Hex(0xffd65a), ArtColor.Hex(0xfffbe8), g).Premul(face * cover), px);
            }
            return px;
        });
        // Thin gold bead on the ring's inner edge.
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, r0 - 4f, r0 + 5f, 50f);
            return Metal.GoldLit(light).Premul(cover);
        });
        return cv;
    }

    public static ArtCanvas Inner()
    {
        var cv = new ArtCanvas(Size, Size);
        var c = C;
        float R = Radius;
        float r0 = R * InnerInner, r1 = R * NumbersInner - 4f;
        cv.Shade(p =>
        {
            var d = p - c;
            float r = d.Length();
            float cover = Sdf.Cover(MathF.Max(r0 - r, r - r1));
            if (cover <= 0f)
                return Vector4.Zero;
            float t = (r - r0) / (r1 - r0);
            // A dark lacquered bowl sloping down towards the centre.
            var col = ArtColor.Lerp(ArtColor.Hex(0x1a0710), ArtColor.Hex(0x4a1026), t);
            var px = col.Premul(cover);
            float a = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            // Ten gold diamonds, one under each number.
            for (int n = 0; n < 10; n++)
            {
                float ang = NumberAngle(n) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Sin(ang), -MathF.Cos(ang));
                var q = c + dir * (r0 + r1) / 2f;
                var local = Sdf.Rotate(p, q, -NumberAngle(n)) - q;
                var diamond = new Vector2(MathF.Abs(local.X) / 12f + MathF.Abs(local.Y) / 24f, 0);
                float dd = (diamond.X - 1f) * 10f;
                float cov = Sdf.Cover(dd);
                if (cov > 0f)
                {
                    float light = Metal.Lit(new Vector3(-local.X / 12f, -local.Y / 24f, 0.8f));
                    px = ArtCanvas.Over(Metal.GoldLit(light).Premul(cov), px);
                }
            }
            // Spokes between the diamonds.
            float rel = ((a + WheelMath.SectorDegrees / 2f + WheelMath.ArtTopNumber * WheelMath.SectorDegrees) % 36f + 36f) % 36f;
            float edge = MathF.Min(rel, 36f - rel) * MathF.PI / 180f * r;
            float spoke = Sdf.Cover(edge - 1.5f) * 0.8f;
            px = ArtCanvas.Over(Metal.Gold(0.45f + 0.4f * t).Premul(spoke * cover), px);
            return px;
        });
        return cv;
    }

    public static ArtCanvas Centre()
    {
        var cv = new ArtCanvas(Size, Size);
        var c = C;
        float R = Radius;
        float rc = R * InnerInner;
        // A gold cup: outer lip, a sunken floor with an engraved star, and a rim bead.
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, rc * 0.78f, rc + 2f, 35f);
            return Metal.GoldLit(light).Premul(cover);
        }, 1);
        cv.Shade(p =>
        {
            float r = Vector2.Distance(p, c);
            float cover = Sdf.Cover(r - rc * 0.8f);
            if (cover <= 0f)
                return Vector4.Zero;
            float t = r / (rc * 0.8f);
            var floorCol = ArtColor.Lerp(ArtColor.Hex(0x5a0f1c), ArtColor.Hex(0x2a0610), t);
            var px = floorCol.Premul(cover);
            float star = Sdf.Star(p, c, 10, rc * 0.74f, rc * 0.36f);
            float sc = Sdf.Cover(star) * 0.9f;
            if (sc > 0)
            {
                var q = (p - c) / (rc * 0.74f);
                float light = Metal.Lit(new Vector3(q.X * 0.6f, q.Y * 0.6f, 1f), 18f);
                px = ArtCanvas.Over(ArtColor.Lerp(Metal.Gold(0.35f + 0.5f * light), ArtColor.Hex(0x5a0f1c), 0.35f).Premul(sc * cover), px);
            }
            return px;
        }, 2);
        return cv;
    }

    /// <summary>A fixed glass sheen above the turning parts.</summary>
    public static ArtCanvas Gloss()
    {
        var cv = new ArtCanvas(Size, Size);
        var c = C;
        float R = Radius * RimInner;
        cv.Shade(p =>
        {
            float r = Vector2.Distance(p, c);
            if (r > R)
                return Vector4.Zero;
            // A broad soft highlight arc on the upper left and a faint darkening at the bottom.
            var hc = c + new Vector2(-R * 0.35f, -R * 0.45f);
            float hl = Sdf.Glow(p, hc, R * 0.95f, 2.5f) * 0.22f;
            float edge = Sdf.Smoothstep(R * 0.75f, R, r);
            float bottom = Sdf.Smoothstep(0.2f, 1f, (p.Y - c.Y) / R) * 0.25f * edge;
            var px = new ArtColor(1, 1, 0.92f).Premul(hl * Sdf.Cover(r - R));
            return ArtCanvas.Over(px, new ArtColor(0, 0, 0).Premul(bottom));
        });
        return cv;
    }

    /// <summary>The pointer over the top of the rim, pointing down, with a socket for the gem.</summary>
    public static ArtCanvas Pointer()
    {
        const int w = 160, h = 200;
        var cv = new ArtCanvas(w, h);
        Vector2[] body = [new(80, 196), new(18, 70), new(24, 36), new(50, 12), new(110, 12), new(136, 36), new(142, 70)];
        cv.Shade(p => new ArtColor(0, 0, 0, 0.5f).Premul(Sdf.Cover(Sdf.Polygon(p - new Vector2(4, 7), body) - 2f, 6f)));
        cv.Shade(p =>
        {
            float d = Sdf.Polygon(p, body);
            float cover = Sdf.Cover(d);
            if (cover <= 0f)
                return Vector4.Zero;
            // Bevel: near the edge the surface tilts outwards.
            float bevel = Math.Clamp(-d / 10f, 0f, 1f);
            var grad = new Vector2(Sdf.Polygon(p + new Vector2(1, 0), body) - Sdf.Polygon(p - new Vector2(1, 0), body),
                Sdf.Polygon(p + new Vector2(0, 1), body) - Sdf.Polygon(p - new Vector2(0, 1), body)) * 0.5f;
            var n = new Vector3(grad.X * (1 - bevel), grad.Y * (1 - bevel), 0.4f + bevel);
            return Metal.GoldLit(Metal.Lit(n, 28f)).Premul(cover);
        });
        // The gem's socket.
        cv.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, new Vector2(80, 58), 24, 34, 40f);
            return Metal.GoldLit(light * 1.1f).Premul(cover);
        });
        cv.Shade(p => ArtColor.Hex(0x2a0508).Premul(Sdf.Cover(Sdf.Circle(p, new Vector2(80, 58), 25))));
        return cv;
    }

    /// <summary>The betting light: a faceted gem, dark when off, blazing when on.</summary>
    public static ArtCanvas Gem(bool on)
    {
        const int s = 96;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var baseCol = on ? ArtColor.Hex(0xff2d4a) : ArtColor.Hex(0x5a0a16);
        if (on)
            cv.Shade(p => ArtColor.Hex(0xff6a5a).Premul(Sdf.Glow(p, c, 48, 1.8f) * 0.9f));
        cv.Shade(p =>
        {
            float cover = Sdf.Cover(Sdf.Circle(p, c, 24));
            if (cover <= 0f)
                return Vector4.Zero;
            var q = (p - c) / 24f;
            // Eight facets: the normal steps with the angle, the table in the middle is flat.
            float a = MathF.Atan2(q.Y, q.X);
            float facet = MathF.Round(a / (MathF.PI / 4f)) * (MathF.PI / 4f);
            float r = q.Length();
            var n = r < 0.45f ? new Vector3(0, 0, 1) : new Vector3(MathF.Cos(facet) * 0.7f, MathF.Sin(facet) * 0.7f, 0.7f);
            float light = Metal.Lit(n, 50f);
            var col = ArtColor.Lerp(baseCol.Scale(0.55f + 0.6f * light), new ArtColor(1, 1, 1), on ? MathF.Max(0, light - 0.8f) : 0f);
            return col.Premul(cover);
        });
        cv.Shade(p => new ArtColor(1, 1, 1, on ? 0.95f : 0.5f).Premul(Sdf.Cover(Sdf.Circle(p, c + new Vector2(-8, -9), 4.5f))));
        return cv;
    }

    /// <summary>
    /// The warning glow round the countdown's panel, for nine-slice use: a red halo outside a
    /// rounded box and a faint red wash inside it.
    /// </summary>
    public static ArtCanvas TimeGlow()
    {
        const int s = 128, inset = 32;
        var cv = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        var half = new Vector2(s / 2f - inset, s / 2f - inset);
        cv.Shade(p =>
        {
            float d = Sdf.Box(p, c, half, 20f);
            if (d <= 0f)
                return ArtColor.Hex(0xff3a1a).Premul(0.3f);
            float t = 1f - Math.Clamp(d / inset, 0f, 1f);
            return ArtColor.Lerp(ArtColor.Hex(0xff1a00), ArtColor.Hex(0xffc050), t * t).Premul(MathF.Pow(t, 1.6f));
        });
        return cv;
    }
}
