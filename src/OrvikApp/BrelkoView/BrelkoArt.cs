/*
 * Paints five pictures pixel by pixel, each by its own method on an ArtCanvas, and reaches them by
 * name through one shared ArtBook. Get, Prewarm, RegisterInto and PaintInto hand straight on to
 * that book. Within a painter the calls are layers, later ones over earlier ones, so their order
 * shapes the picture. Pocket order and angles match BrelkoWheelMath, so a number's place in the
 * ring picture agrees with the angle computed for the ball.
 */
using System.Globalization;
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Art;
using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

/// <summary>
/// The roulette's generated pictures: the wheel's bowl, its turning ring of pockets and numbers, the
/// turret, the ball and the felt. Drawn once per build and cached.
/// </summary>
public static class BrelkoArt
{
    /// <summary>
    /// Bowl and Ring share this size and the same 4 pixel margin, giving both a radius of 476, so
    /// equal shares of it line up when the pictures are laid over each other.
    /// </summary>
    public const int WheelPixels = 960;

    private static readonly ArtBook _book = new("brelko-art", [
        ("bowl", Bowl),
        ("ring", Ring),
        ("turret", Turret),
        ("ball", Ball),
        ("felt", Felt),
    ], glyphBand: ArtCache.TallGlyphBand);

    /// <summary>Starts drawing on a worker so the scene finds the pictures ready.</summary>
    public static void Prewarm() => _book.Prewarm("ring", "bowl");

    public static Texture Get(string picture) => _book.Get(picture);

    public static void RegisterInto(UiAssets assets) => _book.RegisterInto(assets);

    /// <summary>Paints every picture into <paramref name="folder"/> as this build's file (a package's art).</summary>
    public static bool PaintInto(string folder) => _book.PaintInto(folder);

    /// <summary>
    /// Static fields initialise in the order written, so these colours are still unset while _book
    /// is being built; a painter must not run before that is over.
    /// </summary>
    private static readonly ArtColor _red = ArtColor.Hex(0xb3141f);
    private static readonly ArtColor _black = ArtColor.Hex(0x141416);
    private static readonly ArtColor _green = ArtColor.Hex(0x0a7d3e);
    private static readonly ArtColor _woodDark = ArtColor.Hex(0x3b1d0c);
    private static readonly ArtColor _woodMid = ArtColor.Hex(0x7a3f19);
    private static readonly ArtColor _woodLight = ArtColor.Hex(0xb0682c);

    // Radii as shares of the half size: the ring's pockets sit between 0.62 and 0.84.
    public const float PocketInner = 0.62f, PocketOuter = 0.84f, NumberRadius = 0.78f;

