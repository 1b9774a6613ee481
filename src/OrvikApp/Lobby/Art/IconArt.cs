/*
 * Paints the small interface pictures, plus the lobby's backdrop and the splash bar's filling,
 * each on a new ArtCanvas that the caller receives. The icons have fixed sizes with coordinates
 * written for them, while TileGlow, Backdrop and ProgressFill scale with their arguments. Shapes
 * are combined from signed distances and painted back to front; gold discs borrow EmblemArt.Shine
 * so that they match the emblems.
 */
using System.Numerics;
using OrvikApp.Art;

namespace OrvikApp.Lobby.Art;

/// <summary>Small pictures of the forms and the lobby: checkmark, eyes, coin, account badge, tile glow.</summary>
internal static class IconArt
{
    public static ArtCanvas Checkmark()
    {
        const int s = 96;
        var c = new ArtCanvas(s, s);
        var m = new Vector2(s / 2f);
        // The halo ends at radius 46, inside the canvas's half size of 48, so it is not cut off.
        c.Glow(p => Sdf.Circle(p, m, 38), Palette.Gold.WithAlpha(0.5f), 8);
        c.Fill(p => Sdf.Circle(p, m, 40), Palette.NavyDeep);
        // Four pixels smaller than the dark disc beneath, which stays visible as an outline.
        c.Fill(p => Sdf.Circle(p, m, 36), p => EmblemArt.Shine(p, m, 36));
        // Both strokes share the point (42, 64), and their union makes one shape without a doubled
        // edge at the corner.
        float Tick(Vector2 p) => Sdf.Union(
            Sdf.Segment(p, new(28, 50), new(42, 64), 11),
            Sdf.Segment(p, new(42, 64), new(69, 34), 11));
        c.Fill(Tick, Palette.NavyDeep);
        return c;
    }

    /// <summary>An eye; <paramref name="open"/> false crosses it out (the text is hidden).</summary>
    public static ArtCanvas Eye(bool open)
    {
        const int s = 64;
        var c = new ArtCanvas(s, s);
        var m = new Vector2(s / 2f);
        // Two discs of radius 34, centred 22 below and above the middle, overlap in a lens about
        // 52 wide and 24 high.
        float Almond(Vector2 p) => Sdf.Intersect(Sdf.Circle(p, m + new Vector2(0, 22), 34), Sdf.Circle(p, m - new Vector2(0, 22), 34));
        c.Fill(p => Sdf.Ring(Almond(p), 5), Palette.GoldLight);
        c.Fill(p => Sdf.Circle(p, m, 9), Palette.GoldLight);
        c.Fill(p => Sdf.Circle(p, m + new Vector2(-3, -3), 3), Palette.Navy);
        if (!open)
        {
            // The wider navy stroke goes first and separates the gold one from the gold eye it
            // crosses.
            c.Fill(p => Sdf.Segment(p, new(12, 52), new(52, 12), 10), Palette.Navy);
            c.Fill(p => Sdf.Segment(p, new(12, 52), new(52, 12), 5), Palette.GoldLight);
        }
        return c;
    }

    public static ArtCanvas Coin()
    {
        const int s = 96;
        var c = new ArtCanvas(s, s);
        var m = new Vector2(s / 2f);
        // The same disc 4 pixels lower shows under the face as the coin's thickness.
        c.Fill(p => Sdf.Circle(p, m + new Vector2(0, 4), 40), Palette.GoldDark);
        c.Fill(p => Sdf.Circle(p, m, 40), p => EmblemArt.Shine(p, m, 40));
        c.Fill(p => Sdf.Ring(Sdf.Circle(p, m, 31), 3), Palette.GoldDark.WithAlpha(0.8f));
        c.Fill(p => Sdf.Star(p, m, 5, 20, 8), Palette.GoldDark);
        return c;
    }

    public static ArtCanvas Account()
    {
        const int s = 96;
        var c = new ArtCanvas(s, s);
        var m = new Vector2(s / 2f);
        c.Fill(p => Sdf.Circle(p, m, 42), Palette.NavyLight);
        c.Fill(p => Sdf.Ring(Sdf.Circle(p, m, 40), 4), Palette.Gold);
        // Head and shoulders are two discs with a 4 pixel gap (y 50 to 54). The shoulder disc runs
        // past the canvas, so the intersection trims it to the inner edge of the gold ring, radius
        // 38.
        float Person(Vector2 p) => Sdf.Intersect(
            Sdf.Union(Sdf.Circle(p, new(48, 36), 14), Sdf.Circle(p, new(48, 82), 28)),
            Sdf.Circle(p, m, 38));
        c.Fill(Person, p => ArtColor.Lerp(Palette.GoldLight, Palette.Gold, p.Y / s));
        return c;
    }

