using System.Numerics;
using Engine.Ui.Text;

namespace OrvikApp.Art;

/// <summary>A line of text rasterised once as coverage, sampled by shaders at any place, size and angle.</summary>
internal sealed class TextMask
{
    private readonly float[] _alpha;

    private TextMask(int w, int h, float[] alpha)
    {
        Width = w;
        Height = h;
        _alpha = alpha;
    }

    public int Width { get; }
    public int Height { get; }

    public static TextMask Create(Font font, string text, int pixelSize)
    {
        // Art is drawn on several threads; the font bakes its glyphs on demand and must not be raced.
        lock (font)
            return CreateLocked(font, text, pixelSize);
    }

    private static TextMask CreateLocked(Font font, string text, int pixelSize)
    {
        var atlas = font.GetAtlas(pixelSize);
        float pen = 0;
        int minY = int.MaxValue, maxY = int.MinValue, minX = int.MaxValue, maxX = int.MinValue;
        var glyphs = new List<(Engine.Ui.Rendering.AtlasGlyph G, int X)>();
        foreach (char ch in text)
        {
            var g = atlas.GetGlyph(ch);
            int x = (int)MathF.Round(pen) + g.OffsetX;
            if (!g.Source.IsEmpty)
            {
                glyphs.Add((g, x));
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x + (int)g.Source.Width);
                minY = Math.Min(minY, g.OffsetY);
                maxY = Math.Max(maxY, g.OffsetY + (int)g.Source.Height);
            }
            pen += g.Advance;
        }
        if (glyphs.Count == 0)
            return new TextMask(1, 1, new float[1]);
        const int pad = 2;
        int w = maxX - minX + pad * 2, h = maxY - minY + pad * 2;
        var alpha = new float[w * h];
        var tex = atlas.Texture;
        foreach (var (g, gx) in glyphs)
        {
            int sx0 = (int)g.Source.X, sy0 = (int)g.Source.Y;
            for (int y = 0; y < (int)g.Source.Height; y++)
                for (int x = 0; x < (int)g.Source.Width; x++)
                {
                    float a = tex.Pixels[((sy0 + y) * tex.Width + sx0 + x) * 4 + 3] / 255f;
                    int dx = gx - minX + pad + x, dy = g.OffsetY - minY + pad + y;
                    ref float d = ref alpha[dy * w + dx];
                    d = MathF.Max(d, a);
                }
        }
        return new TextMask(w, h, alpha);
    }

    /// <summary>Coverage at a point of the mask (pixels from its top-left), bilinear, 0 outside.</summary>
    public float Sample(Vector2 p)
    {
        float fx = p.X - 0.5f, fy = p.Y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>
    /// Coverage of the mask drawn centred on <paramref name="centre"/>, turned by
    /// <paramref name="degrees"/> and scaled to <paramref name="height"/> pixels tall.
    /// </summary>
    public float SampleAt(Vector2 p, Vector2 centre, float height, float degrees = 0f)
    {
        float k = Height / MathF.Max(height, 1e-3f);
        var local = degrees == 0f ? p - centre : Sdf.Rotate(p, centre, -degrees) - centre;
        return Sample(local * k + new Vector2(Width / 2f, Height / 2f));
    }

    /// <summary>Coverage grown by <paramref name="radius"/> mask pixels: an outline behind the text.</summary>
    public float SampleOutline(Vector2 p, Vector2 centre, float height, float radius, float degrees = 0f)
    {
        float k = Height / MathF.Max(height, 1e-3f);
        var local = (degrees == 0f ? p - centre : Sdf.Rotate(p, centre, -degrees) - centre) * k + new Vector2(Width / 2f, Height / 2f);
        float best = 0;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            best = MathF.Max(best, Sample(local + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            if (best >= 1f)
                break;
        }
        return MathF.Max(best, Sample(local));
    }

    private float At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? _alpha[y * Width + x] : 0f;
}
