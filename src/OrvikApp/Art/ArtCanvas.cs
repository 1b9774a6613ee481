using System.Numerics;
using Engine.Ui.Rendering;

namespace OrvikApp.Art;

/// <summary>
/// The software painter for generated artwork: a float RGBA picture (premultiplied, pixel units,
/// y down) that shapes, gradients and glows are composited into, then turned into a texture.
/// <para>
/// Two ways to paint. <see cref="Fill(Func{Vector2, float}, Func{Vector2, ArtColor}, float)"/>
/// and <see cref="Glow"/> take a shape as a signed distance (<see cref="Sdf"/>) and a colour or a
/// gradient. <see cref="Shade"/> takes a shader that returns a premultiplied pixel, for layers that
/// mix several shapes, lighting (<see cref="Metal"/>) or text (<see cref="TextMask"/>) per pixel.
/// <see cref="Within"/> limits both to a rectangle, so small shapes on a big picture cost their
/// own area. Pictures are made and kept by an <see cref="ArtBook"/>.
/// </para>
/// </summary>
internal sealed class ArtCanvas
{
    // Below this many pixels a paint runs on the calling thread: spreading it costs more than it saves.
    private const int ParallelArea = 64 * 64;

    private readonly Vector4[] _px;
    private (int X0, int Y0, int X1, int Y1) _clip;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
        _clip = (0, 0, width, height);
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The premultiplied pixel.</summary>
    public Vector4 this[int x, int y] => _px[y * Width + x];

    /// <summary>Premultiplied <paramref name="top"/> over premultiplied <paramref name="bottom"/>.</summary>
    public static Vector4 Over(Vector4 top, Vector4 bottom) => top + bottom * (1f - top.W);

    /// <summary>
    /// Limits the following paints to a rectangle (pixels, inclusive start, exclusive end) until the
    /// returned scope ends.
    /// </summary>
    public Scope Within(float x0, float y0, float x1, float y1)
    {
        var previous = _clip;
        _clip = (Math.Max(previous.X0, (int)MathF.Floor(x0)), Math.Max(previous.Y0, (int)MathF.Floor(y0)),
            Math.Min(previous.X1, (int)MathF.Ceiling(x1)), Math.Min(previous.Y1, (int)MathF.Ceiling(y1)));
        return new Scope(this, previous);
    }

    /// <summary>Around a point: the square of half size <paramref name="reach"/>.</summary>
    public Scope Near(Vector2 centre, float reach) => Within(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach);

    public readonly struct Scope : IDisposable
    {
        private readonly ArtCanvas _canvas;
        private readonly (int X0, int Y0, int X1, int Y1) _previous;

        internal Scope(ArtCanvas canvas, (int X0, int Y0, int X1, int Y1) previous)
        {
            _canvas = canvas;
            _previous = previous;
        }

        public void Dispose() => _canvas._clip = _previous;
    }

    /// <summary>
    /// Composites <paramref name="shader"/> (premultiplied pixels) over the picture. With
    /// <paramref name="samples"/> above 1 each pixel averages samples × samples points, for shapes
    /// without their own smooth edges.
    /// </summary>
    public void Shade(Func<Vector2, Vector4> shader, int samples = 1)
    {
        int n = Math.Max(1, samples);
        float step = 1f / n, weight = 1f / (n * n);
        Rows(y =>
        {
            int row = y * Width;
            for (int x = _clip.X0; x < _clip.X1; x++)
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
                ref var d = ref _px[row + x];
                d = c + d * (1f - c.W);
            }
        });
    }

    /// <summary>Paints where <paramref name="shape"/> is inside, with an edge <paramref name="softness"/> pixels wide.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, ArtColor> paint, float softness = 1f) =>
        Shade(p =>
        {
            float cover = Sdf.Cover(shape(p), softness);
            return cover <= 0f ? Vector4.Zero : paint(p).Premul(cover);
        });

    public void Fill(Func<Vector2, float> shape, ArtColor color, float softness = 1f) => Fill(shape, _ => color, softness);

    /// <summary>Every pixel (of the current limits) painted by <paramref name="paint"/>: backdrops.</summary>
    public void Cover(Func<Vector2, ArtColor> paint) => Shade(p => paint(p).Premul());

    /// <summary>
    /// A soft halo around a shape: full strength at its edge, fading over <paramref name="radius"/>
    /// pixels; <paramref name="outsideOnly"/> leaves the shape itself clear.
    /// </summary>
    public void Glow(Func<Vector2, float> shape, ArtColor color, float radius, bool outsideOnly = false) =>
        Shade(p =>
        {
            float d = shape(p);
            if (d >= radius || (outsideOnly && d < 0))
                return Vector4.Zero;
            float t = d <= 0 ? 1f : 1f - d / radius;
            return color.Premul(t * t);
        });

    /// <summary>Darkens (or lightens) every pixel's colour by a factor, alpha kept: vignettes.</summary>
    public void Multiply(Func<Vector2, float> factor) =>
        Rows(y =>
        {
            int row = y * Width;
            for (int x = _clip.X0; x < _clip.X1; x++)
            {
                ref var c = ref _px[row + x];
                float k = factor(new Vector2(x + 0.5f, y + 0.5f));
                c = new Vector4(MathF.Min(c.X * k, c.W), MathF.Min(c.Y * k, c.W), MathF.Min(c.Z * k, c.W), c.W);
            }
        });

    /// <summary>
    /// Samples an expensive shape once per pixel (inside the current limits); the result answers for
    /// pixel centres, so several paints of the same shape cost one evaluation.
    /// </summary>
    public Func<Vector2, float> Bake(Func<Vector2, float> shape)
    {
        var field = new float[Width * Height];
        Array.Fill(field, 1e6f);
        Rows(y =>
        {
            for (int x = _clip.X0; x < _clip.X1; x++)
                field[y * Width + x] = shape(new Vector2(x + 0.5f, y + 0.5f));
        });
        int w = Width, h = Height;
        return p => field[Math.Clamp((int)p.Y, 0, h - 1) * w + Math.Clamp((int)p.X, 0, w - 1)];
    }

    /// <summary>A copy of the pixels, for drawing variants from one base.</summary>
    public ArtCanvas Clone()
    {
        var c = new ArtCanvas(Width, Height);
        _px.CopyTo(c._px, 0);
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

    /// <summary>The straight colour of a pixel.</summary>
    public ArtColor GetPixel(int x, int y)
    {
        var c = _px[y * Width + x];
        return c.W <= 0 ? default : new ArtColor(c.X / c.W, c.Y / c.W, c.Z / c.W, c.W);
    }

    /// <summary>Straight-alpha RGBA8, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            if (c.W <= 0f)
                continue;
            bytes[i * 4] = ToByte(c.X / c.W);
            bytes[i * 4 + 1] = ToByte(c.Y / c.W);
            bytes[i * 4 + 2] = ToByte(c.Z / c.W);
            bytes[i * 4 + 3] = ToByte(c.W);
        }
        return bytes;
    }

    public Texture ToTexture(string name) => Texture.FromRgba(Width, Height, ToRgba(), name);

    private Vector4 At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? _px[y * Width + x] : Vector4.Zero;

    private void Rows(Action<int> row)
    {
        var (x0, y0, x1, y1) = _clip;
        if (x1 <= x0 || y1 <= y0)
            return;
        if ((x1 - x0) * (y1 - y0) < ParallelArea)
        {
            for (int y = y0; y < y1; y++)
                row(y);
        }
        else
            Parallel.For(y0, y1, row);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
