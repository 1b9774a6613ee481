/*
 * Walks the ESC/POS stream with a single index: Render reads a byte, and Esc and Gs take over at
 * the command byte and return the index of the next unread one. Their effects land in one State,
 * which holds the paper position Y, the current print modes and the text line still being
 * collected. Text is drawn only when its line ends, so commands that draw or move the paper first
 * flush it through PrintLine. Content is drawn at Y, then Y moves down past it and the image grows
 * to match.
 */
namespace OrvikApp.Tamsel;

/// <summary>
/// Prints ESC/POS bytes onto a <see cref="ReceiptImage"/> the way a 384-dot receipt printer would:
/// text in font A with alignment and bold, feeds, cuts, CODE128 with its human-readable line, and
/// raster pictures. Commands it does not know are skipped by their length where that is known.
/// </summary>
public static class EscPosRenderer
{
    public const int PaperDots = 384;
    public const int LineDots = 30;
    private const int CharsPerLine = PaperDots / ReceiptFont.CellWidth;

    public static ReceiptImage Render(ReadOnlySpan<byte> bytes, ReceiptFont? font = null)
    {
        var state = new State(new ReceiptImage(PaperDots), font ?? ReceiptFont.Default);
        int i = 0;
        while (i < bytes.Length)
        {
            byte b = bytes[i++];
            // Control bytes other than LF, ESC and GS match no case and print nothing, and neither
            // does an ESC or GS that is the very last byte.
            switch (b)
            {
                case EscPosWriter.LF:
                    state.PrintLine(forceFeed: true);
                    break;
                case EscPosWriter.ESC when i < bytes.Length:
                    i = Esc(state, bytes, i);
                    break;
                case EscPosWriter.GS when i < bytes.Length:
                    i = Gs(state, bytes, i);
                    break;
                case >= 0x20:
                    state.Put(b);
                    break;
            }
        }
        // Text that had no LF after it is still waiting in the line buffer and would otherwise be
        // lost.
        state.PrintLine(forceFeed: false);
        return state.Image;
    }

    /// <summary>
    /// A known command whose parameter is missing fails its guard and falls to the default. That
    /// branch also takes unknown commands and assumes one parameter byte; the Min keeps the index
    /// from passing the end of the data.
    /// </summary>
    private static int Esc(State s, ReadOnlySpan<byte> bytes, int i)
    {
        byte cmd = bytes[i++];
        switch (cmd)
        {
            case 0x40: s.Reset(); return i;
            case 0x61 when i < bytes.Length: s.SetAlign(bytes[i]); return i + 1;
            case 0x45 when i < bytes.Length: s.Bold = (bytes[i] & 1) == 1; return i + 1;
            case 0x4D when i < bytes.Length: return i + 1;
            case 0x64 when i < bytes.Length:
                s.PrintLine(forceFeed: false);
                // Flushing waiting text has already moved Y by one line, so ESC d 3 after
                // unfinished text moves the paper 30 + 90 = 120 dots, and 90 without it.
                s.Y += bytes[i] * LineDots;
                s.Image.Grow(s.Y);
                return i + 1;
            default: return Math.Min(bytes.Length, i + 1);
        }
    }