    /// <summary>The halo behind a selected tile of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static ArtCanvas TileGlow(int w, int h, int spread)
    {
        // w and h are the tile's size; the picture is larger by spread on each side, and whoever
        // places it must allow for that.
        var c = new ArtCanvas(w + 2 * spread, h + 2 * spread);
        var m = new Vector2(c.Width / 2f, c.Height / 2f);
        float Tile(Vector2 p) => Sdf.Box(p, m, new Vector2(w / 2f, h / 2f), 28);
        // The halo fades to nothing exactly at the canvas edge, and the tile's inside stays clear
        // apart from the inner half of the ring painted next.
        c.Glow(Tile, Palette.Gold.WithAlpha(0.9f), spread, outsideOnly: true);
        c.Fill(p => Sdf.Ring(Tile(p), 4), Palette.GoldLight);
        return c;
    }

    /// <summary>The navy backdrop: a soft light from the top, a faint gold lattice, dark corners.</summary>
    public static ArtCanvas Backdrop(int w, int h)
    {
        var c = new ArtCanvas(w, h);
        var light = new Vector2(w * 0.5f, h * 0.28f);
        float reach = MathF.Max(w, h) * 0.85f;
        c.Cover(p =>
        {
            // Distance from the light in units of reach: 0 is the brightest point, and 0.5 is
            // plain Navy, where the two gradients meet.
            float t = Vector2.Distance(p, light) / reach;
            var baseColour = t < 0.5f
                ? ArtColor.Lerp(Palette.NavyLight, Palette.Navy, t / 0.5f)
                : ArtColor.Lerp(Palette.Navy, Palette.NavyDeep, (t - 0.5f) / 0.5f);
            // Diamond lattice, a few percent of gold.
            const float cell = 64;
            // The remainder keeps the sign of its left side, and p.X - p.Y can be negative; adding
            // 10000 whole cells makes it positive without moving the lattice.
            float u = MathF.Abs(((p.X + p.Y) % cell) - cell / 2), v = MathF.Abs(((p.X - p.Y + 10000 * cell) % cell) - cell / 2);
            // Strength is 1 on a lattice line and 0 from 1.2 units away: p.X + p.Y = 130 is 2 past
            // a line at 128, so that direction adds nothing.
            float line = MathF.Max(0, 1 - MathF.Min(cell / 2 - u, cell / 2 - v) / 1.2f);
            // Gold reaches at most 6 percent and fades out with distance from the light.
            return ArtColor.Lerp(baseColour, Palette.Gold, line * 0.06f * (1 - Math.Clamp(t, 0, 1)));
        });
        return c;
    }

    /// <summary>The splash bar's gold filling, drawn from the left by the bar's fill amount.</summary>
    public static ArtCanvas ProgressFill(int w, int h)
    {
        var c = new ArtCanvas(w, h);
        var m = new Vector2(w / 2f, h / 2f);
        // A corner radius of half the height rounds the ends fully, given a bar at least as wide
        // as it is high.
        c.Fill(p => Sdf.Box(p, m, new Vector2(w / 2f, h / 2f), h / 2f), p =>
        {
            float t = p.Y / h;
            var face = t < 0.45f ? ArtColor.Lerp(Palette.GoldLight, Palette.Gold, t / 0.45f) : ArtColor.Lerp(Palette.Gold, Palette.GoldDark, (t - 0.45f) / 0.55f);
            // Faint diagonal stripes so the bar reads as moving metal.
            float stripe = ((p.X - p.Y * 1.5f) % 36 + 36) % 36 < 18 ? 1.06f : 0.96f;
            // Stripes repeat every 36 pixels, half bright and half dim. The added 36 lifts
            // negative remainders: x 0, y 20 gives -30, then 6, a bright stripe.
            return face.Scale(stripe);
        });
        return c;
    }
}
