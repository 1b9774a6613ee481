namespace OrvikApp.Dash.Art;

/// <summary>A generated picture: straight-alpha RGBA8, rows top to bottom.</summary>
internal sealed record ArtImage(int Width, int Height, byte[] Rgba)
{
    public static ArtImage From(ArtCanvas canvas) => new(canvas.Width, canvas.Height, canvas.ToRgba());

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
