/*
 * Draws a symbol's picture in code: Draw makes a new canvas, lets one drawing method paint it,
 * chosen by number, and returns it. A shape is a function from a point to a signed distance,
 * negative inside and zero on the edge, so subtracting a number grows it and intersecting it with
 * another distance cuts it. Y grows downwards, so p.Y - 92 is negative above y 92 and keeps the
 * upper part. Later fills cover earlier ones, so the order of calls decides what lies in front. No
 * state is kept between calls.
 */
using System.Numerics;
using OrvikApp.Art;

namespace Tamsel.UI;

/// <summary>
/// The twelve picture symbols, each drawn from simple shapes so it reads at a glance: umbrella,
/// football, sun, lamp, bull, bucket, kite, top, rose, butterfly, pigeon and rabbit.
/// </summary>
internal static class SymbolArt
{
    /// <summary>
    /// Side of the square canvas in pixels. The drawings take x from the centre but write many y
    /// values and radii as plain numbers that suit 192, so another size would move the pictures off
    /// centre without scaling them.
    /// </summary>
    public const int Size = 192;
    private static readonly ArtColor _ink = ArtColor.Hex(0x2a1a10);

    public static ArtCanvas Draw(int symbol)
    {
        var cv = new ArtCanvas(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        switch (symbol)
        {
            case 1: Umbrella(cv, c); break;
            case 2: Football(cv, c); break;
            case 3: Sun(cv, c); break;
            case 4: Lamp(cv, c); break;
            case 5: Bull(cv, c); break;
            case 6: Bucket(cv, c); break;
            case 7: Kite(cv, c); break;
            case 8: Top(cv, c); break;
            case 9: Rose(cv, c); break;
            case 10: Butterfly(cv, c); break;
            case 11: Pigeon(cv, c); break;
            // Takes 12 and also any number outside 1 to 11, so Draw(0) gives a rabbit rather than
            // an exception.
            default: Rabbit(cv, c); break;
        }
        return cv;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Approximate signed distance to an ellipse: the point is scaled so that the ellipse becomes a
    /// unit circle, and the result is scaled back by the smaller radius. It is exact on the edge
    /// but too small off the ends of the long axis, so an outline of 3 round radii 74 and 46 is 3
    /// pixels wide at the top and about 4.8 at the sides. Both radii must be above zero, since they
    /// are divisors.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 c, float rx, float ry, float degrees = 0f)
    {
        // Turns the point back by the angle, which has the same effect as turning the ellipse
        // forward and keeps the scaling below along the axes.
        var q = degrees == 0f ? p - c : Sdf.Rotate(p, c, -degrees) - c;
        var k = new Vector2(q.X / rx, q.Y / ry);
        return (k.Length() - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// Corners must be given in order round the shape, or its edges cross. The params array is
    /// allocated on each call, and a fill calls this from its shape function.
    /// </summary>
    private static float Poly(Vector2 p, params Vector2[] v) => Sdf.Polygon(p, v);

    // Every shape gets a dark outline under it, so the pictures stand out on any card.
    private static void Paint(ArtCanvas cv, Func<Vector2, float> shape, ArtColor color, float outline = 3f)
    {
        // The ink is the same shape grown by the outline width and filled first, so only its rim
        // still shows after the colour goes on. An outline of 0 skips it.
        if (outline > 0)
            cv.Fill(p => shape(p) - outline, _ink);
        cv.Fill(shape, color);
    }

    /// <summary>
    /// A flat, quarter-opaque ellipse whose height follows from its width: a half-width of 60 gives
    /// a half-height of 10.8. Call it before the figure is painted, or it darkens the figure's
    /// foot.
    /// </summary>
    private static void Shadow(ArtCanvas cv, Vector2 c, float rx) =>
        cv.Fill(p => Ellipse(p, c, rx, rx * 0.18f), new ArtColor(0, 0, 0, 0.25f), 6f);

    private static void Umbrella(ArtCanvas cv, Vector2 c)
    {
        // The shaft comes before the canopy, which then covers its upper end from y 70.
        Shadow(cv, V(c.X, 176), 60);
        // Shaft and hooked handle.
        Paint(cv, p => Sdf.Segment(p, V(c.X, 70), V(c.X, 150), 8), ArtColor.Hex(0x6b4a2a));
        Paint(cv, p => Sdf.Intersect(Sdf.Ring(p, V(c.X - 14, 150), 10, 18), p.Y - 150), ArtColor.Hex(0x6b4a2a));
        // Canopy: a half disc with a scalloped hem, in alternating panels.
        Func<Vector2, float> canopy = p =>
        {
            // Keeps the half of the disc above y 92, which is where the hem is cut.
            float dome = Sdf.Intersect(Sdf.Circle(p, V(c.X, 92), 74), p.Y - 92);
            // Four bites of radius 19 centred at y 98 reach up to y 79. Their centres are 37
            // apart, and at the hem each is about 36 wide, so a narrow point is left between
            // neighbours.
            for (int i = 0; i < 4; i++)
                dome = Sdf.Subtract(dome, Sdf.Circle(p, V(c.X - 55 + i * 37, 98), 19));
            return dome;
        };
        Paint(cv, canopy, ArtColor.Hex(0xd8232f));
        // The angle is measured from straight up and mirrored by Abs, then split into steps of
        // 0.45 radians that are yellow and red in turn. The two first steps join into a middle
        // panel 0.9 wide. The -1 and 1 are a mask, not a distance: 1 puts a point outside whatever
        // the canopy says.
        cv.Fill(p => Sdf.Intersect(canopy(p), Math.Abs(MathF.Atan2(p.Y - 92, p.X - c.X) + MathF.PI / 2) % 0.9f < 0.45f ? -1 : 1), ArtColor.Hex(0xf6d64a));
        // The knob sits on the top of the dome, at 92 - 74 = 18; move them together.
        Paint(cv, p => Sdf.Circle(p, V(c.X, 18), 6), ArtColor.Hex(0x6b4a2a), 2);
    }

    private static void Football(ArtCanvas cv, Vector2 c)
    {
        Shadow(cv, V(c.X, 178), 56);
        var ball = V(c.X, 92);
        Paint(cv, p => Sdf.Circle(p, ball, 72), ArtColor.Hex(0xf8f8f4), 4);
        var black = ArtColor.Hex(0x1c1c22);
        // A rotation of -90 points the first corner straight up, because y grows downwards.
        cv.Fill(p => Sdf.Intersect(PentagonAt(p, ball, 22, -90), Sdf.Circle(p, ball, 72)), black);
        for (int i = 0; i < 5; i++)
        {
            // The 36 degrees place the rim patches between the directions of the middle pentagon's
            // corners. For i = 0 the angle is -54, which puts the patch centre near (132, 42).
            float a = (-90 + 36 + i * 72) * MathF.PI / 180f;
            var at = ball + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62;
            // The extra 180 degrees turn one corner of the patch towards the ball's centre.
            // Clipping at 70 rather than the ball's 72 leaves a thin white rim inside the outline.
            cv.Fill(p => Sdf.Intersect(PentagonAt(p, at, 20, -90 + 36 + i * 72 + 180), Sdf.Circle(p, ball, 70)), black);
            var seamEnd = ball + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 44;
            // Seams use the corner angles without the 36, so each starts on a corner of the middle
            // pentagon at radius 22 and runs out to 46 between two patches.
            float b = (-90 + i * 72) * MathF.PI / 180f;
            var corner = ball + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 22;
            cv.Fill(p => Sdf.Segment(p, corner, ball + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 46, 3), black);
            _ = seamEnd;
        }
        cv.Fill(p => Sdf.Circle(p, ball + V(-26, -30), 14), new ArtColor(1, 1, 1, 0.5f), 10);
    }

    /// <summary>
    /// Distance to a regular pentagon with its first corner at the given angle in degrees and the
    /// others 72 apart. It runs inside fill functions, so the corners are kept on the stack to
    /// spare an allocation per call.
    /// </summary>
    private static float PentagonAt(Vector2 p, Vector2 c, float r, float rotation)
    {
        Span<Vector2> v = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            float a = (rotation + i * 72) * MathF.PI / 180f;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Sdf.Polygon(p, v);
    }

    private static void Sun(ArtCanvas cv, Vector2 c)
    {
        // The glow starts at radius 50, inside the face's 52, so its inner edge is hidden once the
        // face is painted.
        cv.Glow(p => Sdf.Circle(p, c, 50), ArtColor.Hex(0xffd23a, 0.6f), 40, outsideOnly: true);
        Paint(cv, p => Sdf.Star(p, c, 12, 86, 54), ArtColor.Hex(0xf28a12));
        Paint(cv, p => Sdf.Circle(p, c, 52), ArtColor.Hex(0xffd23a));
        cv.Fill(p => Sdf.Circle(p, c + V(-16, -16), 20), new ArtColor(1, 1, 0.8f, 0.55f), 14);
        // A friendly face.
        cv.Fill(p => Sdf.Circle(p, c + V(-18, -8), 6), _ink);
        cv.Fill(p => Sdf.Circle(p, c + V(18, -8), 6), _ink);
        // Negating the half-plane keeps the part below c.Y + 12, which leaves the ring's lower arc
        // as a smile.
        cv.Fill(p => Sdf.Intersect(Sdf.Ring(p, c + V(0, 4), 20, 26), -(p.Y - (c.Y + 12))), _ink);
    }

    private static void Lamp(ArtCanvas cv, Vector2 c)
    {
        Shadow(cv, V(c.X, 174), 64);
        // Laid down before the flame and round the same spot, so that the flame stays sharp in
        // front of it. Moving the flame means moving this ellipse too.
        cv.Glow(p => Ellipse(p, V(c.X + 70, 72), 14, 26), ArtColor.Hex(0xffb020, 0.6f), 30, outsideOnly: true);
        // The clay bowl, wider than tall, with a pinched spout for the wick.
        Func<Vector2, float> bowl = p => Sdf.Union(
            Sdf.Intersect(Ellipse(p, V(c.X, 118), 74, 46), p.Y - 110),
            Poly(p, V(c.X + 44, 112), V(c.X + 86, 100), V(c.X + 56, 134)));
        Paint(cv, bowl, ArtColor.Hex(0xb5541e));
        cv.Fill(p => Sdf.Intersect(bowl(p), Math.Abs(p.Y - 134) - 5), ArtColor.Hex(0xf0b040));
        Paint(cv, p => Ellipse(p, V(c.X, 112), 70, 10), ArtColor.Hex(0x7a3414), 2);
        // Flame: a drop of orange with a yellow heart.
        Func<Vector2, float> flame = p => Sdf.Union(Sdf.Circle(p, V(c.X + 70, 84), 14), Poly(p, V(c.X + 57, 80), V(c.X + 83, 80), V(c.X + 70, 40)));
        Paint(cv, flame, ArtColor.Hex(0xf26a12), 2);
        // The heart repeats the flame's drop at a smaller size: its tip is at y 60 against 40 and
        // its base at 95 against 98, so orange shows all round it.
        cv.Fill(p => Sdf.Union(Sdf.Circle(p, V(c.X + 70, 88), 7), Poly(p, V(c.X + 64, 86), V(c.X + 76, 86), V(c.X + 70, 60))), ArtColor.Hex(0xffe25a));
    }

    private static void Bull(ArtCanvas cv, Vector2 c)
    {
        var brown = ArtColor.Hex(0x8a4a22);
        // Horns sweep out and up.
        var horn = ArtColor.Hex(0xf2e6c8);
        // Both parts of a horn share the point at y 50 and are painted as one union. Painted
        // apart, the second part's outline would cross the joint.
        Paint(cv, p => Sdf.Union(Sdf.Segment(p, V(c.X - 40, 62), V(c.X - 76, 50), 16), Sdf.Segment(p, V(c.X - 76, 50), V(c.X - 84, 22), 10)), horn);
        Paint(cv, p => Sdf.Union(Sdf.Segment(p, V(c.X + 40, 62), V(c.X + 76, 50), 16), Sdf.Segment(p, V(c.X + 76, 50), V(c.X + 84, 22), 10)), horn);
        // Ears are painted before the head, whose half-width of 50 covers their inner ends, which
        // reach to 38 from the centre.
        Paint(cv, p => Ellipse(p, V(c.X - 62, 80), 24, 12, -20), brown);
        Paint(cv, p => Ellipse(p, V(c.X + 62, 80), 24, 12, 20), brown);
        Paint(cv, p => Ellipse(p, V(c.X, 98), 50, 62), brown);
        Paint(cv, p => Ellipse(p, V(c.X, 140), 40, 28), ArtColor.Hex(0xe0a47a));
        cv.Fill(p => Ellipse(p, V(c.X - 15, 142), 7, 10), _ink);
        cv.Fill(p => Ellipse(p, V(c.X + 15, 142), 7, 10), _ink);
        cv.Fill(p => Sdf.Circle(p, V(c.X - 22, 88), 8), _ink);
        cv.Fill(p => Sdf.Circle(p, V(c.X + 22, 88), 8), _ink);
        // Both glints are shifted 2 right and 3 up from their eyes, not mirrored, so the light
        // seems to come from one side.
        cv.Fill(p => Sdf.Circle(p, V(c.X - 20, 85), 3), ArtColor.Hex(0xffffff));
        cv.Fill(p => Sdf.Circle(p, V(c.X + 24, 85), 3), ArtColor.Hex(0xffffff));
        // Nose ring.
        Paint(cv, p => Sdf.Intersect(Sdf.Ring(p, V(c.X, 160), 9, 14), -(p.Y - 158)), ArtColor.Hex(0xf2c230), 2);
    }

    private static void Bucket(ArtCanvas cv, Vector2 c)
    {
        Shadow(cv, V(c.X, 174), 56);
        // The upper half of a ring makes the handle. It ends at y 70, just below the rim at 66, so
        // the body painted next hides the cut ends.
        Paint(cv, p => Sdf.Intersect(Sdf.Ring(p, V(c.X, 70), 54, 62), p.Y - 70), ArtColor.Hex(0x6a6e78));
        Func<Vector2, float> body = p => Poly(p, V(c.X - 66, 66), V(c.X + 66, 66), V(c.X + 48, 168), V(c.X - 48, 168));
        // Paint takes a single colour, so a body with a gradient gets its outline by hand: the ink
        // first, grown by 3, then the shaded fill.
        cv.Fill(p => body(p) - 3, _ink);
        // 132 is the body's width at the rim, so the blend runs from 0 at the left edge to 1 at
        // the right.
        cv.Fill(body, p => ArtColor.Lerp(ArtColor.Hex(0x4aa0e8), ArtColor.Hex(0x1c5aa8), (p.X - (c.X - 66)) / 132f));
        // A band 10 high, clipped to the body so that its ends follow the slanted sides.
        cv.Fill(p => Sdf.Intersect(body(p), Math.Abs(p.Y - 90) - 5), ArtColor.Hex(0xcfd6e0));
        cv.Fill(p => Sdf.Intersect(body(p), Math.Abs(p.Y - 150) - 5), ArtColor.Hex(0xcfd6e0));
        Paint(cv, p => Ellipse(p, V(c.X, 66), 66, 10), ArtColor.Hex(0x8fd0ff), 3);
        // The pins lie 58 from the centre, midway between the handle's radii of 54 and 62, so they
        // cover the places where it meets the bucket.
        Paint(cv, p => Sdf.Circle(p, V(c.X - 58, 72), 6), ArtColor.Hex(0x6a6e78), 2);
        Paint(cv, p => Sdf.Circle(p, V(c.X + 58, 72), 6), ArtColor.Hex(0x6a6e78), 2);
    }

    private static void Kite(ArtCanvas cv, Vector2 c)
    {
        var top = V(c.X - 6, 14); var right = V(c.X + 58, 70); var bottom = V(c.X + 6, 146); var left = V(c.X - 62, 62);
        // Tail with bows, behind the sail.
        cv.Fill(p => Sdf.Union(Sdf.Segment(p, bottom, V(c.X + 22, 166), 3), Sdf.Segment(p, V(c.X + 22, 166), V(c.X - 2, 186), 3)), _ink);
        // A bow is two triangles that share the knot as a corner, joined in one union for a common
        // outline.
        foreach (var bow in new[] { V(c.X + 16, 160), V(c.X + 8, 178) })
            Paint(cv, p => Sdf.Union(Poly(p, bow, bow + V(-12, -8), bow + V(-12, 8)), Poly(p, bow, bow + V(12, -8), bow + V(12, 8))), ArtColor.Hex(0xffd23a), 2);
        Func<Vector2, float> sail = p => Poly(p, top, right, bottom, left);
        Paint(cv, sail, ArtColor.Hex(0x2ab3a0), 4);
        // Two opposite quarters are recoloured over the sail. Their inner corner lies close to
        // where the spars cross, near (94.7, 66), so the spars drawn last roughly follow the
        // colour borders.
        cv.Fill(p => Sdf.Intersect(sail(p), Poly(p, top, right, V(c.X - 1, 68))), ArtColor.Hex(0xe23a6e));
        cv.Fill(p => Sdf.Intersect(sail(p), Poly(p, bottom, left, V(c.X - 1, 68))), ArtColor.Hex(0xe23a6e));
        cv.Fill(p => Sdf.Union(Sdf.Segment(p, top, bottom, 3), Sdf.Segment(p, left, right, 3)), _ink);
    }

    private static void Top(ArtCanvas cv, Vector2 c)
    {
        Shadow(cv, V(c.X, 178), 30);
        // Spinning top: a round body narrowing to a steel tip, a knob on top and painted bands.
        Func<Vector2, float> body = p => Sdf.Union(Ellipse(p, V(c.X, 86), 66, 42), Poly(p, V(c.X - 54, 100), V(c.X + 54, 100), V(c.X, 170)));
        cv.Fill(p => body(p) - 3, _ink);
        // The body spans y 44, the top of the ellipse, to 170, the point of the triangle. The
        // divisor 126 is that height, so it changes with them.
        cv.Fill(body, p => ArtColor.Lerp(ArtColor.Hex(0xf0a020), ArtColor.Hex(0xb85a10), (p.Y - 44) / 126f));
        cv.Fill(p => Sdf.Intersect(body(p), Math.Abs(p.Y - 82) - 7), ArtColor.Hex(0xd8232f));
        cv.Fill(p => Sdf.Intersect(body(p), Math.Abs(p.Y - 108) - 5), ArtColor.Hex(0x1f5fd0));
        Paint(cv, p => Sdf.Segment(p, V(c.X, 160), V(c.X, 180), 5), ArtColor.Hex(0xb8bcc4), 2);
        Paint(cv, p => Sdf.Box(p, V(c.X, 36), V(9, 14), 4), ArtColor.Hex(0x8a4a22));
        cv.Fill(p => Sdf.Circle(p, V(c.X - 30, 70), 10), new ArtColor(1, 1, 1, 0.5f), 8);
    }

    private static void Rose(ArtCanvas cv, Vector2 c)
    {
        var green = ArtColor.Hex(0x2f8a3a);
        // The stem starts at y 100, behind the bloom, whose lower petal reaches y 120 and hides
        // the end.
        Paint(cv, p => Sdf.Segment(p, V(c.X, 100), V(c.X + 6, 184), 8), green);
        Paint(cv, p => Ellipse(p, V(c.X - 22, 150), 24, 10, -30), ArtColor.Hex(0x3fae4a));
        Paint(cv, p => Ellipse(p, V(c.X + 30, 132), 22, 9, 25), ArtColor.Hex(0x3fae4a));
        // Bloom: petals around a swirl.
        var bloom = V(c.X, 68);
        // The four petals are one union, so ink runs only round the whole bloom and not between
        // petals.
        Paint(cv, p => Sdf.Union(Sdf.Union(Sdf.Circle(p, bloom + V(-30, 6), 30), Sdf.Circle(p, bloom + V(30, 6), 30)),
            Sdf.Union(Sdf.Circle(p, bloom + V(0, -22), 32), Ellipse(p, bloom + V(0, 26), 40, 26))), ArtColor.Hex(0xc8102e));
        cv.Fill(p => Sdf.Circle(p, bloom, 28), ArtColor.Hex(0xe8324a));
        cv.Fill(p => Sdf.Ring(Sdf.Circle(p, bloom + V(2, 2), 16), 4), ArtColor.Hex(0x8a0a1e));
        // This ring of the swirl is kept only left of the bloom's centre, which leaves an open arc
        // instead of a closed circle.
        cv.Fill(p => Sdf.Intersect(Sdf.Ring(Sdf.Circle(p, bloom + V(-4, 0), 26), 4), p.X - bloom.X), ArtColor.Hex(0x8a0a1e));
        cv.Fill(p => Sdf.Circle(p, bloom + V(-2, 0), 6), ArtColor.Hex(0x8a0a1e));
    }

    private static void Butterfly(ArtCanvas cv, Vector2 c)
    {
        var wing = ArtColor.Hex(0x7b2bc8);
        var low = ArtColor.Hex(0xe8509a);
        Paint(cv, p => Ellipse(p, V(c.X - 44, 66), 42, 32, -30), wing);
        // The right side mirrors the left: the x offset and the angle both change sign. Change the
        // two together to keep the wings even.
        Paint(cv, p => Ellipse(p, V(c.X + 44, 66), 42, 32, 30), wing);
        Paint(cv, p => Ellipse(p, V(c.X - 34, 126), 30, 24, 30), low);
        Paint(cv, p => Ellipse(p, V(c.X + 34, 126), 30, 24, -30), low);
        foreach (var spot in new[] { V(c.X - 50, 62), V(c.X + 50, 62) })
            cv.Fill(p => Sdf.Circle(p, spot, 12), ArtColor.Hex(0xffd23a));
        foreach (var spot in new[] { V(c.X - 34, 128), V(c.X + 34, 128) })
            cv.Fill(p => Sdf.Circle(p, spot, 8), ArtColor.Hex(0xfff0f6));
        // The fill has the same value as the ink, so the outline of 1 just makes the body slightly
        // larger. It covers the wings' inner ends.
        Paint(cv, p => Sdf.Box(p, V(c.X, 98), V(7, 52), 7), ArtColor.Hex(0x2a1a10), 1);
        cv.Fill(p => Sdf.Union(Sdf.Segment(p, V(c.X - 3, 50), V(c.X - 22, 18), 3), Sdf.Segment(p, V(c.X + 3, 50), V(c.X + 22, 18), 3)), _ink);
        cv.Fill(p => Sdf.Union(Sdf.Circle(p, V(c.X - 22, 18), 5), Sdf.Circle(p, V(c.X + 22, 18), 5)), _ink);
    }

    private static void Pigeon(ArtCanvas cv, Vector2 c)
    {
        Shadow(cv, V(c.X, 176), 50);
        var grey = ArtColor.Hex(0x8e96a8);
        // Feet, tail, body, wing, head, beak, eye.
        cv.Fill(p => Sdf.Union(Sdf.Segment(p, V(c.X - 6, 150), V(c.X - 10, 170), 5), Sdf.Segment(p, V(c.X + 14, 150), V(c.X + 12, 170), 5)), ArtColor.Hex(0xe0604a));
        Paint(cv, p => Poly(p, V(c.X + 40, 110), V(c.X + 92, 130), V(c.X + 86, 148), V(c.X + 34, 136)), ArtColor.Hex(0x5e6678));
        Paint(cv, p => Ellipse(p, V(c.X + 4, 116), 58, 40, -10), grey);
        Paint(cv, p => Ellipse(p, V(c.X + 14, 110), 40, 22, -18), ArtColor.Hex(0x6a7388));
        // Repeats the wing's ellipse from the paint above as a clip, so a change to the wing must
        // be made in both places.
        cv.Fill(p => Sdf.Intersect(Ellipse(p, V(c.X + 14, 110), 40, 22, -18), Math.Abs(p.Y - 112) - 3), ArtColor.Hex(0x3a4050));
        Paint(cv, p => Ellipse(p, V(c.X - 34, 88), 22, 30, 20), ArtColor.Hex(0x4a8a7a));
        Paint(cv, p => Sdf.Circle(p, V(c.X - 44, 58), 24), grey);
        // The beak's base lies 4 inside the head's left edge, so no gap opens between them.
        Paint(cv, p => Poly(p, V(c.X - 64, 52), V(c.X - 88, 62), V(c.X - 64, 66)), ArtColor.Hex(0xf2b43a), 2);
        cv.Fill(p => Sdf.Circle(p, V(c.X - 50, 52), 6), ArtColor.Hex(0xf28a12));
        cv.Fill(p => Sdf.Circle(p, V(c.X - 50, 52), 3), _ink);
    }

    private static void Rabbit(ArtCanvas cv, Vector2 c)
    {
        Shadow(cv, V(c.X, 178), 54);
        var fur = ArtColor.Hex(0xf4f0ec);
        var pink = ArtColor.Hex(0xf2a0b4);
        Paint(cv, p => Ellipse(p, V(c.X - 18, 40), 12, 34, -8), fur);
        Paint(cv, p => Ellipse(p, V(c.X + 18, 40), 12, 34, 8), fur);
        // Inner ears share the centre x and tilt of the outer ones. Both are painted before the
        // head, which hides their lower ends from y 54 down.
        cv.Fill(p => Ellipse(p, V(c.X - 18, 42), 5, 24, -8), pink);
        cv.Fill(p => Ellipse(p, V(c.X + 18, 42), 5, 24, 8), pink);
        Paint(cv, p => Ellipse(p, V(c.X, 138), 52, 40), fur);
        Paint(cv, p => Sdf.Circle(p, V(c.X + 52, 150), 12), fur);
        // The head follows the body so that it overlaps the body's top; the face must come after
        // it to be seen.
        Paint(cv, p => Sdf.Circle(p, V(c.X, 90), 36), fur);
        cv.Fill(p => Sdf.Circle(p, V(c.X - 13, 84), 6), _ink);
        cv.Fill(p => Sdf.Circle(p, V(c.X + 13, 84), 6), _ink);
        cv.Fill(p => Sdf.Circle(p, V(c.X - 11, 82), 2), fur);
        cv.Fill(p => Sdf.Circle(p, V(c.X + 15, 82), 2), fur);
        cv.Fill(p => Ellipse(p, V(c.X, 98), 6, 4), pink);
        cv.Fill(p => Sdf.Union(Sdf.Segment(p, V(c.X - 8, 102), V(c.X - 30, 98), 1.5f), Sdf.Segment(p, V(c.X + 8, 102), V(c.X + 30, 98), 1.5f)), ArtColor.Hex(0x9a8a80));
        cv.Fill(p => Sdf.Union(Sdf.Circle(p, V(c.X - 4, 106), 5), Sdf.Circle(p, V(c.X + 4, 106), 5)), ArtColor.Hex(0xffffff));
    }
}
