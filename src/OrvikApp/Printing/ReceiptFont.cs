using StbTrueTypeSharp;

namespace OrvikApp.Tamsel;

/// <summary>
/// The printer's font A for the preview: printable ASCII in 12 × 24 dot cells, rasterised once from
/// the terminal's own TTF and thresholded to dots.
/// </summary>
public sealed class ReceiptFont
{
    public const int CellWidth = 12;
    public const int CellHeight = 24;
    private const int Baseline = 19;

    private readonly bool[][] _glyphs = new bool[95][];

    private static readonly Lazy<ReceiptFont?> _default = new(LoadDefault, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The terminal's font from its assets; null when it cannot be read (text then prints as boxes).</summary>
    public static ReceiptFont? Default => _default.Value;

    public ReceiptFont(byte[] ttf)
    {
        const int size = 512;
        var pixels = new byte[size * size];
        var baked = new StbTrueType.stbtt_bakedchar[95];
        StbTrueType.stbtt_BakeFontBitmap(ttf, 0, 22f, pixels, size, size, 32, 95, baked);
        for (int c = 0; c < 95; c++)
        {
            var cell = new bool[CellWidth * CellHeight];
            var b = baked[c];
            int w = b.x1 - b.x0, h = b.y1 - b.y0;
            // Wide letters are squeezed into the cell, as the printer's narrow font would draw them.
            float squeeze = w > CellWidth - 1 ? (CellWidth - 1f) / w : 1f;
            int drawn = (int)MathF.Ceiling(w * squeeze);
            int left = (CellWidth - drawn) / 2;
            int top = Baseline + (int)MathF.Round(b.yoff);
            for (int y = 0; y < h; y++)
            {
                int cy = top + y;
                if (cy is < 0 or >= CellHeight) continue;
                for (int x = 0; x < drawn; x++)
                {
                    int sx = b.x0 + Math.Min(w - 1, (int)(x / squeeze));
                    if (pixels[(b.y0 + y) * size + sx] >= 110) cell[cy * CellWidth + left + x] = true;
                }
            }
            _glyphs[c] = cell;
        }
    }

    /// <summary>Whether dot (x, y) of the character's cell is black; anything unprintable draws as "?".</summary>
    public bool Dot(byte character, int x, int y)
    {
        int index = character is >= 32 and <= 126 ? character - 32 : '?' - 32;
        return x is >= 0 and < CellWidth && y is >= 0 and < CellHeight && _glyphs[index][y * CellWidth + x];
    }

    private static ReceiptFont? LoadDefault()
    {
        try
        {
            return new ReceiptFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
