/*
 * Paints the large emblems as stacks of signed-distance shapes on a square canvas of Size pixels,
 * with everything round measured from the shared _centre. Each public painter makes its own
 * ArtCanvas and hands it to the caller, and the private helpers paint onto the canvas they are
 * given. Later paints cover earlier ones, so the order of calls is the stacking order: halo first,
 * then rings and faces, then details. Paints of small details are mostly clipped with Within or
 * Near to save work.
 */
using System.Numerics;
using OrvikApp.Art;

namespace OrvikApp.Lobby.Art;

/// <summary>The game tiles' emblems: the ten-number wheel, the roulette and the symbol board.</summary>
internal static class EmblemArt
{
    public const int Size = 384;
    private static readonly Vector2 _centre = new(Size / 2f, Size / 2f);

    /// <summary>The wheel of ten numbers in two alternating colours; the ticket mode adds a ticket.</summary>
    public static ArtCanvas Wheel(ArtColor a, ArtColor b, bool ticket = false)
    {
        var c = new ArtCanvas(Size, Size);
        const float rim = 176, face = 150, hub = 44;
        c.Glow(p => Sdf.Circle(p, _centre, rim), Palette.Gold.WithAlpha(0.3f), 12);
        // The ring is 30 wide and so reaches in to radius 146; the face of radius 150 painted next
        // overlaps it by 4 pixels, which leaves no seam.
        GoldRing(c, rim, rim - face + 4);
        c.Fill(p => Sdf.Circle(p, _centre, face), p =>
        {
            // The remainder keeps an angle that rounds up to a full turn in segment 0 instead of
            // 10. Ten is even, so segment 9 (colour b) meets segment 0 (colour a) without two
            // equal neighbours.
            int seg = (int)(Sdf.ClockAngle(p, _centre) / (MathF.Tau / 10)) % 10;
            // Brightness falls from 1.1 at the centre to 0.75 at the edge of the face.
            float shade = 1.1f - 0.35f * Vector2.Distance(p, _centre) / face;
            return (seg % 2 == 0 ? a : b).Scale(shade);
        });
        // Gold dividers between the numbers and a pin at the end of each.
        for (int i = 0; i < 10; i++)
        {
            float ang = i * MathF.Tau / 10;
            // Rows run downwards, so angle 0 points up and growing angles turn clockwise.
            var dir = new Vector2(MathF.Sin(ang), -MathF.Cos(ang));
            var a0 = _centre + dir * hub;
            var a1 = _centre + dir * face;
            // The clip must contain the whole stroke with its soft edge; without it each divider
            // would test all 147,456 pixels.
            using (c.Within(MathF.Min(a0.X, a1.X) - 4, MathF.Min(a0.Y, a1.Y) - 4, MathF.Max(a0.X, a1.X) + 4, MathF.Max(a0.Y, a1.Y) + 4))
                c.Fill(p => Sdf.Segment(p, a0, a1, 4), Palette.Gold);
            // Half a segment further, 18 degrees, puts the ivory pin in the middle of a colour at
            // radius 128, while the stud stays on the divider's line at radius 164, in the rim.
            var mid = new Vector2(MathF.Sin(ang + MathF.PI / 10), -MathF.Cos(ang + MathF.PI / 10));
            var pin = _centre + mid * (face - 22);
            using (c.Near(pin, 11)) c.Fill(p => Sdf.Circle(p, pin, 9), Palette.Ivory.WithAlpha(0.9f));
            var stud = _centre + dir * (rim - 12);
            using (c.Near(stud, 7)) c.Fill(p => Sdf.Circle(p, stud, 5), Palette.GoldLight);
        }
        // Painted after the dividers to cover their inner ends, which start at the hub's radius.
        Hub(c, hub);
        Pointer(c);
        if (ticket) Ticket(c);
        return c;
    }