    private static int Gs(State s, ReadOnlySpan<byte> bytes, int i)
    {
        byte cmd = bytes[i++];
        switch (cmd)
        {
            case 0x68 when i < bytes.Length: s.BarHeight = Math.Max(1, (int)bytes[i]); return i + 1;
            case 0x77 when i < bytes.Length: s.ModuleWidth = Math.Clamp((int)bytes[i], 1, 6); return i + 1;
            // Bit 1 is set in 2 and 3 and also in the ASCII digits "2" and "3", so both spellings
            // turn the line below the bars on.
            case 0x48 when i < bytes.Length: s.HriBelow = (bytes[i] & 2) != 0; return i + 1;
            case 0x66 when i < bytes.Length: return i + 1;
            case 0x56 when i < bytes.Length:
                // Function B (65, 66) carries a feed amount; A (0, 1, 48, 49) does not.
                int skip = bytes[i] is 65 or 66 ? 2 : 1;
                s.Cut();
                return Math.Min(bytes.Length, i + skip);
            case 0x6B when i + 1 < bytes.Length && bytes[i] == 73:
                int n = bytes[i + 1];
                int start = i + 2;
                // A barcode that announces more bytes than remain ends the rendering, so its
                // partial data is not printed as text.
                if (start + n > bytes.Length) return bytes.Length;
                s.Barcode(bytes.Slice(start, n));
                return start + n;
            case 0x76 when i + 6 < bytes.Length && bytes[i] == 0x30:
                // Width and height arrive low byte first. A width of 0x30 0x00 is 48 bytes, or 384
                // dots, the full paper.
                int widthBytes = bytes[i + 2] | bytes[i + 3] << 8;
                int height = bytes[i + 4] | bytes[i + 5] << 8;
                int from = i + 6;
                int size = widthBytes * height;
                if (from + size > bytes.Length) return bytes.Length;
                s.Raster(bytes.Slice(from, size), widthBytes, height);
                return from + size;
            default: return Math.Min(bytes.Length, i + 1);
        }
    }

    private sealed class State(ReceiptImage image, ReceiptFont? font)
    {
        /// <summary>
        /// Bold is kept per character because the mode can change several times before the line is
        /// drawn.
        /// </summary>
        private readonly List<(byte Char, bool Bold)> _line = [];
        private int _lineAlign;

        public ReceiptImage Image { get; } = image;
        public int Y;
        public int Align;
        public bool Bold;
        public int BarHeight = 162;
        public int ModuleWidth = 3;
        public bool HriBelow;

        public void Reset()
        {
            // Must come before the modes change and the next text arrives, or text from before the
            // reset would join the line after it. Y and the image are kept.
            PrintLine(forceFeed: false);
            Align = 0;
            Bold = false;
            BarHeight = 162;
            ModuleWidth = 3;
            HriBelow = false;
        }

        /// <summary>
        /// Accepts the binary values and their ASCII digits; any other value leaves the alignment
        /// as it was.
        /// </summary>
        public void SetAlign(byte n) => Align = n is 0 or 48 ? 0 : n is 1 or 49 ? 1 : n is 2 or 50 ? 2 : Align;

        public void Put(byte c)
        {
            // The first character fixes the alignment of its whole line; a change made in mid-line
            // applies from the next line on.
            if (_line.Count == 0) _lineAlign = Align;
            _line.Add((c, Bold));
            if (_line.Count == CharsPerLine) PrintLine(forceFeed: false);
        }

        public void PrintLine(bool forceFeed)
        {
            if (_line.Count == 0)
            {
                // An LF with nothing collected feeds a blank line. The LF that
                // EscPosWriter.Code128 appends ends up here, since the barcode has already flushed
                // the text, and leaves 30 dots below it.
                if (forceFeed) Advance(LineDots);
                return;
            }
            int left = Offset(_lineAlign, _line.Count * ReceiptFont.CellWidth);
            for (int k = 0; k < _line.Count; k++)
                DrawChar(left + k * ReceiptFont.CellWidth, Y + 3, _line[k].Char, _line[k].Bold);
            _line.Clear();
            Advance(LineDots);
        }

        public void Cut()
        {
            PrintLine(forceFeed: false);
            Advance(LineDots * 2);
            // A dashed line where the knife went through.
            for (int x = 0; x < Image.Width; x += 12) Image.FillRect(x, Y, 6, 2);
            Advance(8);
        }

