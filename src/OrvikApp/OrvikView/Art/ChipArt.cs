/*
 * Draws a chip in three steps: a halo or a drop shadow, the body with its caption in a single
 * shader, then a gold rim if selected. The value alone decides colour and caption, through
 * ColourOf and Caption. Colours stay straight while the body is mixed and are premultiplied only
 * for compositing.
 */
using System.Numerics;
using Engine.Ui.Text;

namespace Orvik.UI;

/// <summary>Casino chips, one per value, with edge spots and the value in the middle; the selected look adds a halo.</summary>
internal static class ChipArt
{
    public const int Size = 144;
    /// <summary>
    /// The halo's radius of R + 14 is exactly half of Size, so a larger R needs a larger canvas.
    /// </summary>
    private const float R = 58f;

    /// <summary>
    /// An unlisted value, such as 25, takes the last colour.
    /// </summary>
    public static Vector4 ColourOf(int value) => value switch
    {
        1 => Col.Hex("e6e6ee"),
        5 => Col.Hex("d01f2f"),
        10 => Col.Hex("1f5fd0"),
        50 => Col.Hex("16924a"),
        100 => Col.Hex("24242c"),
        500 => Col.Hex("7b2bc8"),
        1000 => Col.Hex("e8a20c"),
        _ => Col.Hex("d24d92"),
    };

    /// <summary>
    /// Only whole thousands are shortened: 5000 gives 5K, while 1500 stays 1500.
    /// </summary>
    public static string Caption(int value) => value >= 1000 && value % 1000 == 0
        ? (value / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "K"
        : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ArtCanvas Chip(int value, bool selected, Font bold)
    {
        var cv = new ArtCanvas(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        var baseCol = ColourOf(value);
        // Marks the pale chips of ColourOf, which need darker spots and a dark caption to stand
        // out; keep the two in step.
        bool light = value == 1 || value == 1000;
        var spot = light ? Col.Hex("1f5fd0") : Col.Hex("f6f2ea");
        var text = TextMask.Create(bold, Caption(value), 64);
        if (selected)
            cv.Shade(p => Col.P(Col.Hex("ffe27a"), Sdf.Glow(p, c, R + 14f, 1.4f) * Sdf.Smoothstep(R - 6f, R + 2f, Vector2.Distance(p, c))));
        else
            cv.Shade(p => Col.P(Col.Rgb(0, 0, 0, 0.55f), Sdf.Glow(p, c + new Vector2(3, 5), R + 6f, 1.6f)));
        cv.Shade(p =>
        {
            var d = p - c;
            float r = d.Length();
            float cover = Sdf.Cover(r - R);
            if (cover <= 0f)
                return Vector4.Zero;
            float a = MathF.Atan2(d.Y, d.X);
            var col = baseCol;
            // Eight spots on the edge.
            float sector = MathF.PI / 4f;
            // Position within a 45-degree sector, from 0 to 1. Atan2 also returns negative angles,
            // so the remainder is shifted and taken again: -0.2 becomes 0.585, then 0.745. The
            // spot fills the middle 40 percent, 18 degrees.
            float within = ((a % sector) + sector) % sector / sector;
            if (r > R * 0.8f && MathF.Abs(within - 0.5f) < 0.2f)
                col = spot;
            // Inner ring of dashes.
            float ringD = MathF.Abs(r - R * 0.74f) - 2f;
            // Twenty-four dashes of 15 degrees, each filled for 60 percent of its length.
            float dash = MathF.Abs(((a / (MathF.PI / 12f)) % 1f + 1f) % 1f - 0.5f) < 0.3f ? 1f : 0f;
            col = Col.Mix(col, Col.Gold(0.8f), Sdf.Cover(ringD) * dash);
            // Centre inlay, a little lighter.
            float inlay = Sdf.Cover(r - R * 0.62f);
            col = Col.Mix(col, Col.Mix(Col.Shade(baseCol, light ? 0.95f : 1.25f), Col.Rgb(1, 1, 1), light ? 0.2f : 0.08f), inlay);
            // Dome light and an edge shadow.
            float lit = 0.82f + 0.3f * (-(d.X + d.Y) / (R * 1.6f));
            // Brightness ends near 0.87 at the upper left edge and 0.33 at the lower right.
            lit -= 0.22f * Sdf.Smoothstep(R * 0.9f, R, r);
            col = Col.Shade(col, lit);
            // The caption goes on after the lighting, so its colour stays even, with the outline
            // beneath the face. Both are multiplied by cover to stay within the chip.
            var px = Col.P(col, cover);
            float outline = text.SampleOutline(p, c + new Vector2(0, 1), R * 0.42f, 4f);
            px = Col.Over(Col.P(light ? Col.Rgb(1, 1, 1, 0.7f) : Col.Rgb(0, 0, 0, 0.75f), outline * cover), px);
            float face = text.SampleAt(p, c + new Vector2(0, 1), R * 0.42f);
            px = Col.Over(Col.P(light ? Col.Hex("1a1a24") : Col.Hex("fffaf0"), face * cover), px);
            return px;
        });
        if (selected)
            cv.Shade(p => Col.P(Col.Gold(0.9f), Sdf.Cover(MathF.Abs(Vector2.Distance(p, c) - R - 1f) - 2.2f)));
        return cv;
    }
}
