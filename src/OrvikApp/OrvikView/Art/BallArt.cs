/*
 * Paints one picture of the ball by stacking layers on an ArtCanvas: shadow, lit sphere and, for a
 * rest image, a glint. For each sample on the sphere, Frame works out a surface normal and from it
 * a longitude and latitude, and Surface returns the skin colour there. Surface asks Decal for any
 * face covering that spot, and Decal calls Chest, Coin or Man, which build their emblem from flat
 * shapes with Layer. Colours keep straight alpha all the way up to Frame, which premultiplies them
 * for the canvas.
 */
using System.Numerics;
using OrvikApp.Art;

namespace Orvik.UI;

/// <summary>
/// The ball in the wheel's hub: a pearl sphere carrying four faces round its equator (silver chest,
/// gold coin, brown chest, the lucky man). Spin frame f shows it turned by f × 18 degrees, so face k
/// looks straight out on frame 5k; the rest images are those frames with a glint.
/// </summary>
internal static class BallArt
{
    public const int Size = 200;
    private const float Radius = 88f;
    /// <summary>
    /// Measured from a face's centre to its edge, so a face is 1.32 radians wide while centres lie
    /// 1.57 apart. Beyond about 0.81 neighbouring discs would overlap and the higher k would paint
    /// over the lower.
    /// </summary>
    private const float DecalSpan = 0.66f;   // radians of longitude and latitude a face covers

    /// <summary>
    /// Indexed by face number, in the order of BallFace and of the switch in Decal; the three must
    /// change together.
    /// </summary>
    private static readonly ArtColor[] _decalGround = [ArtColor.Hex(0x1f3a8a), ArtColor.Hex(0xb3121f), ArtColor.Hex(0x146c2e), ArtColor.Hex(0x5b1f8f)];