    /// <summary>A double-zero roulette: 38 pockets around a cone with a gold turret and the ball.</summary>
    public static ArtCanvas Roulette()
    {
        var c = new ArtCanvas(Size, Size);
        const float rim = 176, outer = 152, inner = 112, cone = 104;
        c.Glow(p => Sdf.Circle(p, _centre, rim), Palette.Gold.WithAlpha(0.3f), 12);
        c.Fill(p => Sdf.Circle(p, _centre, rim), p => ArtColor.Lerp(Palette.RedDark.Scale(0.6f), Palette.Black, (p.Y / Size)));
        GoldRing(c, rim, 10);
        GoldRing(c, outer + 4, 6);
        // Subtracting the inner disc leaves a band from radius 112 to 152 for the pockets.
        c.Fill(p => Sdf.Subtract(Sdf.Circle(p, _centre, outer), Sdf.Circle(p, _centre, inner)), p =>
        {
            int pocket = (int)(Sdf.ClockAngle(p, _centre) / (MathF.Tau / 38)) % 38;
            // The two green pockets lie opposite each other. Odd is red and even black, which
            // gives 18 of each; pocket 0 has red on both sides (37 and 1) and pocket 19 has black
            // (18 and 20).
            if (pocket == 0 || pocket == 19) return Palette.Green;
            return pocket % 2 == 1 ? Palette.Red : Palette.Black;
        });
        for (int i = 0; i < 38; i++)
        {
            float ang = i * MathF.Tau / 38;
            var dir = new Vector2(MathF.Sin(ang), -MathF.Cos(ang));
            var a0 = _centre + dir * inner;
            var a1 = _centre + dir * outer;
            using (c.Within(MathF.Min(a0.X, a1.X) - 3, MathF.Min(a0.Y, a1.Y) - 3, MathF.Max(a0.X, a1.X) + 3, MathF.Max(a0.Y, a1.Y) + 3))
                c.Fill(p => Sdf.Segment(p, a0, a1, 2), Palette.Gold.WithAlpha(0.9f));
        }
        GoldRing(c, inner, 5);
        // The gradient starts 30 pixels up and left of the centre, so the cone looks lit from
        // there.
        c.Fill(p => Sdf.Circle(p, _centre, cone), p =>
            ArtColor.Lerp(Palette.NavyLight, Palette.NavyDeep, Vector2.Distance(p, _centre - new Vector2(30, 30)) / (cone * 1.6f)));
        // Turret: four arms with knobs and a domed centre.
        for (int i = 0; i < 4; i++)
        {
            // The extra eighth of a turn sets the arms on the diagonals.
            float ang = i * MathF.PI / 2 + MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            c.Fill(p => Sdf.Segment(p, _centre, _centre + dir * 70, 12), Palette.Gold);
            c.Fill(p => Sdf.Circle(p, _centre + dir * 72, 11), p => Shine(p, _centre + dir * 72, 11));
        }
        // Comes after the arms so that the dome hides where they meet.
        c.Fill(p => Sdf.Circle(p, _centre, 26), p => Shine(p, _centre, 26));
        // The ball resting in a pocket.
        var ballAt = _centre + new Vector2(MathF.Sin(0.55f), -MathF.Cos(0.55f)) * ((outer + inner) / 2);
        // At angle 0.55 and radius 132 the ball falls in pocket 3, a red one (0.55 / 0.165 = 3.3).
        // The halo also fills the shape itself, so the ball has to be painted over it.
        c.Glow(p => Sdf.Circle(p, ballAt, 11), ArtColor.Hex(0xFFFFFF, 0.5f), 8);
        c.Fill(p => Sdf.Circle(p, ballAt, 11), p => ArtColor.Lerp(ArtColor.Hex(0xFFFFFF), ArtColor.Hex(0xB8C0D0), Vector2.Distance(p, ballAt - new Vector2(4, 4)) / 14));
        return c;
    }

    /// <summary>A board of twelve picture symbols, four by three.</summary>
    public static ArtCanvas SymbolGrid()
    {
        var c = new ArtCanvas(Size, Size);
        const float cell = 82, gap = 10;
        float w = 4 * cell + 3 * gap, h = 3 * cell + 2 * gap;
        // The cells take 358 by 266 pixels, so the first one starts at (13, 59).
        var origin = new Vector2((Size - w) / 2, (Size - h) / 2);
        var board = new Vector2(w / 2 + 14, h / 2 + 14);
        c.Glow(p => Sdf.Box(p, _centre, board, 22), Palette.Gold.WithAlpha(0.3f), 12);
        c.Fill(p => Sdf.Box(p, _centre, board, 22), Palette.Gold);
        c.Fill(p => Sdf.Box(p, _centre, board - new Vector2(5), 18), Palette.NavyDeep);
        ArtColor[] colours = { Palette.Red, Palette.Blue, Palette.Green, Palette.Purple, Palette.Orange, Palette.Teal };
        for (int i = 0; i < 12; i++)
        {
            // Remainder gives the column and integer division the row: cell 6 is column 2, row 1,
            // centred at (238, 192).
            var cellCentre = origin + new Vector2((i % 4) * (cell + gap) + cell / 2, (i / 4) * (cell + gap) + cell / 2);
            // Six colours over rows of four shift by two each row, so no cell touches one of its
            // own colour along a side.
            var colour = colours[i % colours.Length];
            // Lasts until the end of this pass, then restores the full canvas for the next cell.
            using var cellScope = c.Near(cellCentre, cell / 2 + 2);
            c.Fill(p => Sdf.Box(p, cellCentre, new Vector2(cell / 2), 12),
                p => ArtColor.Lerp(colour.Scale(1.25f), colour.Scale(0.7f), (p.Y - cellCentre.Y + cell / 2) / cell));
            c.Fill(p => Sdf.Ring(Sdf.Box(p, cellCentre, new Vector2(cell / 2 - 1), 12), 2), Palette.GoldLight.WithAlpha(0.7f));
            var symbol = Symbols.Shape(i, cellCentre, cell * 0.32f);
            // Subtracting 2.5 from the distance grows the symbol by that many pixels, a dark
            // outline under the light one.
            c.Fill(p => symbol(p) - 2.5f, Palette.NavyDeep.WithAlpha(0.8f));
            c.Fill(symbol, p => ArtColor.Lerp(Palette.Ivory, Palette.GoldLight, (p.Y - cellCentre.Y + cell / 3) / cell));
        }
        return c;
    }

