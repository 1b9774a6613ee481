using StbImageSharp;

namespace Engine.Ui.Rendering;

/// <summary>
/// An RGBA8 image in managed memory (rows top to bottom, straight alpha). A backend uploads it on
/// first use and again whenever <see cref="Version"/> differs from the version it uploaded.
/// A texture may instead be a <see cref="Region"/> of a page (an atlas holding many pictures): it
/// has its own size and is drawn, sliced and scaled in its own pixels; the backend draws it from
/// the page, so pictures of one page batch together.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private Texture(int width, int height, byte[] pixels, string? name)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-wide unique id, handy as a backend cache key.</summary>
    public int Id { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// Width * Height * 4 bytes. Call <see cref="MarkChanged"/> after writing to it. A region's
    /// pixels are a copy cut from its page (empty once the page dropped its own).
    /// </summary>
    public byte[] Pixels
    {
        get => Page is null ? _pixels : CutFromPage();
        private set => _pixels = value;
    }

    private byte[] _pixels;

    /// <summary>Grows by one on every change of pixels or size.</summary>
    public int Version
    {
        get => (Page ?? this)._version; // a page is never a region: one step
        private set => _version = value;
    }

    private int _version;

    /// <summary>The page this texture is a region of; null for a texture of its own.</summary>
    public Texture? Page { get; private set; }

    /// <summary>The page a draw of this texture batches with: its page, itself once regions were cut from it, else null.</summary>
    public Texture? BatchPage => Page ?? (_isPage ? this : null);

    private bool _isPage;

    /// <summary>Where the region's top-left pixel sits in its page.</summary>
    public int PageX { get; private set; }

    public int PageY { get; private set; }

    /// <summary>
    /// On a page: a white rectangle (white one pixel around it too, so filtering stays white) that
    /// a backend may draw solid shapes with, so they batch with the page's pictures. Empty when none.
    /// </summary>
    public RectF WhiteCell { get; set; }

    /// <summary>On a page: a transparent area a backend may copy small changing textures into (glyphs). Empty when none.</summary>
    public RectF SpareBand { get; set; }

    /// <summary>Where it came from (asset path) for logs and tests; null for generated art.</summary>
    public string? Name { get; }

    /// <summary>A slot the backend may use for its uploaded copy; the UI never reads it.</summary>
    public object? RendererHandle { get; set; }

    /// <summary>
    /// The pixels never change (art, files): once a backend has uploaded them it drops the managed
    /// copy with <see cref="ReleasePixels"/>, so the image is held once, on the GPU.
    /// </summary>
    public bool Unchanging
    {
        get => Page?.Unchanging ?? _unchanging;
        set
        {
            if (Page is null)
                _unchanging = value;
            else
                Page.Unchanging = value;
        }
    }

    private bool _unchanging;

    /// <summary>False once the managed pixels were dropped after upload.</summary>
    public bool HasPixels => Page?.HasPixels ?? !PixelsReleased;

    private bool PixelsReleased { get; set; }

    /// <summary>No longer drawn (its scene went): a backend frees its uploaded copy at the end of the frame.</summary>
    public bool Unloaded => (Page ?? this)._unloaded;

    private bool _unloaded;

    /// <summary>Grows with every <see cref="Unload"/>, so a backend knows when to look for unloaded textures.</summary>
    public static int UnloadGeneration => Volatile.Read(ref _unloadGeneration);

    private static int _unloadGeneration;

    /// <summary>Drops the managed pixels of an <see cref="Unchanging"/> texture (the backend holds them now).</summary>
    public void ReleasePixels()
    {
        if (Page is not null)
        {
            Page.ReleasePixels();
            return;
        }
        if (!Unchanging)
            throw new InvalidOperationException($"texture {Name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture)} may change; its pixels stay");
        Pixels = [];
        PixelsReleased = true;
    }

    /// <summary>Frees the uploaded copy; the texture must not be drawn afterwards.</summary>
    /// <remarks>A region unloads its whole page: the pictures of a page come and go together.</remarks>
    public void Unload()
    {
        if (Page is not null)
        {
            Page.Unload();
            return;
        }
        if (_unloaded)
            return;
        _unloaded = true;
        Interlocked.Increment(ref _unloadGeneration);
    }

    /// <summary>Wraps <paramref name="rgba"/> (not copied) as a texture.</summary>
    public static Texture FromRgba(int width, int height, byte[] rgba, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return new Texture(width, height, rgba, name);
    }

    /// <summary>A <paramref name="width"/> x <paramref name="height"/> region of <paramref name="page"/> at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Texture Region(Texture page, int x, int y, int width, int height, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page.Page is not null)
            throw new ArgumentException("a region's page must be a texture of its own", nameof(page));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (x < 0 || y < 0 || x + width > page.Width || y + height > page.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"region {x},{y} {width}x{height} outside the {page.Width}x{page.Height} page");
        page._isPage = true;
        return new Texture(width, height, [], name) { Page = page, PageX = x, PageY = y };
    }

    /// <summary>
    /// Maps a draw of <paramref name="source"/> (this texture's pixels; a negative width or height
    /// flips the same rectangle, as raylib reads it) onto <paramref name="dest"/> into page pixels. A
    /// source reaching past the region is cut at its edge, and the destination with it, so a draw
    /// never shows a neighbour on the page. False when nothing is left to draw.
    /// </summary>
    public bool MapToPage(ref RectF source, ref RectF dest)
    {
        bool flipX = source.Width < 0, flipY = source.Height < 0;
        float sx = source.X, sw = MathF.Abs(source.Width);
        float sy = source.Y, sh = MathF.Abs(source.Height);
        if (sw <= 0f || sh <= 0f || dest.IsEmpty)
            return false;
        float l = MathF.Max(sx, 0f), t = MathF.Max(sy, 0f);
        float r = MathF.Min(sx + sw, Width), b = MathF.Min(sy + sh, Height);
        if (r <= l || b <= t)
            return false;
        if (l != sx || t != sy || r != sx + sw || b != sy + sh)
        {
            // The destination keeps the part that shows what is left of the source; a flip mirrors which end.
            float kx = dest.Width / sw, ky = dest.Height / sh;
            float cutLeft = l - sx, cutRight = sx + sw - r, cutTop = t - sy, cutBottom = sy + sh - b;
            if (flipX)
                (cutLeft, cutRight) = (cutRight, cutLeft);
            if (flipY)
                (cutTop, cutBottom) = (cutBottom, cutTop);
            dest = RectF.FromEdges(dest.X + cutLeft * kx, dest.Y + cutTop * ky, dest.Right - cutRight * kx, dest.Bottom - cutBottom * ky);
        }
        float w = r - l, h = b - t;
        source = new RectF(l + PageX, t + PageY, flipX ? -w : w, flipY ? -h : h);
        return true;
    }

    /// <summary>A texture filled with one colour.</summary>
    public static Texture Solid(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = color.R; px[i + 1] = color.G; px[i + 2] = color.B; px[i + 3] = color.A;
        }
        return FromRgba(width, height, px);
    }

    /// <summary>Decodes a PNG (or any format the managed decoder reads) into RGBA.</summary>
    public static Texture LoadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var texture = Decode(bytes, path);
        texture.Unchanging = true;
        return texture;
    }

    public static Texture Decode(byte[] encoded, string? name = null)
    {
        var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        return FromRgba(img.Width, img.Height, img.Data, name);
    }

    public Color GetPixel(int x, int y)
    {
        if (Page is not null)
            return Page.GetPixel(PageX + x, PageY + y);
        ThrowIfReleased();
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfRegion();
        ThrowIfReleased();
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    public void MarkChanged()
    {
        ThrowIfRegion();
        ThrowIfReleased();
        Version++;
    }

    private void ThrowIfRegion()
    {
        if (Page is not null)
            throw new InvalidOperationException($"texture {Name} is a region of a page and cannot change");
    }

    private byte[] CutFromPage()
    {
        var page = Page!;
        if (!page.HasPixels)
            return [];
        var cut = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            Array.Copy(page._pixels, ((PageY + y) * page.Width + PageX) * 4, cut, y * Width * 4, Width * 4);
        return cut;
    }

    private void ThrowIfReleased()
    {
        if (PixelsReleased)
            throw new InvalidOperationException($"the pixels of texture {Name} were dropped after upload");
    }

    /// <summary>Replaces the pixels with a new size (atlas growth); bumps the version.</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("size mismatch", nameof(rgba));
        ThrowIfRegion();
        ThrowIfReleased();
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }
}
