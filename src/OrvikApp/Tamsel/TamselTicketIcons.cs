/*
 * Draws each symbol by asking, for every dot of the square, whether it belongs to the shape. A
 * shape is a predicate built by joining primitives with "or" and cutting them with limits on X or
 * Y. Get picks the predicate by symbol number and packs the answers into bits, which the receipt
 * blits into its picture rows. Coordinates run right and down, so a smaller Y is higher on the
 * paper.
 */
using System.Numerics;

namespace OrvikApp.Tamsel;

/// <summary>
/// The twelve symbols as 80 × 80 line drawings for the printed ticket: 10 bytes a row, most
/// significant bit leftmost, set = black. Drawn here from shapes, in the stroke weight a thermal
/// head prints cleanly.
/// </summary>
public static class TamselTicketIcons
{
    public const int Size = 80;
    private const float Stroke = 3.2f;

    /// <summary>
    /// The position is the symbol number minus 1, so the order must match the names in
    /// TamselSymbols, or a ticket shows the wrong picture for a stake.
    /// </summary>
    private static readonly Func<Vector2, bool>[] _shapes =
    [
        Umbrella, Football, Sun, Diya, Bull, Bucket, Kite, Top, Rose, Butterfly, Pigeon, Rabbit,
    ];

    /// <summary>The symbol's picture (a new copy each call), or null outside 1-12.</summary>
    public static byte[]? Get(int symbol)
    {
        if (symbol is < 1 or > 12) return null;
        var shape = _shapes[symbol - 1];
        var bits = new byte[Size * Size / 8];
        // Tests the centre of each dot, hence the 0.5. The 10 is the bytes per row and holds only
        // while Size is 80.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (shape(new Vector2(x + 0.5f, y + 0.5f))) bits[y * 10 + x / 8] |= (byte)(0x80 >> (x % 8));
        return bits;
    }

    // ---- the drawings, on an 80-unit square ----

    private static bool Umbrella(Vector2 p) =>
        (Ring(p, new(40, 40), 30) && p.Y <= 40) || Line(p, new(10, 40), new(70, 40))
        || Line(p, new(40, 12), new(40, 64)) || (Ring(p, new(33, 64), 7) && p.Y >= 64)
        || (Ring(p, new(25, 40), 15) && p.Y <= 40 && p.Y > 30) || (Ring(p, new(55, 40), 15) && p.Y <= 40 && p.Y > 30);

    /// <summary>
    /// Star with 5 corners gives the filled pentagon in the middle; the five seams start at its
    /// corners, for example (40, 29) and (50.5, 36.6), so a new radius or centre means new seam
    /// ends.
    /// </summary>
    private static bool Football(Vector2 p) =>
        Ring(p, new(40, 40), 30) || Polygon(p, Star(new(40, 40), 11, 5, -90))
        || Line(p, new(40, 29), new(40, 10)) || Line(p, new(29.5f, 36.6f), new(12, 31))
        || Line(p, new(50.5f, 36.6f), new(68, 31)) || Line(p, new(33.5f, 48.9f), new(23, 64)) || Line(p, new(46.5f, 48.9f), new(57, 64));

