/*
 * Turns colour text into a Color. TryParse trims the text and picks a path by its form: a leading
 * # goes to TryParseHex, a name followed by parentheses to TryParseRgb, and the rest is looked up
 * by name. Bad text gives false, which Parse turns into an exception. Numbers are read with the
 * invariant culture, so the machine's locale does not change the result.
 */
using System.Globalization;
using Engine.Ui.Rendering;

namespace Engine.Ui.Styles;

/// <summary>Colours as the style language writes them: #rgb, #rgba, #rrggbb, #rrggbbaa, rgb(), rgba() and a few names.</summary>
public static class ColorParser
{
    private static readonly Dictionary<string, Color> _names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["transparent"] = Color.Transparent,
        ["clear"] = Color.Transparent,
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 128, 0),
        ["lime"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0),
        ["orange"] = new(255, 165, 0),
        ["gold"] = new(255, 215, 0),
        ["gray"] = new(128, 128, 128),
        ["grey"] = new(128, 128, 128),
        ["silver"] = new(192, 192, 192),
        ["cyan"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255),
        ["purple"] = new(128, 0, 128),
        ["brown"] = new(165, 42, 42),
        ["pink"] = new(255, 192, 203),
    };

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"not a colour: '{text}'");

    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        text = text.Trim();
        color = default;
        if (text.Length == 0)
            return false;
        if (text[0] == '#')
            return TryParseHex(text[1..], out color);
        int open = text.IndexOf('(');
        // A function name must stand before the parenthesis; "(1,2,3)" falls through to the name
        // lookup and fails there.
        if (open > 0 && text[^1] == ')')
        {
            var fn = text[..open].Trim();
            if (!fn.Equals("rgb", StringComparison.OrdinalIgnoreCase) && !fn.Equals("rgba", StringComparison.OrdinalIgnoreCase))
                return false;
            return TryParseRgb(text[(open + 1)..^1], out color);
        }
        return _names.TryGetValue(text.ToString(), out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        // Checking every digit first means Nibble and Byte below cannot throw.
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch))
                return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    byte r = Nibble(hex[0]), g = Nibble(hex[1]), b = Nibble(hex[2]);
                    byte a = hex.Length == 4 ? Nibble(hex[3]) : (byte)15;
                    // Multiplying by 17 doubles the digit: a is 10, and 10 * 17 = 170, which is
                    // aa. A missing alpha counts as 15 and becomes 255.
                    color = new Color((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)(a * 17));
                    return true;
                }
            case 6:
            case 8:
                {
                    byte a = hex.Length == 8 ? Byte(hex[6..8]) : (byte)255;
                    color = new Color(Byte(hex[0..2]), Byte(hex[2..4]), Byte(hex[4..6]), a);
                    return true;
                }
            default:
                return false;
        }
    }

    private static bool TryParseRgb(ReadOnlySpan<char> args, out Color color)
    {
        color = default;
        Span<float> v = stackalloc float[4];
        // Alpha is opaque unless a fourth argument replaces it.
        v[3] = 1f;
        int n = 0;
        foreach (var range in args.Split(','))
        {
            // Refuses a fifth argument before it is written past the end of the buffer.
            if (n == 4)
                return false;
            var part = args[range].Trim();
            bool percent = part.EndsWith('%');
            if (percent)
                part = part[..^1];
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                return false;
            // Colour channels run to 255 and alpha to 1, so 20% becomes 51 for a channel but 0.2
            // for alpha.
            if (n < 3)
                v[n] = percent ? f * 2.55f : f;
            else
                v[n] = percent ? f / 100f : f;
            n++;
        }
        if (n < 3)
            return false;
        color = new Color(Clamp(v[0]), Clamp(v[1]), Clamp(v[2]), Clamp(v[3] * 255f));
        return true;
    }

    /// <summary>
    /// Out-of-range input is limited, not refused: 300 gives 255. Halves round to the even number,
    /// so alpha 0.5 is 127.5 and becomes 128.
    /// </summary>
    private static byte Clamp(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 255f));
    private static byte Nibble(char c) => (byte)Convert.ToInt32(c.ToString(), 16);
    private static byte Byte(ReadOnlySpan<char> s) => byte.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
