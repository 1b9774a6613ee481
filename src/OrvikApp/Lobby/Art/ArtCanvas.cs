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
        m_Clip = (0, 0, width, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Limits the following paints to a rectangle (pixels, inclusive start, exclusive end) until the
    /// returned scope ends: shapes far smaller than the canvas then cost only their own area.
    /// </summary>
    public Scope Within(float x0, float y0, float x1, float y1)
    {
        var previous = m_Clip;
        m_Clip = (Math.Max(previous.X0, (int)MathF.Floor(x0)), Math.Max(previous.Y0, (int)MathF.Floor(y0)),
            Math.Min(previous.X1, (int)MathF.Ceiling(x1)), Math.Min(previous.Y1, (int)MathF.Ceiling(y1)));
        return new Scope(this, previous);
    }

    /// <summary>Around a point: the square of half size <paramref name="reach"/>.</summary>
    public Scope Near(Vector2 centre, float reach) => Within(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach);

    public readonly struct Scope(ArtCanvas canvas, (int X0, int Y0, int X1, int Y1) previous) : IDisposable
    {
        public void Dispose() => canvas.m_Clip = previous;
    }

    private (int X0, int Y0, int X1, int Y1) m_Clip;

    /// <summary>Paints where <paramref name="shape"/> is inside; coordinates are pixels, distances too.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, ArtColor> paint, float softness = 1f)
    {
        for (int y = m_Clip.Y0; y < m_Clip.Y1; y++)
        {
            for (int x = m_Clip.X0; x < m_Clip.X1; x++)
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

    /// <summary>
    /// A soft halo around a shape: full strength at its edge, fading over <paramref name="radius"/>
    /// pixels; <paramref name="outsideOnly"/> leaves the shape itself clear.
    /// </summary>
    public void Glow(Func<Vector2, float> shape, ArtColor color, float radius, bool outsideOnly = false)
    {
        for (int y = m_Clip.Y0; y < m_Clip.Y1; y++)
        {
            for (int x = m_Clip.X0; x < m_Clip.X1; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= radius || (outsideOnly && d < 0)) continue;
                float t = d <= 0 ? 1f : 1f - d / radius;
                Blend(x, y, color, t * t);
            }
        }
    }

    /// <summary>
    /// Samples an expensive shape once per pixel (inside the current limits); the result answers for
    /// pixel centres, so several paints of the same shape cost one evaluation.
    /// </summary>
    public Func<Vector2, float> Bake(Func<Vector2, float> shape)
    {
        var field = new float[Width * Height];
        Array.Fill(field, 1e6f);
        for (int y = m_Clip.Y0; y < m_Clip.Y1; y++)
            for (int x = m_Clip.X0; x < m_Clip.X1; x++)
                field[y * Width + x] = shape(new Vector2(x + 0.5f, y + 0.5f));
        return p =>
        {
            int x = Math.Clamp((int)p.X, 0, Width - 1), y = Math.Clamp((int)p.Y, 0, Height - 1);
            return field[y * Width + x];
        };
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
