/*
 * Paints the word mark from letters built as signed distance functions. Create lays five equal
 * letter cells out in the middle of the canvas, joins them into one distance field and bakes it,
 * then paints halo, outline, gold face and inner highlight from that field before adding the
 * underline and glint. Each letter function takes a pixel and the left edge of its cell and draws
 * between the shared Top and Bottom with the shared Stroke, so changing those constants reshapes
 * the whole word.
 */
using System.Numerics;
using OrvikApp.Art;

namespace OrvikApp.Lobby.Art;

/// <summary>The "NALBO" word mark: geometric gold letters with a dark outline and a warm glow.</summary>
internal static class LogoArt
{
    public const int Width = 1024;
    public const int Height = 320;

    private const float Top = 56, Bottom = 256, Stroke = 36, LetterWidth = 150, Gap = 34;
    private const float Mid = (Top + Bottom) / 2;

    public static ArtCanvas Create()
    {
        var c = new ArtCanvas(Width, Height);
        // The word is 5 * 150 + 4 * 34 = 886 wide, which leaves 69 pixels on each side.
        float x0 = (Width - (5 * LetterWidth + 4 * Gap)) / 2f;
        float Word(Vector2 p)
        {
            // Only the nearest letter can decide a pixel, unless it lies in a gap between two.
            float pitch = LetterWidth + Gap;
            // Each cell owns half the gap on either side: x 300 gives (300 - 69 + 17) / 184 = 1.3,
            // so letter 1. Clamping gives the margins to the first and last letters.
            int i = Math.Clamp((int)MathF.Floor((p.X - x0 + Gap / 2) / pitch), 0, 4);
            float d = Letter(i, p, x0 + i * pitch);
            // The neighbours count too, because the halo and outline reach into the gaps, where
            // the next letter may be closer.
            if (i > 0) d = Sdf.Union(d, Letter(i - 1, p, x0 + (i - 1) * pitch));
            if (i < 4) d = Sdf.Union(d, Letter(i + 1, p, x0 + (i + 1) * pitch));
            return d;
        }

        // The letters are costly to evaluate and four paints need them, so each pixel is measured
        // once. The baked field holds values at pixel centres, where the paints ask for them.
        var word = c.Bake(Word);
        c.Glow(word, Palette.Gold.WithAlpha(0.35f), 30);
        c.Fill(p => word(p) - 6, Palette.NavyDeep);
        c.Fill(word, p => GoldFace(p.Y));
        c.Fill(p => Sdf.Ring(word(p) + 5, 2.5f), p => Palette.Ivory.WithAlpha(p.Y < Mid ? 0.55f : 0.15f));

        // An underline with a diamond in its middle.
        float lineY = Bottom + 36;
        c.Fill(p => Sdf.Segment(p, new(x0 + 20, lineY), new(Width - x0 - 20, lineY), 4), Palette.Gold.WithAlpha(0.85f));
        c.Fill(p =>
        {
            // A diamond 44 wide and 28 high around the underline's middle.
            Span<Vector2> v = stackalloc Vector2[]
            {
                new(Width / 2f, lineY - 14), new(Width / 2f + 22, lineY), new(Width / 2f, lineY + 14), new(Width / 2f - 22, lineY),
            };
            return Sdf.Polygon(p, v);
        }, Palette.GoldLight);
        // A glint on the shoulder of the last letter.
        var glint = new Vector2(x0 + 4 * (LetterWidth + Gap) + LetterWidth - 14, Top + 12);
        c.Glow(p => Sdf.Circle(p, glint, 4), Palette.Ivory.WithAlpha(0.6f), 16);
        c.Fill(p => Sdf.Star(p, glint, 4, 30, 5), Palette.Ivory);
        return c;
    }

    /// <summary>
    /// Three bands by height: light to plain gold down to y 146, a quick drop to 60 percent of the
    /// way to dark by y 166, then back to plain gold at the bottom. Neighbouring bands meet in the
    /// same colour, so no hard line shows.
    /// </summary>
    internal static ArtColor GoldFace(float y)
    {
        float t = (y - Top) / (Bottom - Top);
        if (t < 0.45f) return ArtColor.Lerp(Palette.GoldLight, Palette.Gold, t / 0.45f);
        if (t < 0.55f) return ArtColor.Lerp(Palette.Gold, Palette.GoldDark, (t - 0.45f) / 0.1f * 0.6f);
        return ArtColor.Lerp(ArtColor.Lerp(Palette.Gold, Palette.GoldDark, 0.6f), Palette.Gold, (t - 0.55f) / 0.45f);
    }

