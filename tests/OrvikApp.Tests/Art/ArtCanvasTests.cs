using System.Numerics;
using OrvikApp.Art;

namespace OrvikApp.Tests.Art;

public class ArtCanvasTests
{
    [Fact]
    public void Layers_stack_in_order_and_export_straight_alpha()
    {
        var canvas = new ArtCanvas(2, 1);
        canvas.Fill(_ => -10f, ArtColor.Hex(0x0000FF));
        // Half-transparent red over opaque blue, and over nothing.
        using (canvas.Within(0, 0, 1, 1))
            canvas.Shade(_ => ArtColor.Hex(0xFF0000).Premul(0.5f));
        using (canvas.Within(1, 0, 2, 1))
            canvas.Shade(_ => new Vector4(0, 0, 0, 0));
        var over = canvas.GetPixel(0, 0);
        Assert.Equal(0.5f, over.R, 3);
        Assert.Equal(0.5f, over.B, 3);
        Assert.Equal(1f, over.A, 3);

        var alone = new ArtCanvas(1, 1);
        alone.Fill(_ => -10f, ArtColor.Hex(0xFF8000, 0.25f));
        // A faint colour keeps its hue in the bytes: the alpha is not multiplied in twice.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, alone.ToRgba());
    }

    [Theory]
    [InlineData(-2f, 1f, 255)]   // well inside
    [InlineData(0f, 1f, 128)]    // on the edge: half covered
    [InlineData(2f, 1f, 0)]      // outside
    [InlineData(2f, 8f, 64)]     // outside, but within a soft edge
    public void A_filled_shape_covers_a_pixel_by_its_distance(float distance, float softness, int alpha)
    {
        var canvas = new ArtCanvas(1, 1);
        canvas.Fill(_ => distance, ArtColor.Hex(0xFFFFFF), softness);
        Assert.Equal(alpha, canvas.ToRgba()[3]);
    }

    [Fact]
    public void Limits_keep_paint_inside_and_end_with_their_scope()
    {
        var canvas = new ArtCanvas(8, 8);
        using (canvas.Within(2, 2, 4, 4))
        using (canvas.Near(new Vector2(4, 4), 1))   // nested limits intersect: only pixel (3, 3)
            canvas.Cover(_ => ArtColor.Hex(0xFFFFFF));
        canvas.Fill(p => Sdf.Circle(p, new Vector2(7.5f, 7.5f), 0.5f), ArtColor.Hex(0xFF0000));

        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                bool painted = canvas[x, y].W > 0;
                bool expected = (x, y) == (3, 3) || (x, y) == (7, 7);
                Assert.True(painted == expected, $"pixel {x},{y} painted: {painted}");
            }
    }

    [Fact]
    public void Large_paints_match_small_ones_pixel_for_pixel()
    {
        // Big areas are painted on several threads; the picture must not depend on it.
        static float Shape(Vector2 p) => Sdf.Star(p, new Vector2(100, 100), 5, 90, 40);
        var big = new ArtCanvas(200, 200);
        big.Fill(Shape, p => ArtColor.Lerp(ArtColor.Hex(0xFFE7A3), ArtColor.Hex(0x8A5A14), p.Y / 200));
        var pieces = new ArtCanvas(200, 200);
        for (int y = 0; y < 200; y += 20)
            for (int x = 0; x < 200; x += 20)
                using (pieces.Within(x, y, x + 20, y + 20))
                    pieces.Fill(Shape, p => ArtColor.Lerp(ArtColor.Hex(0xFFE7A3), ArtColor.Hex(0x8A5A14), p.Y / 200));
        Assert.Equal(pieces.ToRgba(), big.ToRgba());
    }
}
