/*
 * Holds the canvas on which a ticket's picture rows are composed before they go to the printer as
 * raster bytes. Every drawing method ends in Set, which clips to the canvas, so pictures and
 * digits may overhang an edge without harm to neighbouring rows. Digits come from a built-in 5 × 7
 * font, and TextWidth lets a caller choose a scale before DrawDigits draws with it.
 */
namespace OrvikApp.Tamsel;

/// <summary>A 1-bit picture in the printer's raster layout: rows top to bottom, most significant bit leftmost, set = black.</summary>
public sealed class TamselTicketBitmap
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    private static readonly string[][] s_Digits =
    [
        [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ["#####", "   # ", "  #  ", "   # ", "    #", "#   #", " ### "],
        ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        ["  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### "],
        ["#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   "],
        [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        [" ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  "],
    ];

    private readonly byte[] m_Rows;

    public TamselTicketBitmap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // WidthBytes is computed from Width, so Width must be assigned before this line.
        m_Rows = new byte[height * WidthBytes];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rounds up to whole bytes: 384 dots take 48, and 13 dots take 2 with the last 3 bits unused.
    /// </summary>
    public int WidthBytes => (Width + 7) / 8;

    /// <summary>The dots in the layout <see cref="EscPosWriter.Raster"/> expects.</summary>
    public byte[] Rows => m_Rows;

    public bool Get(int x, int y) =>
        x >= 0 && x < Width && y >= 0 && y < Height && (m_Rows[y * WidthBytes + x / 8] & (0x80 >> (x % 8))) != 0;

    /// <summary>
    /// Dots outside the canvas are ignored. Inside, x = 10 lands in byte 1 of its row with mask
    /// 0x20, and the other seven bits are kept.
    /// </summary>
    public void Set(int x, int y, bool black)
    {
        if (x < 0 || x >= Width || y < 0 || y >= Height) return;
        int i = y * WidthBytes + x / 8;
        byte mask = (byte)(0x80 >> (x % 8));
        m_Rows[i] = black ? (byte)(m_Rows[i] | mask) : (byte)(m_Rows[i] & ~mask);
    }

    public void FillRect(int x, int y, int width, int height, bool black)
    {
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                Set(x + i, y + j, black);
    }

    /// <summary>Draws the set bits of a size × size picture with its corner at (x, y); clear bits leave the canvas alone.</summary>
    public void Blit(byte[]? bits, int size, int x, int y)
    {
        if (bits is null) return;
        int rowBytes = (size + 7) / 8;
        for (int i = 0; i < size; i++)
            for (int j = 0; j < size; j++)
            {
                // Bits beyond the end of a short array count as clear. For size 80 a row is 10
                // bytes, so row 1, column 9 is read from byte 11.
                int index = i * rowBytes + j / 8;
                if (index < bits.Length && (bits[index] & (0x80 >> (j % 8))) != 0) Set(x + j, y + i, true);
            }
    }

    public static int Advance(int scale) => 6 * scale;

    /// <summary>
    /// Leaves out the gap after the last digit: 3 digits at scale 2 take 36 - 2 = 34 dots.
    /// </summary>
    public static int TextWidth(string digits, int scale) =>
        string.IsNullOrEmpty(digits) ? 0 : scale * digits.Length * 6 - scale;

    public void DrawDigits(string digits, int x, int y, int scale, bool black)
    {
        if (string.IsNullOrEmpty(digits)) return;
        int s = Math.Max(1, scale);
        foreach (char c in digits)
        {
            if (char.IsAsciiDigit(c))
            {
                var glyph = s_Digits[c - '0'];
                for (int row = 0; row < GlyphHeight; row++)
                    for (int col = 0; col < GlyphWidth; col++)
                        if (glyph[row][col] == '#') FillRect(x + col * s, y + row * s, s, s, black);
            }
            // Moves on for a non-digit too, which leaves a blank of one digit's width and keeps
            // the result in step with TextWidth.
            x += Advance(s);
        }
    }
}
