/*
 * Holds a colour as four bytes and converts from floats, with results rounded rather than cut off.
 * Each operation returns a new value, as the struct is immutable.
 */
using System.Globalization;

namespace Engine.Ui.Rendering;

/// <summary>An 8-bit RGBA colour with straight (not premultiplied) alpha.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A)
{
    public static readonly Color Transparent = new(0, 0, 0, 0);
    public static readonly Color White = new(255, 255, 255, 255);
    public static readonly Color Black = new(0, 0, 0, 255);

    public Color(byte r, byte g, byte b) : this(r, g, b, 255) { }

    /// <summary>From components in 0..1, clamped.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public bool IsTransparent => A == 0;

    public Color WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>The colour with its alpha scaled by <paramref name="factor"/> (0..1).</summary>
    public Color MultiplyAlpha(float factor) =>
        factor >= 1f ? this : new Color(R, G, B, ToByte(A / 255f * factor));

    /// <summary>
    /// Blends each channel separately, alpha included, without weighting by alpha. Channel
    /// differences are computed as int, so falling values work: 200 to 100 at 0.25 gives 175.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + (b.R - a.R) * t),
            (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t),
            (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}{A:x2}");

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
