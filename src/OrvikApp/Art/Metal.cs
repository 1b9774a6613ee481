using System.Numerics;

namespace OrvikApp.Art;

/// <summary>Lit metal surfaces: rounded tubes, domes and bevels under one light from the top left, in polished gold or silver.</summary>
internal static class Metal
{
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, -0.65f, 0.62f));

    /// <summary>Brightness of a surface normal: diffuse plus a tight highlight, roughly 0..1.2.</summary>
    public static float Lit(Vector3 n, float shininess = 24f)
    {
        n = Vector3.Normalize(n);
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        var half = Vector3.Normalize(Light + Vector3.UnitZ);
        float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), shininess);
        return 0.18f + 0.62f * diffuse + 0.55f * spec;
    }

    /// <summary>
    /// A round tube between radii r0 and r1 around c: coverage and brightness. The tube's cross
    /// section is a half circle, so its normal tilts outwards on the outer half, inwards on the inner.
    /// </summary>
    public static (float Cover, float Light) Tube(Vector2 p, Vector2 c, float r0, float r1, float shininess = 30f)
    {
        var d = p - c;
        float r = d.Length();
        float cover = Sdf.Cover(MathF.Max(r0 - r, r - r1));
        if (cover <= 0f)
            return (0f, 0f);
        float t = Math.Clamp((r - r0) / (r1 - r0), 0f, 1f) * 2f - 1f;   // -1 inner edge .. 1 outer edge
        var radial = r > 1e-4f ? d / r : Vector2.Zero;
        float z = MathF.Sqrt(MathF.Max(0f, 1f - t * t));
        var n = new Vector3(radial.X * t, radial.Y * t, z + 0.15f);
        return (cover, Lit(n, shininess));
    }

    /// <summary>A dome (half sphere) of radius r at c: coverage and brightness.</summary>
    public static (float Cover, float Light) Dome(Vector2 p, Vector2 c, float r, float shininess = 40f, float flatten = 1f)
    {
        var d = (p - c) / r;
        float cover = Sdf.Cover(Sdf.Circle(p, c, r));
        if (cover <= 0f)
            return (0f, 0f);
        float rr = MathF.Min(d.LengthSquared(), 1f);
        var n = new Vector3(d.X, d.Y, MathF.Sqrt(1f - rr) * flatten + 0.05f);
        return (cover, Lit(n, shininess));
    }

    public static ArtColor GoldLit(float light) => Gold(0.1f + 0.85f * light);

    /// <summary>A polished gold from a brightness parameter (0 dark, 1 bright).</summary>
    public static ArtColor Gold(float t) =>
        ArtColor.Ramp(ArtColor.Hex(0x6b4208), ArtColor.Hex(0xd9a21b), ArtColor.Hex(0xfff0a8), Math.Clamp(t, 0f, 1f));

    public static ArtColor Silver(float t) =>
        ArtColor.Ramp(ArtColor.Hex(0x4a5260), ArtColor.Hex(0xb8c0cc), ArtColor.Hex(0xffffff), Math.Clamp(t, 0f, 1f));
}
