using System.Numerics;
using Engine.Ui.Rendering;

namespace Orvik.UI;

/// <summary>
/// A float RGBA image (premultiplied) that the stage's art is shaded into, layer by layer: each
/// layer is a function from a point (pixel units, y down) to a premultiplied colour, composited over.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly Vector4[] m_Px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_Px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    public Vector4 this[int x, int y] => m_Px[y * Width + x];

    /// <summary>
    /// Composites <paramref name="shader"/> over the image. With <paramref name="samples"/> above 1
    /// each pixel averages samples × samples points (for shapes without their own smooth edges).
    /// </summary>
    public void Shade(Func<Vector2, Vector4> shader, int samples = 1)
    {
        int n = Math.Max(1, samples);
        float step = 1f / n, weight = 1f / (n * n);
        Parallel.For(0, Height, y =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                Vector4 c;
                if (n == 1)
                    c = shader(new Vector2(x + 0.5f, y + 0.5f));
                else
                {
                    c = Vector4.Zero;
                    for (int sy = 0; sy < n; sy++)
                        for (int sx = 0; sx < n; sx++)
                            c += shader(new Vector2(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step));
                    c *= weight;
                }
                if (c.W <= 0f)
                    continue;
                ref var d = ref m_Px[row + x];
                d = c + d * (1f - c.W);
            }
        });
    }

    /// <summary>Composites <paramref name="shader"/> over a part of the image only (small shapes on a big image).</summary>
    public void ShadeRect(int x0, int y0, int x1, int y1, Func<Vector2, Vector4> shader)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                var c = shader(new Vector2(x + 0.5f, y + 0.5f));
                if (c.W <= 0f)
                    continue;
                ref var d = ref m_Px[row + x];
                d = c + d * (1f - c.W);
            }
        }
    }

    /// <summary>Darkens (or lightens) the colour of every pixel by a factor, alpha kept: vignettes.</summary>
    public void Multiply(Func<Vector2, float> factor)
    {
        Parallel.For(0, Height, y =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                ref var c = ref m_Px[row + x];
                float k = factor(new Vector2(x + 0.5f, y + 0.5f));
                c = new Vector4(MathF.Min(c.X * k, c.W), MathF.Min(c.Y * k, c.W), MathF.Min(c.Z * k, c.W), c.W);
            }
        });
    }

    /// <summary>A copy of the pixels, for drawing variants from one base.</summary>
    public ArtCanvas Clone()
    {
        var c = new ArtCanvas(Width, Height);
        m_Px.CopyTo(c.m_Px, 0);
        return c;
    }

    /// <summary>Bilinear sample (premultiplied), transparent outside.</summary>
    public Vector4 Sample(Vector2 p)
    {
        float fx = p.X - 0.5f, fy = p.Y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        return Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), tx), Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx), ty);
    }

    private Vector4 At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? m_Px[y * Width + x] : Vector4.Zero;

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < m_Px.Length; i++)
        {
            var c = m_Px[i];
            float a = Math.Clamp(c.W, 0f, 1f);
            if (a <= 0f)
                continue;
            float inv = 1f / MathF.Max(c.W, 1e-6f);
            bytes[i * 4] = ToByte(c.X * inv);
            bytes[i * 4 + 1] = ToByte(c.Y * inv);
            bytes[i * 4 + 2] = ToByte(c.Z * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return Texture.FromRgba(Width, Height, bytes, name);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
