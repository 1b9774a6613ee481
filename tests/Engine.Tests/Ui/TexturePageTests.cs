/*
 * Checks that a texture packed onto a shared page draws and reads exactly like the same texture on
 * its own. Pictures of seeded noise or solid colour go through TexturePacker or Texture.Region,
 * and the results are compared as drawn pixels or as raw bytes. The drawing tests run one draw
 * twice, into two SoftwareRenderer instances, and AssertSame compares their pixel arrays. The
 * remaining tests look at the packer's layout and at how a region depends on its page.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;

namespace Engine.Tests.Ui;

public class TexturePageTests
{
    // Noise, so a draw that reads a neighbour on the page or a shifted pixel shows.
    private static Texture Noise(int w, int h, int seed)
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated. Alpha is
        // random too.
        var rng = new Random(seed);
        var px = new byte[w * h * 4];
        rng.NextBytes(px);
        return Texture.FromRgba(w, h, px, "noise-" + seed);
    }

    private static (Texture Own, Texture Region) PackedAmongNeighbours(int w, int h)
    {
        var own = Noise(w, h, 1);
        // Each neighbour has its own seed, so a read outside the region meets different noise. For
        // a 24x20 picture the neighbours are 17x9, 24x5 and 6x23.
        var packed = TexturePacker.Pack([("a", Noise(17, 9, 2)), ("own", own), ("b", Noise(w, 5, 3)), ("c", Noise(6, h + 3, 4))], (64, 8));
        return (own, packed.Regions["own"]);
    }

    /// <summary>
    /// Rasterises image draws as the GPU does (pixel centres, bilinear filtering, clamped at the
    /// texture's edge), a region from its page: what a region shows can be compared pixel by pixel
    /// with what the texture of its own shows.
    /// </summary>
    private sealed class SoftwareRenderer(int width, int height) : IRenderer
    {
        /// <summary>
        /// Stored row by row at y * width + x; a pixel that no draw reached stays Vector4.Zero.
        /// </summary>
        public readonly Vector4[] Pixels = new Vector4[width * height];

        public void Begin(int screenWidth, int screenHeight) { }
        public void End() { }
        public void SetTransform(in Matrix3x2 transform) { }
        public void SetOpacity(float opacity) { }
        public void FillRect(in RectF rect, Color fill, float cornerRadius, float borderWidth, Color borderColor) { }
        public void DrawText(TextRun run, Vector2 origin, Color color) { }
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices) { }
        public void PushClip(in RectF screenRect) { }
        public void PopClip() { }

        public void DrawImage(Texture texture, in RectF source, in RectF dest, Color tint)
        {
            // Copies, because MapToPage rewrites both rectangles and an in parameter cannot be
            // passed by ref.
            RectF src = source, dst = dest;
            var sampled = texture;
            if (texture.Page is { } page)
            {
                if (!texture.MapToPage(ref src, ref dst))
                    return;
                sampled = page;
            }
            for (int y = (int)MathF.Floor(dst.Y); y < MathF.Ceiling(dst.Bottom); y++)
                for (int x = (int)MathF.Floor(dst.X); x < MathF.Ceiling(dst.Right); x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    // A pixel is drawn when its centre lies in the half-open dest: with dst.X = 3
                    // and width 7, x runs from 3 to 9. Pixels off the screen are dropped here,
                    // before the array is indexed.
                    if (cx < dst.X || cx >= dst.Right || cy < dst.Y || cy >= dst.Bottom || x < 0 || y < 0 || x >= width || y >= height)
                        continue;
                    // raylib reads a negative source width or height as a flip of the same rectangle.
                    float tx = (cx - dst.X) / dst.Width, ty = (cy - dst.Y) / dst.Height;
                    float sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
                    // src.X is the left edge even when the width is negative; only the reading
                    // direction turns. With X = 0, width -24 and tx = 0.25, sx is 0.75 * 24 = 18.
                    float sx = src.X + (src.Width >= 0 ? tx : 1 - tx) * sw;
                    float sy = src.Y + (src.Height >= 0 ? ty : 1 - ty) * sh;
                    Pixels[y * width + x] = Bilinear(sampled, sx, sy);
                }
        }

        private static Vector4 Bilinear(Texture t, float sx, float sy)
        {
            // Texel centres sit at half coordinates: sx = 2.5 gives x0 = 2 and ax = 0, texel 2
            // alone, while sx = 3 gives ax = 0.5, an even mix of texels 2 and 3.
            float fx = sx - 0.5f, fy = sy - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float ax = fx - x0, ay = fy - y0;
            Vector4 Texel(int x, int y)
            {
                // The clamp is at the edge of the sampled texture, which for a region is the whole
                // page. A sample at a region's rim can therefore read page pixels just outside it,
                // and these must repeat the rim for both draws to agree.
                var c = t.GetPixel(Math.Clamp(x, 0, t.Width - 1), Math.Clamp(y, 0, t.Height - 1));
                return new Vector4(c.R, c.G, c.B, c.A);
            }
            return Vector4.Lerp(Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), ax), Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), ax), ay);
        }
    }

    private static void AssertSame(SoftwareRenderer own, SoftwareRenderer region)
    {
        // Channels run from 0 to 255, so a distance of 0.01 absorbs only float rounding, such as
        // the page offset brings in.
        int differ = 0;
        for (int i = 0; i < own.Pixels.Length; i++)
            if (Vector4.Distance(own.Pixels[i], region.Pixels[i]) > 0.01f)
                differ++;
        Assert.True(differ == 0, $"{differ} pixels differ");
        // Two blank renders would be equal as well, so something must have been drawn.
        Assert.Contains(own.Pixels, p => p != Vector4.Zero);
    }

    [Theory]
    [InlineData("width: 120px; height: 90px")] // stretched up
    [InlineData("width: 7px; height: 5px")] // shrunk
    [InlineData("width: 120px; height: 40px; background-size: contain")]
    [InlineData("width: 120px; height: 40px; background-size: cover")]
    [InlineData("width: 160px; height: 100px; background-slice: 6; background-slice-scale: 2")]
    [InlineData("width: 30px; height: 13px; background-slice: 8 3 5 4")]
    public void A_region_of_a_page_shows_exactly_what_its_own_texture_shows(string style)
    {
        var (own, region) = PackedAmongNeighbours(24, 20);
        SoftwareRenderer Draw(Texture t)
        {
            // A new host for each texture: both elements get the same style and layout, and only
            // the image differs.
            var host = new UiTestHost(200, 120);
            var e = host.Add(new Element());
            e.Style.BackgroundImage = t;
            e.Style.SetText("position: absolute; left: 3px; top: 2px; " + style);
            host.Layout();
            var r = new SoftwareRenderer(200, 120);
            host.System.Render(r);
            return r;
        }
        AssertSame(Draw(own), Draw(region));
    }

    [Theory]
    [InlineData(0, 0, 24, 20)]
    [InlineData(0, 0, -24, 20)] // flipped across
    [InlineData(0, 0, 24, -20)] // flipped upside down
    [InlineData(-5, 2, -12, -30)] // flipped both ways and cut
    [InlineData(5, 3, 4, 4)] // inner piece, scaled up: filtering reads the pixels around it, as its own texture would
    [InlineData(-6, -4, 36, 28)] // reaching past every edge: cut there, never the neighbours
    [InlineData(20, 16, 10, 10)]
    public void Source_rectangles_flips_and_edges_map_onto_the_page(float x, float y, float w, float h)
    {
        var (own, region) = PackedAmongNeighbours(24, 20);
        var dest = new RectF(10, 10, 90, 70);
        var a = new SoftwareRenderer(120, 100);
        var b = new SoftwareRenderer(120, 100);
        // The texture of its own stands for the cut a region makes: only its part of the source is drawn.
        RectF ownSrc = new(x, y, w, h), ownDest = dest;
        // DrawImage does not cut a texture without a page, so a region covering all of own does it
        // here; at offset 0, 0 the mapped source still fits own. The source -6, -4, 36, 28 is
        // drawn at scale 2.5, so the 24x20 pixels that remain land at 25, 20 with size 60x50.
        Assert.True(Texture.Region(own, 0, 0, own.Width, own.Height).MapToPage(ref ownSrc, ref ownDest));
        a.DrawImage(own, ownSrc, ownDest, Color.White);
        b.DrawImage(region, new RectF(x, y, w, h), dest, Color.White);
        AssertSame(a, b);
    }

    [Fact]
    public void Pages_hold_every_picture_apart_with_a_white_cell_and_a_clear_band()
    {
        var sizes = new List<(int, int)> { (1600, 900), (800, 800), (800, 800), (800, 800), (200, 200), (3, 3), (1, 1), (512, 64) };
        sizes.AddRange(Enumerable.Repeat((96, 96), 40));
        // Red holds the index, so two pictures of equal size swapped on the page fail the pixel
        // comparison below.
        var pictures = sizes.Select((s, i) => ($"p{i}", Texture.Solid(s.Item1, s.Item2, new Color((byte)i, 9, 9)))).ToList();
        var packed = TexturePacker.Pack(pictures, (1024, 512));

        var page = Assert.Single(packed.Pages);
        // The pictures cover 3,801,418 pixels and the band 524,288, so the page must stay below
        // about 5.84 million.
        Assert.True((long)page.Width * page.Height < 1.35 * (sizes.Sum(s => (long)s.Item1 * s.Item2) + 1024 * 512),
            $"{page.Width}x{page.Height} wastes too much");
        // Starting with the reserved areas makes the loop check each picture against them as well
        // as against the pictures before it.
        var taken = new List<RectF> { page.SpareBand, page.WhiteCell.Inflate(2) };
        foreach (var (name, picture) in pictures)
        {
            var r = packed.Regions[name];
            Assert.Same(page, r.Page);
            Assert.Equal((picture.Width, picture.Height), (r.Width, r.Height));
            // One border pixel on each side belongs to the picture: a 96x96 picture claims 98x98.
            var withBorder = new RectF(r.PageX - 1, r.PageY - 1, r.Width + 2, r.Height + 2);
            Assert.True(withBorder.X >= 0 && withBorder.Y >= 0 && withBorder.Right <= page.Width && withBorder.Bottom <= page.Height, name);
            Assert.DoesNotContain(taken, t => !t.Intersect(withBorder).IsEmpty);
            taken.Add(withBorder);
            Assert.Equal(picture.Pixels, r.Pixels);
        }
        // The pixels around the sampled one must be white too, so that filtering there mixes white
        // with white.
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
                Assert.Equal(Color.White, page.GetPixel((int)page.WhiteCell.X + x, (int)page.WhiteCell.Y + y));
        Assert.Equal((1024f, 512f), (page.SpareBand.Width, page.SpareBand.Height));
        Assert.Equal(0, page.GetPixel((int)page.SpareBand.Right - 1, (int)page.SpareBand.Bottom - 1).A);
    }

    [Fact]
    public void Packing_is_the_same_for_the_same_pictures_and_spills_onto_more_pages()
    {
        var sizes = Enumerable.Range(0, 9).Select(i => (2000, 1500 + i)).ToList();
        // Layout takes sizes alone, so pictures this large need no pixel memory.
        var first = TexturePacker.Layout(sizes, (1024, 512));
        var again = TexturePacker.Layout(sizes, (1024, 512));
        Assert.Equal(first.Items, again.Items);
        Assert.Equal(first.Pages, again.Pages);
        Assert.True(first.Pages.Count > 1);
        Assert.All(first.Pages, p => Assert.True(p.Width <= TexturePacker.MaxSide && p.Height <= TexturePacker.MaxSide));
        Assert.Equal(first.Pages.Count, first.Bands.Count(b => b is not null));
        // The picture is no wider than MaxSide, but with a border pixel on each side it would need
        // MaxSide + 2.
        Assert.Throws<ArgumentException>(() => TexturePacker.Layout([(TexturePacker.MaxSide, 10)]));
    }

    [Fact]
    public void A_region_reads_from_its_page_cannot_change_and_goes_with_it()
    {
        var page = Noise(8, 8, 5);
        var region = Texture.Region(page, 2, 3, 4, 2, "r");
        Assert.Equal(page.GetPixel(2, 3), region.GetPixel(0, 0));
        Assert.Equal(page.GetPixel(5, 4), region.GetPixel(3, 1));
        // Row 1 of the region starts at byte 16 (4 pixels of 4 bytes). On the page that is row 3 +
        // 1 = 4, column 2, so byte (4 * 8 + 2) * 4 = 136.
        Assert.Equal(page.Pixels.AsSpan((4 * 8 + 2) * 4, 16).ToArray(), region.Pixels.AsSpan(16, 16).ToArray());
        Assert.Throws<InvalidOperationException>(() => region.SetPixel(0, 0, Color.White));
        Assert.Throws<InvalidOperationException>(() => region.MarkChanged());
        // Columns 6 to 9 would be needed, but the page ends at column 7.
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture.Region(page, 6, 0, 4, 2));
        Assert.Throws<ArgumentException>(() => Texture.Region(region, 0, 0, 1, 1));

        // The flag set on the region must arrive at the page, which owns the pixels.
        region.Unchanging = true;
        Assert.True(page.Unchanging);
        page.ReleasePixels();
        Assert.False(region.HasPixels);
        Assert.Empty(region.Pixels);
        // Unloading one region unloads the page, and with it the pixels of any other region there.
        region.Unload();
        Assert.True(page.Unloaded);
    }
}