    /// <summary>
    /// Frames 20 apart show the same turn, since 20 × 18 is a full circle. A rising frame moves the
    /// faces left: on frame 7 the view is centred on 126 degrees, so face 1 at 90 sits 36 degrees
    /// left of the middle.
    /// </summary>
    public static ArtCanvas Frame(int frame, bool rest)
    {
        var cv = new ArtCanvas(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f - 4f);
        float rot = frame * 18f * MathF.PI / 180f;
        // Contact shadow in the cup.
        cv.Shade(p => new ArtColor(0, 0, 0, 0.55f).Premul(Sdf.Glow(p, c + new Vector2(8, 14), Radius * 1.08f, 1.5f)));
        // Takes 2 × 2 samples per pixel, because faces are squeezed towards the ball's edge while
        // their edge softness stays fixed in decal units.
        cv.Shade(p =>
        {
            var q = (p - c) / Radius;
            float rr = q.LengthSquared();
            float cover = Sdf.Cover(Sdf.Circle(p, c, Radius));
            if (cover <= 0f)
                return Vector4.Zero;
            // Height of the unit sphere above the image plane: 0.6 from the centre gives 0.8. The
            // limits keep the root real where the soft edge reaches just past the radius.
            float z = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(rr, 1f)));
            var n = new Vector3(q.X, q.Y, z);
            float lon = MathF.Atan2(n.X, n.Z) + rot;
            // Image y runs down, so the sign is flipped to make latitude positive upwards, as the
            // emblems expect.
            float lat = MathF.Asin(Math.Clamp(-n.Y, -1f, 1f));
            var surface = Surface(lon, lat);
            // Lighting uses the normal before the turn is added, so highlight and shade stay put
            // while the faces roll past beneath them.
            float diffuse = MathF.Max(0f, Vector3.Dot(n, Metal.Light));
            var half = Vector3.Normalize(Metal.Light + Vector3.UnitZ);
            float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 60f);
            float rim = MathF.Pow(1f - z, 3f);
            var col = surface.Scale(0.38f + 0.78f * diffuse - 0.25f * rim);
            col = ArtColor.Lerp(col, new ArtColor(1, 1, 1), spec * 0.9f);
            return col.Premul(cover);
        }, 2);
        if (rest)
        {
            var g = c + new Vector2(-Radius * 0.42f, -Radius * 0.5f);
            cv.Shade(p => new ArtColor(1, 1, 1).Premul(Sdf.Cover(Sdf.Star(p, g, 4, 22f, 3.2f, 0f)) * 0.95f + Sdf.Glow(p, g, 16f, 2f) * 0.6f));
        }
        return cv;
    }

    // The colour of the ball's skin at a longitude and latitude.
    private static ArtColor Surface(float lon, float lat)
    {
        var pearl = ArtColor.Lerp(ArtColor.Hex(0xf4efe6), ArtColor.Hex(0xfffdf8), 0.5f + 0.5f * MathF.Sin(lat * 3f));
        // A thin gold band along the equator between the faces.
        float band = Sdf.Cover((MathF.Abs(lat) - 0.035f) * 200f);
        var skin = ArtColor.Lerp(pearl, Metal.Gold(0.7f), band * 0.9f);
        for (int k = 0; k < 4; k++)
        {
            // The shortest way round to the face's centre. Without wrapping, face 0 would be
            // missed near the end of a turn, where longitudes approach 360 degrees.
            float du = Wrap(lon - k * MathF.PI / 2f);
            if (MathF.Abs(du) > DecalSpan * 1.05f || MathF.Abs(lat) > DecalSpan * 1.05f)
                continue;
            var e = new Vector2(du / DecalSpan, lat / DecalSpan);
            var decal = Decal(k, e);
            // The decal's alpha serves only as the blend weight; setting its own alpha to 1 keeps
            // the skin opaque.
            skin = ArtColor.Lerp(skin, decal.WithAlpha(1f), decal.A);
        }
        return skin;
    }

    /// <summary>
    /// Brings an angle into -π up to, but not including, π. The remainder keeps the sign of its
    /// input, hence the correction for negatives. For 342 degrees: 5.97 + 3.14 = 9.11, remainder
    /// 2.83, result -0.31, which is -18 degrees.
    /// </summary>
    private static float Wrap(float a)
    {
        a = (a + MathF.PI) % (2f * MathF.PI);
        if (a < 0) a += 2f * MathF.PI;
        return a - MathF.PI;
    }

    // One face in its own square (-1..1, y up): a coloured medallion with a gold ring and the emblem.
    private static ArtColor Decal(int k, Vector2 e)
    {
        const float px = 1f / 40f;   // about one output pixel in decal units
        float d = e.Length();
        // Dividing by px turns decal units into roughly pixels, the scale Cover is given for the
        // ball's outline too.
        float disc = Sdf.Cover((d - 0.97f) / px);
        if (disc <= 0f)
            return default;
        var col = ArtColor.Lerp(_decalGround[k].Scale(1.15f), _decalGround[k].Scale(0.7f), d);
        float ring = Sdf.Cover((MathF.Abs(d - 0.9f) - 0.06f) / px);
        col = ArtColor.Lerp(col, Metal.Gold(0.75f - e.Y * 0.3f), ring);
        var emblem = k switch
        {
            0 => Chest(e, px, Metal.Silver(0.75f), Metal.Silver(0.35f)),
            1 => Coin(e, px),
            2 => Chest(e, px, ArtColor.Hex(0x8a4a1c), Metal.Gold(0.6f)),
            _ => Man(e, px),
        };
        col = ArtColor.Lerp(col, emblem.WithAlpha(1f), emblem.A);
        // The emblem lies over the ring, so the hat's top corners cross it, but the disc's
        // coverage becomes the final alpha and clips everything to the medallion.
        return col.WithAlpha(disc);
    }

    /// <summary>
    /// Serves both chests through its two colours. The parts go back to front: dark silhouette,
    /// box, lid, seam, straps, lock.
    /// </summary>
    private static ArtColor Chest(Vector2 e, float px, ArtColor body, ArtColor bands)
    {
        ArtColor res = default;
        float outline = MathF.Min(Sdf.Box(e, new Vector2(0, -0.2f), new Vector2(0.6f, 0.3f), 0.05f),
            Sdf.Box(e, new Vector2(0, 0.26f), new Vector2(0.6f, 0.17f), 0.16f));
        // Growing the joined shape by 0.05 leaves a dark border once the box and lid cover its
        // middle.
        res = Layer(res, ArtColor.Hex(0x1a0c04), Sdf.Cover((outline - 0.05f) / px));
        float lower = Sdf.Box(e, new Vector2(0, -0.2f), new Vector2(0.6f, 0.3f), 0.05f);
        res = Layer(res, body.Scale(0.9f - e.Y * 0.2f), Sdf.Cover(lower / px));
        float lid = Sdf.Box(e, new Vector2(0, 0.26f), new Vector2(0.6f, 0.17f), 0.16f);
        res = Layer(res, body.Scale(1.1f + e.Y * 0.15f), Sdf.Cover(lid / px));
        float seam = Sdf.Cover((MathF.Abs(e.Y - 0.1f) - 0.02f) / px) * Sdf.Cover((MathF.Abs(e.X) - 0.6f) / px);
        res = Layer(res, ArtColor.Hex(0x1a0c04), seam);
        foreach (float x in (ReadOnlySpan<float>)[-0.36f, 0.36f])
        {
            float strap = Sdf.Box(e, new Vector2(x, -0.05f), new Vector2(0.07f, 0.46f), 0.02f);
            res = Layer(res, bands, Sdf.Cover(strap / px));
        }
        float plate = Sdf.Box(e, new Vector2(0, 0.02f), new Vector2(0.12f, 0.14f), 0.03f);
        res = Layer(res, Metal.Gold(0.8f), Sdf.Cover(plate / px));
        float hole = MathF.Min(Sdf.Circle(e, new Vector2(0, 0.05f), 0.04f), Sdf.Box(e, new Vector2(0, -0.03f), new Vector2(0.018f, 0.06f), 0f));
        res = Layer(res, ArtColor.Hex(0x1a0c04), Sdf.Cover(hole / px));
        return res;
    }

    private static ArtColor Coin(Vector2 e, float px)
    {
        ArtColor res = default;
        res = Layer(res, ArtColor.Hex(0x4a2c02), Sdf.Cover((e.Length() - 0.7f) / px));
        res = Layer(res, Metal.Gold(0.55f + e.Y * 0.35f), Sdf.Cover((e.Length() - 0.65f) / px));
        res = Layer(res, Metal.Gold(0.35f), Sdf.Cover((MathF.Abs(e.Length() - 0.52f) - 0.025f) / px));
        float star = Sdf.Star(e, Vector2.Zero, 5, 0.42f, 0.18f, 90f);
        res = Layer(res, Metal.Gold(0.95f), Sdf.Cover(star / px));
        // The absolute distance to the star's edge turns the filled star into a thin line along
        // its contour.
        res = Layer(res, Metal.Gold(0.3f), Sdf.Cover((MathF.Abs(star) - 0.012f) / px) * 0.8f);
        return res;
    }

    /// <summary>
    /// Positive y is up. The hat must follow the face, as its brim hides the top of the head.
    /// </summary>
    private static ArtColor Man(Vector2 e, float px)
    {
        ArtColor res = default;
        var skin = ArtColor.Hex(0xf2c08a);
        var face = new Vector2(0, -0.16f);
        res = Layer(res, ArtColor.Hex(0x3a1a08), Sdf.Cover((Sdf.Circle(e, face, 0.5f) - 0.04f) / px));
        res = Layer(res, ArtColor.Lerp(skin, ArtColor.Hex(0xffe0b8), Math.Clamp(e.Y + 0.5f, 0f, 1f)), Sdf.Cover(Sdf.Circle(e, face, 0.5f) / px));
        // Top hat with a red band.
        res = Layer(res, ArtColor.Hex(0x141018), Sdf.Cover(Sdf.Box(e, new Vector2(0, 0.36f), new Vector2(0.62f, 0.07f), 0.05f) / px));
        res = Layer(res, ArtColor.Hex(0x141018), Sdf.Cover(Sdf.Box(e, new Vector2(0, 0.62f), new Vector2(0.36f, 0.24f), 0.05f) / px));
        res = Layer(res, ArtColor.Hex(0xc8142f), Sdf.Cover(Sdf.Box(e, new Vector2(0, 0.47f), new Vector2(0.36f, 0.06f), 0f) / px));
        // Eyes, cheeks, moustache and a smile.
        foreach (float x in (ReadOnlySpan<float>)[-0.19f, 0.19f])
        {
            res = Layer(res, ArtColor.Hex(0x1a0c04), Sdf.Cover(Sdf.Circle(e, new Vector2(x, -0.02f), 0.065f) / px));
            res = Layer(res, ArtColor.Hex(0xff8a80, 0.6f), Sdf.Cover(Sdf.Circle(e, new Vector2(x * 1.45f, -0.22f), 0.08f) / px));
        }
        float smile = MathF.Abs(Vector2.Distance(e, new Vector2(0, -0.12f)) - 0.27f) - 0.03f;
        // Keeps only the part of the circle below y = -0.28, which turns the ring into a smile.
        smile = MathF.Max(smile, e.Y + 0.28f);
        res = Layer(res, ArtColor.Hex(0x7a1010), Sdf.Cover(smile / px));
        float stache = MathF.Min(Sdf.Circle(e, new Vector2(-0.1f, -0.21f), 0.09f), Sdf.Circle(e, new Vector2(0.1f, -0.21f), 0.09f));
        res = Layer(res, ArtColor.Hex(0x3a1a08), Sdf.Cover(stache / px));
        return res;
    }

    // Straight-alpha "over" for the flat decals.
    private static ArtColor Layer(ArtColor under, ArtColor colour, float cover)
    {
        // Dividing by the resulting alpha keeps edges true in colour: half coverage over nothing
        // gives the full colour at alpha 0.5, not a darkened one.
        float a = colour.A * cover;
        if (a <= 0f)
            return under;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f)
            return default;
        var rgb = (new Vector3(colour.R, colour.G, colour.B) * a + new Vector3(under.R, under.G, under.B) * under.A * (1f - a)) / outA;
        return new ArtColor(rgb.X, rgb.Y, rgb.Z, outA);
    }
}