    private static ArtColor Wood(Vector2 p, Vector2 c, float r)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        // The whole multipliers 46 and 7 make the grain repeat over a full turn, so no seam shows
        // where Atan2 jumps from pi to -pi.
        float grain = 0.5f + 0.5f * MathF.Sin(a * 46f + d.Length() / r * 9f + 2.3f * MathF.Sin(a * 7f));
        return ArtColor.Ramp(_woodDark, _woodMid, _woodLight, 0.25f + 0.5f * grain);
    }

    private static ArtCanvas Bowl()
    {
        var art = new ArtCanvas(WheelPixels, WheelPixels);
        var c = art.Centre;
        float r = WheelPixels / 2f - 4;
        art.Glow(p => Sdf.Circle(p, c, r * 0.96f), new ArtColor(0, 0, 0, 0.7f), r * 0.05f, outsideOnly: true);
        art.Fill(p => Sdf.Circle(p, c, r * 0.985f), p => Wood(p, c, r));
        art.Shade(p =>
        {
            var (cover, light) = Metal.Tube(p, c, r * 0.9f, r * 0.985f);
            return cover <= 0 ? Vector4.Zero : Metal.GoldLit(light).Premul(cover);
        });
        // The ball track: a dark polished groove, lighter at the top where the light falls.
        art.Fill(p => Sdf.Circle(p, c, r * 0.9f), p =>
        {
            // The lightening starts at 0.84, the same share as PocketOuter, and is full at the
            // rim's 0.9. Straight above the centre at 0.87, t is 0.5 and lit 0.935, a blend of
            // about 0.53.
            float t = Math.Clamp((Vector2.Distance(p, c) / r - 0.84f) / 0.06f, 0, 1);
            float lit = 0.5f - 0.5f * (p.Y - c.Y) / r;
            return ArtColor.Lerp(ArtColor.Hex(0x1a120c), ArtColor.Hex(0x5a4030), t * 0.6f + lit * 0.25f);
        });
        for (int k = 0; k < 8; k++)
        {
            // The extra eighth of pi puts the studs at 22.5, 67.5 degrees and so on; at 0.875 they
            // sit between the pockets' edge and the rim.
            float a = k * MathF.PI / 4 + MathF.PI / 8;
            var dc = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r * 0.875f;
            art.Fill(p => Sdf.Circle(p, dc, r * 0.012f), Metal.Gold(0.8f));
        }
        return art;
    }

    private static ArtCanvas Ring()
    {
        var art = new ArtCanvas(WheelPixels, WheelPixels);
        var c = art.Centre;
        float r = WheelPixels / 2f - 4;
        // Must stay equal to BrelkoWheelMath.PocketDegrees, or the painted pockets drift away from
        // the computed ones.
        float step = 360f / 38;
        art.Shade(p =>
        {
            var d = p - c;
            float dist = d.Length() / r;
            if (dist < PocketInner - 0.01f || dist > PocketOuter + 0.01f) return Vector4.Zero;
            float angle = Sdf.ClockAngle(p, c) * 180 / MathF.PI;
            // At 100 degrees, 100 / 9.47 is 10.55, so pocket 10, "28". The remainder turns a 38
            // from a full-turn angle into 0 instead of overrunning the array.
            int i = (int)(angle / step) % 38;
            var fill = BrelkoSpots.ColorOf(BrelkoWheelMath.DisplayedWheelOrder[i]) switch { "red" => _red, "black" => _black, _ => _green };
            // The distance is negative between the two radii and positive beyond either, so one
            // value trims both edges of the band.
            float cover = Sdf.Cover(MathF.Max(PocketInner * r - d.Length(), d.Length() - PocketOuter * r));
            // Gold frets between pockets and a light falloff towards the centre.
            float local = angle - i * step;
            // Degrees to the nearer pocket border become an arc length in pixels, which keeps the
            // frets about 3.2 pixels wide at every radius.
            float fret = MathF.Min(local, step - local) * MathF.PI / 180 * d.Length();
            float shade = 0.8f + 0.2f * (dist - PocketInner) / (PocketOuter - PocketInner);
            var col = fret < 1.6f ? Metal.Gold(0.55f + 0.3f * MathF.Cos(angle * MathF.PI / 180)) : fill.Scale(shade);
            return col.Premul(cover);
        });
        // The inner and outer gold rings.
        art.Shade(p =>
        {
            // The two tubes straddle 0.84 and 0.62, covering the cut edges of the pocket band
            // painted before them.
            var (c1, l1) = Metal.Tube(p, c, r * (PocketOuter - 0.012f), r * (PocketOuter + 0.012f));
            var (c2, l2) = Metal.Tube(p, c, r * (PocketInner - 0.016f), r * (PocketInner + 0.008f));
            return c1 > 0 ? Metal.GoldLit(l1).Premul(c1) : c2 > 0 ? Metal.GoldLit(l2).Premul(c2) : Vector4.Zero;
        });
        var bold = ArtFonts.Bold;
        // Made once, before the per-pixel pass, and indexed like the pockets.
        var masks = BrelkoWheelMath.DisplayedWheelOrder.Select(n => TextMask.Create(bold, n, 96)).ToArray();
        float height = r * 0.052f;
        art.Shade(p =>
        {
            float angle = Sdf.ClockAngle(p, c) * 180 / MathF.PI;
            int i = (int)(angle / step) % 38;
            // The pocket's middle, the same angle as PocketAngle gives; radians serve Sin and Cos
            // here, while SampleAt below is handed degrees. A pixel samples only its own pocket's
            // mask, so a number wider than the pocket, about 61 pixels at this radius, would be
            // cut off.
            float mid = (i + 0.5f) * step * MathF.PI / 180;
            var centre = c + new Vector2(MathF.Sin(mid), -MathF.Cos(mid)) * r * NumberRadius;
            float face = masks[i].SampleAt(p, centre, height, (i + 0.5f) * step);
            return face <= 0 ? Vector4.Zero : new ArtColor(1, 1, 0.96f).Premul(face);
        });
        // The cone's wooden floor inside the pockets turns with the ring.
        art.Fill(p => Sdf.Circle(p, c, r * (PocketInner - 0.016f)), p =>
        {
            // Brightness rises from 0.7 at the centre to about 1.14 where the floor meets the
            // inner gold ring.
            float t = Vector2.Distance(p, c) / (r * PocketInner);
            return Wood(p, c, r).Scale(0.7f + 0.45f * t);
        });
        return art;
    }

    private static ArtCanvas Turret()
    {
        const int size = 480;
        var art = new ArtCanvas(size, size);
        var c = art.Centre;
        float r = size / 2f - 4;
        art.Glow(p => Sdf.Circle(p, c, r * 0.34f), new ArtColor(0, 0, 0, 0.5f), r * 0.15f, outsideOnly: true);
        // Arms and their end knobs come before the hub, whose 0.34 radius then hides the arm roots
        // starting at 0.2.
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var tip = c + dir * r * 0.95f;
            art.Shade(p =>
            {
                float d = Sdf.Segment(p, c + dir * r * 0.2f, tip, r * 0.07f);
                float cover = Sdf.Cover(d);
                if (cover <= 0) return Vector4.Zero;
                var side = new Vector2(-dir.Y, dir.X);
                // Offset from the arm's axis in half widths, -1 to 1; it tilts the normal sideways
                // so the flat strip is lit like a round bar.
                float across = Vector2.Dot(p - c, side) / (r * 0.07f);
                float light = Metal.Lit(new Vector3(side.X * across, side.Y * across, 1f));
                return Metal.GoldLit(light).Premul(cover);
            });
            art.Shade(p =>
            {
                var (cover, light) = Metal.Dome(p, tip - dir * r * 0.02f, r * 0.07f);
                return cover <= 0 ? Vector4.Zero : Metal.GoldLit(light).Premul(cover);
            });
        }
        art.Shade(p =>
        {
            var (cover, light) = Metal.Dome(p, c, r * 0.34f, 30f, 0.8f);
            return cover <= 0 ? Vector4.Zero : Metal.GoldLit(light).Premul(cover);
        });
        art.Shade(p =>
        {
            var (cover, light) = Metal.Dome(p, c, r * 0.14f, 60f);
            return cover <= 0 ? Vector4.Zero : Metal.GoldLit(light * 1.1f).Premul(cover);
        });
        return art;
    }

    private static ArtCanvas Ball()
    {
        const int size = 96;
        var art = new ArtCanvas(size, size);
        var c = art.Centre;
        // The shadow is shifted right and down and painted first, so the ball covers its middle.
        art.Glow(p => Sdf.Circle(p, c + new Vector2(3, 4), size * 0.36f), new ArtColor(0, 0, 0, 0.55f), size * 0.1f);
        art.Shade(p =>
        {
            var (cover, light) = Metal.Dome(p, c, size * 0.4f, 50f);
            return cover <= 0 ? Vector4.Zero : ArtColor.Lerp(ArtColor.Hex(0x9aa0a8), ArtColor.Hex(0xffffff), light).Premul(cover);
        });
        return art;
    }

    private static ArtCanvas Felt()
    {
        const int w = 512, h = 256;
        var art = new ArtCanvas(w, h);
        var baseColor = ArtColor.Hex(0x0b5a33);
        art.Cover(p =>
        {
            float n = Sdf.Hash(MathF.Floor(p.X), MathF.Floor(p.Y)) * 0.08f - 0.04f;
            // Dividing by the size stretches the falloff to the felt's shape: full brightness just
            // above the middle, about 0.74 in the bottom corners.
            float v = 1f - 0.35f * Vector2.Distance(p / new Vector2(w, h), new Vector2(0.5f, 0.45f));
            return baseColor.Scale(v + n);
        });
        return art;
    }

    /// <summary>
    /// The invariant culture keeps captions the same on every machine, without group separators:
    /// 12500 gives "12500".
    /// </summary>
    public static string Caption(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
