using System.Numerics;

namespace OrvikApp.Dash.Art;

/// <summary>
/// A small software painter for generated artwork: shapes given as signed distance functions are
/// composited with anti-aliased edges, then exported as straight-alpha RGBA bytes.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly float[] m_Px; // premultiplied RGBA

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_Px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints where <paramref name="shape"/> is inside; coordinates are pixels, distances too.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, ArtColor> paint, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float cover = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, paint(p), cover);
            }
        }
    }

    public void Fill(Func<Vector2, float> shape, ArtColor color, float softness = 1f) => Fill(shape, _ => color, softness);

    /// <summary>A soft halo around a shape: full strength at its edge, fading over <paramref name="radius"/> pixels.</summary>
    public void Glow(Func<Vector2, float> shape, ArtColor color, float radius)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= radius) continue;
                float t = d <= 0 ? 1f : 1f - d / radius;
                Blend(x, y, color, t * t);
            }
        }
    }

    /// <summary>Every pixel painted by <paramref name="paint"/> (backdrops).</summary>
    public void Cover(Func<Vector2, ArtColor> paint) => Fill(_ => -1e6f, paint);

    private void Blend(int x, int y, ArtColor c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float keep = 1f - a;
        m_Px[i] = c.R * a + m_Px[i] * keep;
        m_Px[i + 1] = c.G * a + m_Px[i + 1] * keep;
        m_Px[i + 2] = c.B * a + m_Px[i + 2] * keep;
        m_Px[i + 3] = a + m_Px[i + 3] * keep;
    }

    public ArtColor GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = m_Px[i + 3];
        return a <= 0 ? default : new ArtColor(m_Px[i] / a, m_Px[i + 1] / a, m_Px[i + 2] / a, a);
    }

    /// <summary>Straight-alpha RGBA8, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = m_Px[i + 3];
            if (a <= 0f) continue;
            bytes[i] = ToByte(m_Px[i] / a);
            bytes[i + 1] = ToByte(m_Px[i + 1] / a);
            bytes[i + 2] = ToByte(m_Px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