        public void Barcode(ReadOnlySpan<byte> payload)
        {
            PrintLine(forceFeed: false);
            List<int> values;
            try
            {
                values = Code128Symbols.Encode(payload);
            }
            catch (FormatException)
            {
                return; // a printer ignores a barcode it cannot encode
            }
            // The widths are summed before anything is drawn, so a refused barcode leaves no
            // partial bars. Symbols are 11 modules and the stop 13: four characters in set B give
            // start, 4 data, check and stop, 6 * 11 + 13 = 79 modules, or 237 dots at width 3.
            int modules = 0;
            foreach (int v in values)
                foreach (char w in Code128Symbols.Pattern(v)) modules += w - '0';
            int width = modules * ModuleWidth;
            if (width > Image.Width) return; // too wide: the printer refuses it rather than clip it
            int x = Offset(Align, width);
            foreach (int v in values)
            {
                bool bar = true;
                foreach (char w in Code128Symbols.Pattern(v))
                {
                    int dots = (w - '0') * ModuleWidth;
                    if (bar) Image.FillRect(x, Y, dots, BarHeight);
                    x += dots;
                    bar = !bar;
                }
            }
            Advance(BarHeight);
            if (HriBelow)
            {
                var text = HumanReadable(payload);
                int left = Offset(1, text.Count * ReceiptFont.CellWidth);
                for (int k = 0; k < text.Count; k++) DrawChar(left + k * ReceiptFont.CellWidth, Y + 2, text[k], false);
                Advance(ReceiptFont.CellHeight + 4);
            }
        }

        public void Raster(ReadOnlySpan<byte> rows, int widthBytes, int height)
        {
            PrintLine(forceFeed: false);
            int x0 = Offset(Align, widthBytes * 8);
            for (int y = 0; y < height; y++)
                for (int bx = 0; bx < widthBytes; bx++)
                {
                    byte v = rows[y * widthBytes + bx];
                    // The highest bit is the leftmost dot: 0x81 sets the first and last of its
                    // eight.
                    for (int bit = 0; bit < 8; bit++)
                        if ((v & (0x80 >> bit)) != 0) Image.Set(x0 + bx * 8 + bit, Y + y);
                }
            Advance(height);
        }

        private void Advance(int dots)
        {
            Y += dots;
            Image.Grow(Y);
        }

        private int Offset(int align, int width) => align switch
        {
            1 => Math.Max(0, (Image.Width - width) / 2),
            2 => Math.Max(0, Image.Width - width),
            _ => 0,
        };

        private void DrawChar(int x, int y, byte c, bool bold)
        {
            for (int cy = 0; cy < ReceiptFont.CellHeight; cy++)
                for (int cx = 0; cx < ReceiptFont.CellWidth; cx++)
                {
                    // Without a font, a character other than a space becomes a hollow box spanning
                    // columns 2 to 9 and rows 5 to 19.
                    bool dot = font?.Dot(c, cx, cy) ?? (c != ' ' && cy is > 4 and < 20 && cx is > 1 and < 10 && (cy is 5 or 19 || cx is 2 or 9));
                    if (!dot) continue;
                    Image.Set(x + cx, y + cy);
                    // Bold repeats each dot one column to the right, which may reach into the next
                    // cell; drawing only sets dots, so neighbours do not erase it.
                    if (bold) Image.Set(x + cx + 1, y + cy);
                }
        }

        // The characters the barcode carries, as the printer writes them under the bars.
        private static List<byte> HumanReadable(ReadOnlySpan<byte> payload)
        {
            var text = new List<byte>();
            // Only a starting value: Encode has already accepted the payload, so its first pair
            // selects the real set.
            char set = 'B';
            for (int i = 0; i < payload.Length; i++)
            {
                byte b = payload[i];
                if (b == (byte)'{' && i + 1 < payload.Length)
                {
                    byte next = payload[++i];
                    if (next is (byte)'A' or (byte)'B' or (byte)'C') set = (char)next;
                    else if (next == (byte)'{') text.Add(b);
                    continue;
                }
                if (set == 'C')
                {
                    // A set C byte stands for two digits, so 7 is written "07". Encode has
                    // rejected values above 99, so two digits are enough. The payload {B 1 {C 23
                    // 45 reads "12345".
                    text.Add((byte)('0' + b / 10));
                    text.Add((byte)('0' + b % 10));
                }
                else if (b >= 32) text.Add(b);
            }
            return text;
        }
    }
}