    /// <summary>
    /// The last arm takes index 4; Word clamps its index and checks both neighbours, so nothing
    /// outside 0 to 4 arrives.
    /// </summary>
    private static float Letter(int index, Vector2 p, float x) => index switch
    {
        0 => N(p, x),
        1 => A(p, x),
        2 => L(p, x),
        3 => B(p, x),
        _ => O(p, x),
    };

    private static float Stem(Vector2 p, float x) =>
        Sdf.Box(p, new(x + Stroke / 2, Mid), new(Stroke / 2, (Bottom - Top) / 2));

    private static float N(Vector2 p, float x0)
    {
        float d = Sdf.Union(Stem(p, x0), Stem(p, x0 + LetterWidth - Stroke));
        // The diagonal is 48.6 wide measured horizontally, which is about 43 across its slant.
        Span<Vector2> diag = stackalloc Vector2[]
        {
            new(x0, Top), new(x0 + Stroke * 1.35f, Top), new(x0 + LetterWidth, Bottom), new(x0 + LetterWidth - Stroke * 1.35f, Bottom),
        };
        return Sdf.Union(d, Sdf.Polygon(p, diag));
    }

    private static float A(Vector2 p, float x0)
    {
        float cx = x0 + LetterWidth / 2;
        Span<Vector2> outer = stackalloc Vector2[]
        {
            new(cx - Stroke * 0.6f, Top), new(cx + Stroke * 0.6f, Top), new(x0 + LetterWidth, Bottom), new(x0, Bottom),
        };
        // The cut-out ends one pixel below the baseline so that it opens the foot of the letter
        // completely.
        Span<Vector2> counter = stackalloc Vector2[]
        {
            new(cx, Top + Stroke * 2.1f), new(x0 + LetterWidth - Stroke * 1.3f, Bottom + 1), new(x0 + Stroke * 1.3f, Bottom + 1),
        };
        float shell = Sdf.Polygon(p, outer);
        float d = Sdf.Subtract(shell, Sdf.Polygon(p, counter));
        float bar = Sdf.Box(p, new(cx, Bottom - (Bottom - Top) * 0.3f), new(LetterWidth / 2, Stroke * 0.42f));
        // The bar spans the full cell, and intersecting it with the outer shape trims it to the
        // sloping sides.
        return Sdf.Union(d, Sdf.Intersect(bar, shell));
    }

    private static float L(Vector2 p, float x0)
    {
        // The foot runs from x0 to x0 + 135, while the stem starts 12 pixels in.
        float bar = Sdf.Box(p, new(x0 + LetterWidth * 0.45f, Bottom - Stroke / 2), new(LetterWidth * 0.45f, Stroke / 2));
        return Sdf.Union(Stem(p, x0 + LetterWidth * 0.08f), bar);
    }

    private static float B(Vector2 p, float x0)
    {
        float h = Bottom - Top;
        // Works out to y 170, and lowerTop to 134, so the bowls share one stroke of 36 where they
        // meet.
        float upperBottom = Top + h * 0.48f + Stroke / 2;
        var upperHalf = new Vector2(LetterWidth * 0.42f - Stroke / 2, (upperBottom - Top) / 2 - Stroke / 2);
        // Half sizes describe the middle of the stroke, hence the half stroke taken off; the
        // corner radius of half the height makes the ends semicircles.
        float upper = Sdf.Ring(Sdf.Box(p, new(x0 + LetterWidth * 0.42f, (Top + upperBottom) / 2), upperHalf, upperHalf.Y), Stroke);
        float lowerTop = upperBottom - Stroke;
        var lowerHalf = new Vector2(LetterWidth / 2 - Stroke / 2, (Bottom - lowerTop) / 2 - Stroke / 2);
        float lower = Sdf.Ring(Sdf.Box(p, new(x0 + LetterWidth / 2, (lowerTop + Bottom) / 2), lowerHalf, lowerHalf.Y), Stroke);
        // The bowls only round on the right; the stem closes them on the left.
        float bowls = Sdf.Intersect(Sdf.Union(upper, lower), x0 + Stroke / 2 - p.X);
        // The bowls were cut at the stem's centre line, so the stem covers the cut edge.
        return Sdf.Union(Stem(p, x0), bowls);
    }

    private static float O(Vector2 p, float x0)
    {
        // The stroke's middle line lies half a stroke inside the cell, so the outer edge fills 150
        // by 200 exactly.
        var half = new Vector2(LetterWidth / 2 - Stroke / 2, (Bottom - Top) / 2 - Stroke / 2);
        return Sdf.Ring(Sdf.Box(p, new(x0 + LetterWidth / 2, Mid), half, half.X), Stroke);
    }
}
