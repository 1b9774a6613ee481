using System.Globalization;
using System.Numerics;

namespace OrvikApp.Art;

/// <summary>
/// A straight-alpha colour in 0..1 for painting artwork. Shaders return premultiplied pixels
/// (<see cref="Premul"/>), which <see cref="ArtCanvas.Over"/> stacks.
/// </summary>
internal readonly record struct ArtColor(float R, float G, float B, float A = 1f)
{
    public static ArtColor Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>"rrggbb", with or without a leading '#'.</summary>
    public static ArtColor Hex(string rgb, float a = 1f) =>
        Hex(uint.Parse(rgb.AsSpan().TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture), a);

    public static ArtColor Lerp(ArtColor x, ArtColor y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    /// <summary>Three-stop gradient: t 0 gives a, 0.5 gives b, 1 gives c.</summary>
    public static ArtColor Ramp(ArtColor a, ArtColor b, ArtColor c, float t) =>
        t < 0.5f ? Lerp(a, b, t * 2f) : Lerp(b, c, (t - 0.5f) * 2f);

    public ArtColor WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Brighter above 1, darker below; alpha kept.</summary>
    public ArtColor Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    /// <summary>The colour laid at a coverage, premultiplied for compositing.</summary>
    public Vector4 Premul(float coverage = 1f)
    {
        float a = A * Math.Clamp(coverage, 0f, 1f);
        return new Vector4(R * a, G * a, B * a, a);
    }
}
