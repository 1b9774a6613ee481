using StbImageSharp;

namespace Engine.Ui.Rendering;

/// <summary>
/// An RGBA8 image in managed memory (rows top to bottom, straight alpha). A backend uploads it on
/// first use and again whenever <see cref="Version"/> differs from the version it uploaded.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private Texture(int width, int height, byte[] pixels, string? name)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-wide unique id, handy as a backend cache key.</summary>
    public int Id { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width * Height * 4 bytes. Call <see cref="MarkChanged"/> after writing to it.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one on every change of pixels or size.</summary>
    public int Version { get; private set; }

    /// <summary>Where it came from (asset path) for logs and tests; null for generated art.</summary>
    public string? Name { get; }

    /// <summary>A slot the backend may use for its uploaded copy; the UI never reads it.</summary>
    public object? RendererHandle { get; set; }

    /// <summary>
    /// The pixels never change (art, files): once a backend has uploaded them it drops the managed
    /// copy with <see cref="ReleasePixels"/>, so the image is held once, on the GPU.
    /// </summary>
    public bool Unchanging { get; set; }

    /// <summary>False once the managed pixels were dropped after upload.</summary>
    public bool HasPixels => !PixelsReleased;

    private bool PixelsReleased { get; set; }

    /// <summary>No longer drawn (its scene went): a backend frees its uploaded copy at the end of the frame.</summary>
    public bool Unloaded { get; private set; }

    /// <summary>Grows with every <see cref="Unload"/>, so a backend knows when to look for unloaded textures.</summary>
    public static int UnloadGeneration => Volatile.Read(ref s_unloadGeneration);

    private static int s_unloadGeneration;

    /// <summary>Drops the managed pixels of an <see cref="Unchanging"/> texture (the backend holds them now).</summary>
    public void ReleasePixels()
    {
        if (!Unchanging)
            throw new InvalidOperationException($"texture {Name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture)} may change; its pixels stay");
        Pixels = [];
        PixelsReleased = true;
    }

    /// <summary>Frees the uploaded copy; the texture must not be drawn afterwards.</summary>
    public void Unload()
    {
        if (Unloaded)
            return;
        Unloaded = true;
        Interlocked.Increment(ref s_unloadGeneration);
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
        ThrowIfReleased();
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfReleased();
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    public void MarkChanged()
    {
        ThrowIfReleased();
        Version++;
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
        ThrowIfReleased();
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }
}
