using System.Globalization;
using System.Numerics;

namespace Orvik.UI;

/// <summary>Colour helpers for the art: straight colours as (r, g, b, a) in 0..1, premultiplied for layers.</summary>
internal static class Col
{
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        int v = int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    /// <summary>A straight colour at a coverage, premultiplied for compositing.</summary>
    public static Vector4 P(Vector4 straight, float coverage = 1f)
    {
        float a = straight.W * Math.Clamp(coverage, 0f, 1f);
        return new Vector4(straight.X * a, straight.Y * a, straight.Z * a, a);
    }

    public static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Premultiplied <paramref name="top"/> over premultiplied <paramref name="bottom"/>.</summary>
    public static Vector4 Over(Vector4 top, Vector4 bottom) => top + bottom * (1f - top.W);

    /// <summary>The colour scaled in brightness, alpha kept.</summary>
    public static Vector4 Shade(Vector4 c, float k) => new(Math.Clamp(c.X * k, 0, 1), Math.Clamp(c.Y * k, 0, 1), Math.Clamp(c.Z * k, 0, 1), c.W);

    public static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    /// <summary>Three-stop gradient: t 0 gives a, 0.5 gives b, 1 gives c.</summary>
    public static Vector4 Ramp(Vector4 a, Vector4 b, Vector4 c, float t) =>
        t < 0.5f ? Mix(a, b, t * 2f) : Mix(b, c, (t - 0.5f) * 2f);

    /// <summary>A polished gold from a brightness parameter (0 dark, 1 bright).</summary>
    public static Vector4 Gold(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var dark = Hex("6b4208");
        var mid = Hex("d9a21b");
        var light = Hex("fff0a8");
        return Ramp(dark, mid, light, t);
    }

    public static Vector4 Silver(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Ramp(Hex("4a5260"), Hex("b8c0cc"), Hex("ffffff"), t);
    }
}
