/*
 * Paints a casino chip in code, back to front on a transparent square canvas: first a halo or a
 * drop shadow, then the chip body, then a gold rim if selected. The body is one shader that works
 * out spots, dashes, inlay, light and caption for each pixel from its distance and angle to the
 * centre. The value picks both the base colour and the caption.
 */
using System.Numerics;
using Engine.Ui.Text;

namespace OrvikApp.Art;

/// <summary>Casino chips, one per value, with edge spots and the value in the middle; the selected look adds a halo.</summary>
internal static class ChipArt
{
    public const int Size = 144;
    /// <summary>
    /// Chip radius in pixels. The selected halo is given R + 14 = 72, exactly half of Size, so a
    /// larger R needs a larger Size.
    /// </summary>
    private const float R = 58f;

    public static ArtColor ColourOf(int value) => value switch
    {
        1 => ArtColor.Hex(0xe6e6ee),
        5 => ArtColor.Hex(0xd01f2f),
        10 => ArtColor.Hex(0x1f5fd0),
        50 => ArtColor.Hex(0x16924a),
        100 => ArtColor.Hex(0x24242c),
        500 => ArtColor.Hex(0x7b2bc8),
        1000 => ArtColor.Hex(0xe8a20c),
        _ => ArtColor.Hex(0xd24d92),
    };

    /// <summary>
    /// Only whole thousands shorten: 1000 gives "1K", while 1500 stays "1500".
    /// </summary>
    public static string Caption(int value) => value >= 1000 && value % 1000 == 0
        ? (value / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "K"
        : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ArtCanvas Chip(int value, bool selected, Font bold)
    {
        var cv = new ArtCanvas(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        var baseCol = ColourOf(value);
        // Must match the pale colours in ColourOf: these values get blue spots and dark text.
        bool light = value == 1 || value == 1000;
        var spot = light ? ArtColor.Hex(0x1f5fd0) : ArtColor.Hex(0xf6f2ea);
        var text = TextMask.Create(bold, Caption(value), 64);
        if (selected)
            cv.Shade(p => ArtColor.Hex(0xffe27a).Premul(Sdf.Glow(p, c, R + 14f, 1.4f) * Sdf.Smoothstep(R - 6f, R + 2f, Vector2.Distance(p, c))));
        else
            cv.Shade(p => new ArtColor(0, 0, 0, 0.55f).Premul(Sdf.Glow(p, c + new Vector2(3, 5), R + 6f, 1.6f)));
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
            // Atan2 gives negative angles and % keeps the sign, so the sector is added before the
            // second %. At -10° this gives 35° / 45° = 0.78, outside the spot's 0.3 to 0.7.
            float within = ((a % sector) + sector) % sector / sector;
            if (r > R * 0.8f && MathF.Abs(within - 0.5f) < 0.2f)
                col = spot;
            // Inner ring of dashes.
            float ringD = MathF.Abs(r - R * 0.74f) - 2f;
            // 24 steps of 15°, each drawn for its middle 60%.
            float dash = MathF.Abs(((a / (MathF.PI / 12f)) % 1f + 1f) % 1f - 0.5f) < 0.3f ? 1f : 0f;
            col = ArtColor.Lerp(col, Metal.Gold(0.8f), Sdf.Cover(ringD) * dash);
            // Centre inlay, a little lighter.
            float inlay = Sdf.Cover(r - R * 0.62f);
            col = ArtColor.Lerp(col, ArtColor.Lerp(baseCol.Scale(light ? 0.95f : 1.25f), new ArtColor(1, 1, 1), light ? 0.2f : 0.08f), inlay);
            // Dome light and an edge shadow.
            float lit = 0.82f + 0.3f * (-(d.X + d.Y) / (R * 1.6f));
            lit -= 0.22f * Sdf.Smoothstep(R * 0.9f, R, r);
            col = col.Scale(lit);
            var px = col.Premul(cover);
            // Text comes after the lighting, so the dome does not shade it.
            float outline = text.SampleOutline(p, c + new Vector2(0, 1), R * 0.42f, 4f);
            px = ArtCanvas.Over((light ? new ArtColor(1, 1, 1, 0.7f) : new ArtColor(0, 0, 0, 0.75f)).Premul(outline * cover), px);
            float face = text.SampleAt(p, c + new Vector2(0, 1), R * 0.42f);
            px = ArtCanvas.Over((light ? ArtColor.Hex(0x1a1a24) : ArtColor.Hex(0xfffaf0)).Premul(face * cover), px);
            return px;
        });
        if (selected)
            cv.Shade(p => Metal.Gold(0.9f).Premul(Sdf.Cover(MathF.Abs(Vector2.Distance(p, c) - R - 1f) - 2.2f)));
        return cv;
    }
}
