/*
 * Unpacks, blends and shades the colours that the painters compute for each point.
 */
namespace OrvikApp.Dash.Art;

/// <summary>A straight-alpha colour in 0..1, used while painting generated artwork.</summary>
internal readonly record struct ArtColor(float R, float G, float B, float A = 1f)
{
    public static ArtColor Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static ArtColor Lerp(ArtColor x, ArtColor y, float t)
    {
        // Gradients often pass a t beyond 0..1; clamping holds the end colour there.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    public ArtColor WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Alpha is kept, and a factor above 1 brightens until a channel stops at 1.
    /// </summary>
    public ArtColor Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
}
