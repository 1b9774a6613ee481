using System.Buffers.Binary;

namespace Windows.Tests;

/// <summary>
/// A copy of Xvfb's screen from the XWD file it keeps with -fbdir: what is on the display right now,
/// whatever draws it (Wine's windows included), without a screenshot tool.
/// </summary>
public sealed class Framebuffer
{
    private readonly byte[] _pixels;
    private readonly int _stride;
    private readonly int _offset;

    private Framebuffer(byte[] file, int width, int height, int stride, int offset)
    {
        _pixels = file;
        Width = width;
        Height = height;
        _stride = stride;
        _offset = offset;
    }

    public int Width { get; }
    public int Height { get; }

    public static Framebuffer Read(string path)
    {
        byte[] file;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            file = new byte[stream.Length];
            stream.ReadExactly(file);
        }
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(i * 4));
        int headerSize = (int)Field(0);
        int width = (int)Field(4), height = (int)Field(5), bitsPerPixel = (int)Field(11), stride = (int)Field(12), colours = (int)Field(19);
        if (bitsPerPixel != 32) throw new InvalidDataException($"the framebuffer has {bitsPerPixel} bits per pixel, 32 expected");
        return new Framebuffer(file, width, height, stride, headerSize + colours * 12);
    }

    /// <summary>The pixel's colour as 0xRRGGBB.</summary>
    public int At(int x, int y)
    {
        int i = _offset + y * _stride + x * 4;
        return _pixels[i + 2] << 16 | _pixels[i + 1] << 8 | _pixels[i];
    }

    /// <summary>The pixels of a square around a point, to tell whether something was drawn there.</summary>
    public int[] Patch(int centreX, int centreY, int half)
    {
        var patch = new List<int>();
        for (int y = Math.Max(0, centreY - half); y < Math.Min(Height, centreY + half); y++)
            for (int x = Math.Max(0, centreX - half); x < Math.Min(Width, centreX + half); x++)
                patch.Add(At(x, y));
        return [.. patch];
    }
}