    private static bool Sun(Vector2 p)
    {
        if (Disc(p, new(40, 40), 15)) return true;
        for (int k = 0; k < 12; k++)
        {
            // Twelve rays, 30 degrees apart. They start at 21, clear of the disc of radius 15, and
            // end in turn at 36 and 30.
            float a = k * MathF.PI / 6;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Line(p, new Vector2(40, 40) + dir * 21, new Vector2(40, 40) + dir * (k % 2 == 0 ? 36 : 30))) return true;
        }
        return false;
    }

    /// <summary>
    /// The limit on Y keeps the lower half of the ellipse as the bowl, closed by the line at 52;
    /// the filled polygon is the flame above it.
    /// </summary>
    private static bool Diya(Vector2 p) =>
        (EllipseRing(p, new(40, 52), 30, 14) && p.Y >= 52) || Line(p, new(8, 52), new(72, 52))
        || Line(p, new(32, 66), new(48, 66)) || Line(p, new(30, 72), new(50, 72))
        || Polygon(p, [new(40, 14), new(47, 32), new(40, 42), new(33, 32)]);

    /// <summary>
    /// The horns are one ring with its top middle and everything from Y 26 down cut away, which
    /// leaves an arc on each side.
    /// </summary>
    private static bool Bull(Vector2 p) =>
        EllipseRing(p, new(40, 46), 20, 24) || (Ring(p, new(40, 30), 30) && p.Y < 26 && MathF.Abs(p.X - 40) > 14)
        || Disc(p, new(32, 40), 3.5f) || Disc(p, new(48, 40), 3.5f) || EllipseRing(p, new(40, 60), 10, 6)
        || Disc(p, new(36, 60), 2) || Disc(p, new(44, 60), 2);

    private static bool Bucket(Vector2 p) =>
        Line(p, new(16, 30), new(24, 72)) || Line(p, new(64, 30), new(56, 72)) || Line(p, new(24, 72), new(56, 72))
        || EllipseRing(p, new(40, 30), 24, 6) || (Ring(p, new(40, 32), 22) && p.Y < 30) || Line(p, new(20, 48), new(60, 48));

    /// <summary>
    /// The tail is three joined strokes that start at the bottom corner (40, 62).
    /// </summary>
    private static bool Kite(Vector2 p) =>
        PolygonOutline(p, [new(40, 6), new(64, 30), new(40, 62), new(16, 30)])
        || Line(p, new(40, 6), new(40, 62)) || Line(p, new(16, 30), new(64, 30))
        || Line(p, new(40, 62), new(34, 70)) || Line(p, new(34, 70), new(44, 74)) || Line(p, new(44, 74), new(38, 79));

    private static bool Top(Vector2 p) =>
        Line(p, new(40, 6), new(40, 20)) || EllipseRing(p, new(40, 28), 30, 9)
        || Line(p, new(11, 30), new(40, 74)) || Line(p, new(69, 30), new(40, 74)) || Line(p, new(24, 46), new(56, 46));

    /// <summary>
    /// The inner ring is cut at X 46 to open the petal on the right; the stem starts at 44, the
    /// lower edge of the outer ring (26 + 18).
    /// </summary>
    private static bool Rose(Vector2 p) =>
        Ring(p, new(40, 26), 18) || (Ring(p, new(40, 26), 10) && p.X < 46) || Disc(p, new(42, 25), 4)
        || Line(p, new(40, 44), new(40, 78)) || EllipseRingRotated(p, new(51, 60), 10, 5, -30) || EllipseRingRotated(p, new(29, 66), 9, 4.5f, 30);

    /// <summary>
    /// Wings are mirrored about X 40: centres 22 and 58, or 25 and 55, with opposite angles. Change
    /// both sides together.
    /// </summary>
    private static bool Butterfly(Vector2 p) =>
        EllipseRing(p, new(40, 40), 4, 22) || EllipseRingRotated(p, new(22, 28), 16, 11, 25) || EllipseRingRotated(p, new(58, 28), 16, 11, -25)
        || EllipseRingRotated(p, new(25, 56), 12, 9, -25) || EllipseRingRotated(p, new(55, 56), 12, 9, 25)
        || Line(p, new(38, 18), new(30, 6)) || Line(p, new(42, 18), new(50, 6));

    private static bool Pigeon(Vector2 p) =>
        EllipseRing(p, new(38, 48), 24, 15) || Ring(p, new(60, 28), 10) || Disc(p, new(62, 26), 2.5f)
        || Polygon(p, [new(69, 26), new(78, 30), new(69, 32)]) || (EllipseRing(p, new(34, 44), 14, 8) && p.Y < 46)
        || Polygon(p, [new(14, 48), new(2, 40), new(4, 58)]) || Line(p, new(36, 63), new(34, 74)) || Line(p, new(44, 63), new(46, 74));

    private static bool Rabbit(Vector2 p) =>
        Ring(p, new(40, 56), 18) || EllipseRingRotated(p, new(31, 22), 6, 18, -12) || EllipseRingRotated(p, new(49, 22), 6, 18, 12)
        || Disc(p, new(33, 52), 3) || Disc(p, new(47, 52), 3) || Disc(p, new(40, 62), 3)
        || Line(p, new(26, 62), new(12, 60)) || Line(p, new(54, 62), new(68, 60));

    // ---- primitives ----

    private static bool Disc(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) <= r;

    /// <summary>
    /// The stroke straddles the radius, 1.6 units to each side, so a ring of radius 30 is black
    /// from 28.4 to 31.6.
    /// </summary>
    private static bool Ring(Vector2 p, Vector2 c, float r) => MathF.Abs(Vector2.Distance(p, c) - r) <= Stroke / 2;

    private static bool EllipseRing(Vector2 p, Vector2 c, float rx, float ry) => EllipseRingRotated(p, c, rx, ry, 0);

    // Distance to an ellipse, near enough for a stroke: the implicit value scaled by its gradient.
    private static bool EllipseRingRotated(Vector2 p, Vector2 c, float rx, float ry, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        var d = p - c;
        // Turns the point back into the ellipse's own axes, so a positive angle tilts the drawn
        // ellipse clockwise on paper.
        var q = new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        float f = q.X * q.X / (rx * rx) + q.Y * q.Y / (ry * ry) - 1;
        var grad = new Vector2(2 * q.X / (rx * rx), 2 * q.Y / (ry * ry));
        // With radii 30 and 14, a point 1 unit outside the long end gives 0.068 / 0.069, about
        // 0.98. The gradient is zero at the centre; its floor of 0.001 makes the quotient 1000
        // there, so the centre stays clear.
        return MathF.Abs(f) / Math.Max(grad.Length(), 1e-3f) <= Stroke / 2;
    }

    private static bool Line(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping finds the nearest point on the segment, not on the endless line, which gives
        // strokes round ends. The ends must differ, as the squared length is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) <= Stroke / 2;
    }

    private static bool PolygonOutline(Vector2 p, Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++)
            if (Line(p, points[i], points[(i + 1) % points.Length])) return true;
        return false;
    }

    /// <summary>
    /// Fills by the even-odd rule: each edge crossed to the right of the point flips the answer, so
    /// an odd count means inside.
    /// </summary>
    private static bool Polygon(Vector2 p, Vector2[] points)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            // Only an edge with its ends on different sides of the point's height counts, which
            // also keeps the divisor below from being zero.
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y)
                && p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Spaces the corners evenly on a circle, so joining them in order gives a regular polygon. A
    /// start of -90 degrees puts the first corner at the top.
    /// </summary>
    private static Vector2[] Star(Vector2 c, float r, int corners, float startDegrees)
    {
        var points = new Vector2[corners];
        for (int k = 0; k < corners; k++)
        {
            float a = (startDegrees + k * 360f / corners) * MathF.PI / 180;
            points[k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }
}