    /// <summary>
    /// The stroke is centred half its width inside outerRadius, so it ends at that radius: 176 with
    /// width 30 covers 146 to 176. The gradient runs over the ring's whole height.
    /// </summary>
    private static void GoldRing(ArtCanvas c, float outerRadius, float width)
    {
        c.Fill(p => Sdf.Ring(Sdf.Circle(p, _centre, outerRadius - width / 2), width),
            p => ArtColor.Lerp(Palette.GoldLight, Palette.GoldDark, (p.Y - (_centre.Y - outerRadius)) / (2 * outerRadius)));
    }

    private static void Hub(ArtCanvas c, float r)
    {
        c.Fill(p => Sdf.Circle(p, _centre, r + 4), Palette.NavyDeep);
        c.Fill(p => Sdf.Circle(p, _centre, r), p => Shine(p, _centre, r));
        c.Fill(p => Sdf.Star(p, _centre, 5, r * 0.62f, r * 0.26f), Palette.NavyDeep.WithAlpha(0.85f));
    }

    /// <summary>
    /// The marker hangs from the top edge with its tip at y 44, just inside the face (which starts
    /// at y 42), on the line between segments 9 and 0.
    /// </summary>
    private static void Pointer(ArtCanvas c)
    {
        float Tri(Vector2 p)
        {
            // Built inside the function for each pixel because a lambda cannot capture a span.
            Span<Vector2> v = stackalloc Vector2[] { new(Size / 2f - 20, 0), new(Size / 2f + 20, 0), new(Size / 2f, 44) };
            return Sdf.Polygon(p, v);
        }
        c.Fill(p => Tri(p) - 3, Palette.NavyDeep);
        c.Fill(Tri, p => ArtColor.Lerp(Palette.Ivory, Palette.GoldLight, p.Y / 44));
    }

    private static void Ticket(ArtCanvas c)
    {
        var at = new Vector2(Size - 92, Size - 74);
        var half = new Vector2(70, 42);
        // Six pixels of margin leave room for the 4 pixel outline and its soft edge.
        using var scope = c.Within(at.X - half.X - 6, at.Y - half.Y - 6, at.X + half.X + 6, at.Y + half.Y + 6);
        float Shape(Vector2 p)
        {
            float d = Sdf.Box(p, at, half, 8);
            // Notches on both ends, like a torn-off ticket.
            d = Sdf.Subtract(d, Sdf.Circle(p, at - new Vector2(half.X, 0), 12));
            return Sdf.Subtract(d, Sdf.Circle(p, at + new Vector2(half.X, 0), 12));
        }
        c.Fill(p => Shape(p) - 4, Palette.NavyDeep);
        c.Fill(Shape, p => ArtColor.Lerp(Palette.Ivory, Palette.GoldLight, (p.Y - at.Y + half.Y) / (2 * half.Y)));
        for (int i = 0; i < 3; i++)
        {
            float y = at.Y - 20 + i * 18;
            // Nested limits intersect, so this stays within the ticket's. The last line stops at
            // at.X + 10 to leave room for the bar code, which starts near at.X + 20.
            using (c.Within(at.X - 48, y - 5, at.X + 48, y + 5))
                c.Fill(p => Sdf.Segment(p, new(at.X - 42, y), new(at.X + (i == 2 ? 10 : 42), y), 6), Palette.Navy.WithAlpha(0.75f));
        }
        // Bar code strokes.
        for (int i = 0; i < 6; i++)
        {
            float x = at.X + 20 + i * 5;
            c.Fill(p => Sdf.Box(p, new(x, at.Y + 16), new(i % 2 == 0 ? 1.5f : 1f, 10)), Palette.Navy);
        }
    }

    /// <summary>
    /// Polished-gold shading with its light point up and left of the centre: t is 0 there, about
    /// 0.31 at the centre and 0.93 at the lower right edge. IconArt uses it as well.
    /// </summary>
    internal static ArtColor Shine(Vector2 p, Vector2 centre, float r)
    {
        float t = Vector2.Distance(p, centre - new Vector2(r * 0.35f, r * 0.35f)) / (r * 1.6f);
        return ArtColor.Lerp(Palette.GoldLight, Palette.GoldDark, t);
    }
}
