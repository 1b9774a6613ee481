namespace OrvikApp.Tamsel;

/// <summary>
/// Builds the byte stream a thermal receipt printer executes: the few ESC/POS commands our tickets
/// need. Nothing is sent anywhere; <see cref="ToArray"/> hands the bytes out.
/// </summary>
public sealed class EscPosWriter
{
    public const byte ESC = 0x1B;
    public const byte GS = 0x1D;
    public const byte LF = 0x0A;

    private readonly List<byte> m_Bytes = new(512);

    /// <summary>Modules of blank space assumed on each side of a barcode.</summary>
    public const int Code128QuietZone = 10;

    public enum Alignment : byte
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public EscPosWriter Initialize() => Add(ESC, 0x40);

    public EscPosWriter FontA() => Add(ESC, 0x4D, 0x00);

    public EscPosWriter Align(Alignment a) => Add(ESC, 0x61, (byte)a);

    public EscPosWriter Bold(bool on) => Add(ESC, 0x45, on ? (byte)1 : (byte)0);

    /// <summary>One byte per UTF-16 unit: printable ASCII as itself, anything else as "?".</summary>
    public EscPosWriter Text(string? text)
    {
        if (string.IsNullOrEmpty(text)) return this;
        foreach (char c in text) m_Bytes.Add(TextByte(c));
        return this;
    }

    public EscPosWriter Line(string? text)
    {
        Text(text);
        m_Bytes.Add(LF);
        return this;
    }

    public EscPosWriter Feed(int lines) => Add(ESC, 0x64, (byte)Math.Clamp(lines, 0, 255));

    /// <summary>Feeds to the cutter and cuts, leaving a small hinge.</summary>
    public EscPosWriter PartialCut() => Add(GS, 0x56, 0x42, 0x00);

    /// <summary>
    /// A CODE128 barcode with its human-readable line below. Throws <see cref="ArgumentException"/>
    /// (nothing appended) for data that is not printable ASCII or too long.
    /// </summary>
    public EscPosWriter Code128(string? data, int heightDots, int moduleWidth)
    {
        if (string.IsNullOrEmpty(data)) return this;
        byte[] payload = Code128Payload(data);
        if (payload.Length >= 256) throw new ArgumentException("Barcode data too long", nameof(data));
        Add(GS, 0x68, (byte)Math.Clamp(heightDots, 1, 255));
        Add(GS, 0x77, (byte)Math.Clamp(moduleWidth, 2, 6));
        Add(GS, 0x48, 0x02);
        Add(GS, 0x66, 0x00);
        Add(GS, 0x6B, 0x49, (byte)payload.Length);
        m_Bytes.AddRange(payload);
        m_Bytes.Add(LF);
        return this;
    }

    /// <summary>
    /// A CODE128 barcode at the widest module that fits <paramref name="maxDots"/>; a code too long
    /// for the paper even at the narrowest module is refused, as a clipped barcode cannot be scanned.
    /// </summary>
    public EscPosWriter Code128Fitted(string? data, int heightDots, int maxDots)
    {
        if (string.IsNullOrEmpty(data)) return this;
        int width = Code128ModuleWidthFor(data, maxDots);
        if (Code128Dots(data, width) > maxDots)
            throw new ArgumentException($"Barcode too wide for the paper ({Code128Dots(data, 2)} dots, {maxDots} available)", nameof(data));
        return Code128(data, heightDots, width);
    }

    /// <summary>GS v 0 raster, rows top to bottom, most significant bit leftmost, set bit black.</summary>
    public EscPosWriter Raster(byte[]? rows, int widthBytes, int height)
    {
        if (widthBytes <= 0 || height <= 0 || rows is null || rows.Length == 0) return this;
        int size = widthBytes * height;
        if (rows.Length < size) throw new ArgumentException("Raster data too short", nameof(rows));
        Add(GS, 0x76, 0x30, 0x00);
        Add((byte)(widthBytes & 0xFF), (byte)(widthBytes >> 8), (byte)(height & 0xFF), (byte)(height >> 8));
        for (int i = 0; i < size; i++) m_Bytes.Add(rows[i]);
        return this;
    }

    public EscPosWriter Add(params byte[] bytes)
    {
        m_Bytes.AddRange(bytes);
        return this;
    }

    public byte[] ToArray() => m_Bytes.ToArray();

    /// <summary>
    /// The GS k 73 data: code set C for two or more digits, else code set B with "{" doubled (a lone
    /// "{" would start a code-set switch). Throws for characters outside printable ASCII.
    /// </summary>
    public static byte[] Code128Payload(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (char c in data)
        {
            if (c is < ' ' or > '~')
                throw new ArgumentException("Barcode data must be printable ASCII", nameof(data));
        }

        var bytes = new List<byte>(data.Length + 4);
        if (data.Length > 1 && data.All(char.IsAsciiDigit))
        {
            int start = 0;
            if (data.Length % 2 == 1)
            {
                bytes.Add(0x7B);
                bytes.Add((byte)'B');
                bytes.Add((byte)data[0]);
                start = 1;
            }
            bytes.Add(0x7B);
            bytes.Add((byte)'C');
            for (int i = start; i < data.Length; i += 2)
                bytes.Add((byte)((data[i] - '0') * 10 + (data[i + 1] - '0')));
            return bytes.ToArray();
        }

        bytes.Add(0x7B);
        bytes.Add((byte)'B');
        foreach (char c in data)
        {
            bytes.Add((byte)c);
            if (c == '{') bytes.Add((byte)'{');
        }
        return bytes.ToArray();
    }

    /// <summary>Start + symbols + check + stop, in modules; a "{x" pair is one symbol.</summary>
    public static int Code128Modules(string data)
    {
        byte[] payload = Code128Payload(data);
        int symbols = 0;
        for (int i = 0; i < payload.Length; symbols++)
            i += payload[i] == 0x7B && i + 1 < payload.Length ? 2 : 1;
        return 24 + 11 * symbols;
    }

    /// <summary>4, 3 or 2: the widest module whose barcode and quiet zones fit; 2 when none fits.</summary>
    public static int Code128ModuleWidthFor(string data, int maxDots)
    {
        int m = Code128Modules(data) + 2 * Code128QuietZone;
        if (4 * m <= maxDots) return 4;
        if (3 * m <= maxDots) return 3;
        return 2;
    }

    /// <summary>Dots the barcode and its quiet zones take at a module width.</summary>
    public static int Code128Dots(string data, int moduleWidth) =>
        (Code128Modules(data) + 2 * Code128QuietZone) * moduleWidth;

    private static byte TextByte(char c) => c is >= ' ' and <= '~' ? (byte)c : (byte)'?';
}
