/*
 * Tests an ArtBook, a named set of painted pictures, together with the ArtCache files that spare
 * later runs the painting. Each test works in temporary folders with two-picture books made by
 * Book, and a further book on the same folder stands for a later start. The working painters go
 * through Dot, which counts in _draws: an unchanged count means the pictures came from a file, a
 * rise of two that the whole book was painted. Several tests damage or replace the file between
 * two books.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Art;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Art;

public class ArtBookTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so the count starts at zero.
    /// Resets within a test leave only the later book's draws in it.
    /// </summary>
    private int _draws;

    /// <summary>
    /// The increment is atomic because painting can leave the test's thread: four books paint in
    /// parallel in one test, and PrepareCache works in the background in another.
    /// </summary>
    private ArtCanvas Dot(uint rgb)
    {
        Interlocked.Increment(ref _draws);
        var canvas = new ArtCanvas(4, 4);
        canvas.Fill(p => Sdf.Circle(p, canvas.Centre, 1.5f), ArtColor.Hex(rgb));
        return canvas;
    }

    /// <summary>
    /// Each call gives a separate book with nothing in memory, so two books share pictures only
    /// through a folder. Only green's painter can be replaced.
    /// </summary>
    private ArtBook Book(string folder, Func<ArtCanvas>? broken = null, string? ready = null) => new("test-art", [
        ("red", () => Dot(0xFF0000)),
        ("green", broken ?? (() => Dot(0x00FF00))),
    ], folder, readyFolder: ready);

    [Fact]
    public void A_second_run_of_the_same_build_reads_the_pictures_instead_of_drawing_them()
    {
        using var cache = new TempFolder();
        var first = Book(cache.Path).All();
        Assert.Equal(2, _draws);

        // Get and All are both tried on the new book; either must be served from the file, so the
        // count stays at the first book's two.
        var again = Book(cache.Path);
        Assert.Equal(first["green"].Pixels, again.Get("green").Pixels);
        Assert.Equal(first["red"].Pixels, again.All()["red"].Pixels);
        Assert.Equal(2, _draws);
        Assert.Equal(["red", "green"], again.Names);
    }

    [Fact]
    public void Painted_and_cached_pictures_alike_are_regions_of_one_page_with_room_for_shapes_and_glyphs()
    {
        using var cache = new TempFolder();
        // The first run (nothing cached) and the second draw from the same kind of page, in as few calls.
        var first = Book(cache.Path).All();
        var again = Book(cache.Path).All();
        foreach (var run in new[] { first, again })
        {
            var page = run["red"].Page;
            Assert.NotNull(page);
            Assert.Same(page, run["green"].Page);
            Assert.Equal("test-art/red.png", run["red"].Name);
            Assert.Equal(Color.White, page.GetPixel((int)page.WhiteCell.X, (int)page.WhiteCell.Y));
            Assert.Equal((ArtCache.GlyphBand.Width, ArtCache.GlyphBand.Height), ((int)page.SpareBand.Width, (int)page.SpareBand.Height));
        }
        Assert.Equal(first["red"].Pixels, again["red"].Pixels);
        Assert.Equal(first["red"].Page!.Pixels, again["red"].Page!.Pixels);

        // Letting the book go frees the page with it.
        var book = Book(cache.Path);
        var red = book.Get("red");
        book.Unload();
        Assert.True(red.Page!.Unloaded);
    }

    [Fact]
    public void A_cache_file_whose_picture_lies_outside_its_page_is_drawn_again()
    {
        using var cache = new TempFolder();
        Book(cache.Path).All();
        string file = ArtCache.FileOf(cache.Path, "test-art")!;
        // The file is rewritten by hand in the cache's own layout, so that reading gets as far as
        // the picture positions. If that layout changes, these writes must follow, or the file is
        // rejected earlier and the positions go untested.
        using (var stream = new System.IO.Compression.GZipStream(File.Create(file), System.IO.Compression.CompressionLevel.Fastest))
        using (var w = new BinaryWriter(stream))
        {
            w.Write(0x3341564F);
            w.Write(1);
            w.Write(4); w.Write(4);
            foreach (int v in new[] { 1, 1, 1, 1, 0, 0, 0, 0 })
                w.Write(v);
            w.Write(new byte[4 * 4 * 4]);
            w.Write(2);
            foreach (var name in new[] { "red", "green" })
            {
                w.Write(name);
                // Offset 2 plus size 4 reaches 6 on a page only 4 wide, so the region sticks out
                // by two pixels.
                w.Write(0); w.Write(2); w.Write(0); w.Write(4); w.Write(4);
            }
        }

        _draws = 0;
        // The bad file also states a width of 4, so it is the count below that proves the repaint.
        Assert.Equal(4, Book(cache.Path).Get("red").Width);
        // Painted afresh, the whole book at once.
        Assert.Equal(2, _draws);
    }

    [Fact]
    public void A_broken_picture_shows_as_nothing_and_the_set_is_not_kept()
    {
        using var cache = new TempFolder();
        var book = Book(cache.Path, broken: () => throw new InvalidOperationException("no"));
        var all = book.All();
        Assert.Equal((1, 1), (all["green"].Width, all["green"].Height));
        Assert.Equal(0, all["green"].Pixels[3]);
        Assert.Equal(4, all["red"].Width);
        // A saved set would bring the empty green back on the next start, even when its painter
        // works again.
        Assert.Empty(Directory.GetFiles(cache.Path));

        // Next run draws both afresh.
        _draws = 0;
        Book(cache.Path).All();
        Assert.Equal(2, _draws);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("other-set")]
    public void An_unusable_cache_file_is_drawn_again(string damage)
    {
        using var cache = new TempFolder();
        Book(cache.Path).All();
        string file = Directory.GetFiles(cache.Path).Single();
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(file, "not pictures");
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(file);
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "other-set":
                // A file of this build that lacks a picture of the book.
                ArtCache.Save(cache.Path, "test-art", new Dictionary<string, Texture> { ["red"] = Texture.Solid(4, 4, Color.White) });
                break;
        }

        _draws = 0;
        var red = Book(cache.Path).Get("red");
        Assert.Equal(4, red.Width);
        // In the other-set case red is in the file, yet both are painted: a set is used whole or
        // not at all.
        Assert.Equal(2, _draws);
    }

    [Fact]
    public void Preparing_the_cache_draws_and_saves_once_and_keeps_nothing_until_a_picture_is_asked_for()
    {
        using var cache = new TempFolder();
        var book = Book(cache.Path);
        book.PrepareCache();
        var file = ArtCache.FileOf(cache.Path, "test-art")!;
        // The work runs in the background, so the test waits for the file. Saving follows
        // painting, so once the file is there both draws have been counted.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(file), TimeSpan.FromSeconds(30)));
        Assert.Equal(2, Volatile.Read(ref _draws));

        // The same book reads the saved pictures instead of drawing them again.
        var assets = new UiAssets(cache.Path);
        book.RegisterInto(assets);
        var red = assets.LoadTexture("test-art/red.png")!;
        // Pixel (2, 2) has its centre at (2.5, 2.5), about 0.71 from the canvas middle at (2, 2)
        // and inside the radius of 1.5, so it carries the full colour.
        Assert.Equal(255, red.GetPixel(2, 2).R);
        Assert.Equal(2, _draws);

        // Preparing again with the file there draws nothing.
        _draws = 0;
        var next = Book(cache.Path);
        next.PrepareCache();
        Assert.Equal(4, next.Get("green").Width);
        Assert.Equal(0, _draws);
    }

    [Fact]
    public void Saving_keeps_other_builds_in_use_and_drops_only_long_unused_files_and_abandoned_writes()
    {
        using var cache = new TempFolder();
        string otherBuild = cache.File("art-test_art-0123456789abcdef0123456789abcdef.bin");
        string unusedBuild = cache.File("art-test_art-fedcba9876543210fedcba9876543210.bin");
        string abandoned = cache.File(Path.GetFileName(ArtCache.FileOf(cache.Path, "test-art")) + ".4242.tmp");
        string running = cache.File(Path.GetFileName(ArtCache.FileOf(cache.Path, "test-art")) + ".4343.tmp");
        // Cleaning goes by the book's name at the start of the file name, so this file must stay
        // although it is made as old as the unused build's.
        string otherBook = cache.File("art-lobby-0123456789abcdef0123456789abcdef.bin");
        foreach (var f in new[] { otherBuild, unusedBuild, abandoned, running, otherBook })
            File.WriteAllText(f, "x");
        // Age is judged by write time. The test needs the limit to be under fifteen days for a
        // build's file and under two hours for a temporary one.
        File.SetLastWriteTimeUtc(unusedBuild, DateTime.UtcNow.AddDays(-15));
        File.SetLastWriteTimeUtc(otherBook, DateTime.UtcNow.AddDays(-15));
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-2));

        Book(cache.Path).All();

        // Another build on the machine (another checkout, the installed copy) keeps its pictures.
        Assert.True(File.Exists(otherBuild));
        // A terminal starting at the same moment is still writing its own temporary file.
        Assert.True(File.Exists(running));
        Assert.False(File.Exists(unusedBuild));
        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(otherBook));
        Assert.True(File.Exists(ArtCache.FileOf(cache.Path, "test-art")));
    }

    [Fact]
    public void Saves_at_the_same_moment_leave_one_whole_file()
    {
        using var cache = new TempFolder();
        // How many of the four books paint depends on timing, since one may find the file another
        // has just saved. The count is therefore not checked, only zeroed for the reader below.
        Parallel.For(0, 4, _ => Book(cache.Path).All());
        _draws = 0;
        var again = Book(cache.Path);
        Assert.Equal(4, again.Get("red").Width);
        Assert.Equal(0, _draws);
        Assert.Single(Directory.GetFiles(cache.Path));
    }

    [Fact]
    public void Unloaded_pictures_are_freed_and_come_back_from_the_cache_through_the_assets()
    {
        using var cache = new TempFolder();
        var book = Book(cache.Path);
        var assets = new UiAssets(cache.Path);
        book.RegisterInto(assets);
        var red = assets.LoadTexture("test-art/red.png")!;
        book.All();

        book.Unload();
        // Registering again after Unload lets the assets fetch a new texture in place of the freed
        // one.
        book.RegisterInto(assets);
        var again = assets.LoadTexture("test-art/red.png")!;

        Assert.True(red.Unloaded);
        Assert.False(again.Unloaded);
        Assert.NotSame(red, again);
        Assert.Equal(red.Pixels, again.Pixels);
        Assert.Equal(2, _draws);
    }

    [Fact]
    public void Registered_pictures_resolve_by_their_asset_path()
    {
        using var cache = new TempFolder();
        var book = Book(cache.Path);
        var assets = new UiAssets(cache.Path);
        book.RegisterInto(assets);
        Assert.Equal("test-art/red.png", book.PathOf("red"));
        // The very same object is expected, not a copy, so unloading the book also frees what the
        // assets handed out.
        Assert.Same(book.Get("red"), assets.LoadTexture("test-art/red.png"));
    }

    [Theory]
    [InlineData("this build", 0)]
    [InlineData("another build", 2)]
    [InlineData("damaged", 2)]
    public void A_package_carrying_this_builds_art_paints_nothing_on_first_start(string carried, int painted)
    {
        using var package = new TempFolder();
        using var cache = new TempFolder();
        Assert.True(Book(package.Path).PaintInto(package.Path));
        string file = ArtCache.FileOf(package.Path, "test-art")!;
        // The content stays intact; the different hash in the name alone makes the file count as
        // another build's.
        if (carried == "another build")
            File.Move(file, Path.Combine(package.Path, "art-test_art-0123456789abcdef0123456789abcdef.bin"));
        else if (carried == "damaged")
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);

        _draws = 0;
        var book = Book(cache.Path, ready: package.Path);
        var red = book.Get("red");
        Assert.Equal(255, red.GetPixel(2, 2).R);
        Assert.Same(red.Page, book.Get("green").Page);
        Assert.Equal(painted, book.Painted);
        Assert.Equal(painted, _draws);
        // Only what was painted on the box goes into its cache; the package's file is left as it came.
        Assert.Equal(painted > 0, File.Exists(ArtCache.FileOf(cache.Path, "test-art")));
    }
}
