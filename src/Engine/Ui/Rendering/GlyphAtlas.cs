using Engine.Ui.Text;
using StbTrueTypeSharp;

namespace Engine.Ui.Rendering;

/// <summary>
/// Glyph bitmaps of one font at one pixel size, packed into a white RGBA texture whose alpha is the
/// coverage. Glyphs are baked on first use; packed glyphs never move, the texture only grows
/// downwards, so quads built earlier stay valid. A backend re-uploads when the texture version moves.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Width = 512;
    private const int MaxHeight = 4096;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly StbTrueType.stbtt_bakedchar[] _baked = new StbTrueType.stbtt_bakedchar[1];
    private byte[] _scratch = [];
    private int _penX = 1, _penY = 1, _rowHeight;

    /// <summary>Latin-1 plus the symbols the screens use (bullet, check, cross, arrows), for <see cref="Preload"/>.</summary>
    public static readonly int[] CommonCodePoints = BuildCommon();

    private static int[] BuildCommon()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2713, 0x2714, 0x2715, 0x2716, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.ToArray();
    }

    internal GlyphAtlas(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        Texture = Texture.FromRgba(Width, 64, new byte[Width * 64 * 4], $"{font.Name}@{pixelSize}");
    }

    public Font Font { get; }

    /// <summary>The em size in pixels the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    public Texture Texture { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Bakes every code point of <paramref name="codePoints"/> the font has.</summary>
    public void Preload(ReadOnlySpan<int> codePoints)
    {
        foreach (var cp in codePoints)
            if (Font.HasGlyph(cp))
                GetGlyph(cp);
    }

    /// <summary>The glyph for a code point (the font's fallback glyph when it has none), baking it if needed.</summary>
    public AtlasGlyph GetGlyph(int codePoint)
    {
        codePoint = Font.Resolve(codePoint);
        if (_glyphs.TryGetValue(codePoint, out var g))
            return g;
        g = Bake(codePoint);
        _glyphs.Add(codePoint, g);
        return g;
    }

    private AtlasGlyph Bake(int codePoint)
    {
        float scale = (float)PixelSize / Font.UnitsPerEm;
        float pixelHeight = (Font.Ascent - Font.Descent) * scale;
        int size = PixelSize * 2 + 8;
        while (true)
        {
            if (_scratch.Length < size * size)
                _scratch = new byte[size * size];
            Array.Clear(_scratch);
            bool ok = StbTrueType.stbtt_BakeFontBitmap(Font.Data, 0, pixelHeight, _scratch, size, size, codePoint, 1, _baked);
            if (ok || size >= 2048)
                break;
            size *= 2;
        }
        var b = _baked[0];
        int w = b.x1 - b.x0, h = b.y1 - b.y0;
        float advance = Font.AdvanceUnits(codePoint) * scale;
        if (w <= 0 || h <= 0)
            return new AtlasGlyph(RectF.Empty, 0, 0, advance);

        if (_penX + w + 1 > Width)
        {
            _penX = 1;
            _penY += _rowHeight + 1;
            _rowHeight = 0;
        }
        EnsureHeight(_penY + h + 1);
        var px = Texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int src = (b.y0 + y) * size + b.x0;
            int dst = ((_penY + y) * Width + _penX) * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                px[dst] = 255; px[dst + 1] = 255; px[dst + 2] = 255;
                px[dst + 3] = _scratch[src + x];
            }
        }
        var glyph = new AtlasGlyph(new RectF(_penX, _penY, w, h), (int)b.xoff, (int)b.yoff, advance);
        _penX += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        Texture.MarkChanged();
        return glyph;
    }

    private void EnsureHeight(int needed)
    {
        int height = Texture.Height;
        if (needed <= height)
            return;
        while (height < needed)
            height *= 2;
        if (height > MaxHeight)
            throw new InvalidOperationException($"glyph atlas {Texture.Name} is full");
        var grown = new byte[Width * height * 4];
        Texture.Pixels.CopyTo(grown, 0);
        Texture.Replace(Width, height, grown);
    }
}
