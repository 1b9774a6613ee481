/*
 * Covers text from font file to drawn glyphs: metrics, glyph atlases, line breaking, label
 * placement and font lookup. Some tests call the font, atlas or TextLayouter directly, while
 * others put labels in a UiTestHost and inspect the label's last glyph run and the recorded draw
 * commands. Widths measured straight from the font serve as the reference for layout, so measuring
 * and drawing have to agree.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Text;

namespace Engine.Tests.Ui;

public class TextTests
{
    [Fact]
    public void Font_metrics_come_from_the_font_tables()
    {
        var font = UiTestHost.NewFont();
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.True(font.Ascent > 0 && font.Descent < 0);
        foreach (var cp in new[] { 'A', 'é', 'ÿ', '\u2022', '\u2713', '\u00d7', '\u2190', '\u2192' })
            Assert.True(font.HasGlyph(cp), $"missing U+{(int)cp:X4}");
        // An advance in font units is scaled by size over units per em, here 20 / 2048. The last
        // argument of these comparisons is the number of decimal places that must match.
        Assert.Equal(font.AdvanceUnits('A') * 20f / 2048f, font.MeasureWidth("A", 20), 4);
        // Width scales linearly with the em size.
        Assert.Equal(font.MeasureWidth("Hello", 10) * 3, font.MeasureWidth("Hello", 30), 3);
        // A missing code point measures as the fallback glyph.
        Assert.Equal(font.MeasureWidth("?", 16), font.MeasureWidth("\u4E00", 16), 4);
    }

    /// <summary>
    /// The screen and the scale grow together against an 800 by 600 reference, so label sizes in
    /// layout units must not change. Only the atlas size follows the screen: 24 × 1.5 = 36 pixels,
    /// or 12 at half scale.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.5f)]
    public void Layout_is_the_same_at_every_screen_scale_and_the_run_matches_the_measure(float scale)
    {
        var host = new UiTestHost((int)(800 * scale), (int)(600 * scale));
        host.Layer.ScaleMode = UiScaleMode.ScaleWithScreenSize;
        host.Layer.ReferenceResolution = new System.Numerics.Vector2(800, 600);
        var label = host.Add(new Label("Balance: 1,250.00 \u2022 OK"));
        label.Style.SetText("position: absolute; left: 10px; top: 10px; font-size: 24px");
        host.Frame();
        var font = UiTestHost.NewFont();
        float width = font.MeasureWidth(label.Text, 24);
        Assert.Equal(width, label.Layout.Width, 3);
        Assert.Equal(font.LineHeight(24), label.Layout.Height, 3);

        var draw = Assert.Single(host.Renderer.Commands, c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(label.Text, draw.Text);
        var run = label.LastRun!;
        Assert.Equal((int)MathF.Round(24 * scale), run.Atlas!.PixelSize);
        // The last glyph ends within a few pixels of the measured width (ink may overhang the advance), whatever the atlas size.
        var last = run.Quads[^1].Dest;
        Assert.InRange(last.Right, width - 4, width + 3);
        // Glyph quads sit on whole atlas pixels.
        foreach (var q in run.Quads)
        {
            // Quad positions are in layout units, so they are converted back to atlas pixels
            // before the check for whole numbers. At scale 1.5, the factor is 36 / 24.
            float px = q.Dest.X * run.Atlas.PixelSize / 24f;
            Assert.Equal(MathF.Round(px), px, 2);
        }
    }

    /// <summary>
    /// The font keeps one atlas per pixel size. Baking a glyph raises the texture version, and
    /// asking for the same glyph again must return equal data and leave the version alone, as
    /// nothing new was drawn.
    /// </summary>
    [Fact]
    public void Atlas_bakes_glyphs_once_and_grows_its_texture_version()
    {
        var font = UiTestHost.NewFont();
        var atlas = font.GetAtlas(32);
        Assert.Same(atlas, font.GetAtlas(32));
        Assert.NotSame(atlas, font.GetAtlas(16));
        int v0 = atlas.Texture.Version;
        var a = atlas.GetGlyph('A');
        Assert.True(atlas.Texture.Version > v0);
        int v1 = atlas.Texture.Version;
        Assert.Equal(a, atlas.GetGlyph('A'));
        Assert.Equal(v1, atlas.Texture.Version);
        Assert.True(a.Source.Width > 10 && a.Source.Height > 10);
        // Coverage is in alpha; the bitmap is not empty.
        int covered = 0;
        for (int y = (int)a.Source.Y; y < a.Source.Bottom; y++)
            for (int x = (int)a.Source.X; x < a.Source.Right; x++)
                if (atlas.Texture.GetPixel(x, y).A > 128)
                    covered++;
        Assert.True(covered > 20);
        // A space has no ink, so it takes up no area in the texture.
        Assert.True(atlas.GetGlyph(' ').Source.IsEmpty);

        // Filling the first page grows the texture without moving earlier glyphs.
        Span<int> many = stackalloc int[400];
        for (int i = 0; i < many.Length; i++)
            many[i] = 0x100 + i;
        atlas.Preload(many);
        Assert.True(atlas.Texture.Height > 64);
        Assert.Equal(a, atlas.GetGlyph('A'));
    }

    /// <summary>
    /// Lines break at spaces first, and a word is split only when it is too wide for a line by
    /// itself. That is why a width of 40 gives five lines for three words, and why the unbroken
    /// alphabet still wraps into three.
    /// </summary>
    [Theory]
    [InlineData("alpha beta gamma", 1000f, 1)]
    [InlineData("alpha beta gamma", 90f, 2)]
    [InlineData("alpha beta gamma", 65f, 3)]
    [InlineData("alpha beta gamma", 40f, 5)]
    [InlineData("line1\nline2", 1000f, 2)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100f, 3)]
    public void Lines_break_at_spaces_newlines_and_inside_long_words(string text, float maxWidth, int expectedLines)
    {
        var font = UiTestHost.NewFont();
        var lines = new List<TextLine>();
        TextLayouter.BreakLines(text, font, 16, maxWidth, wrap: true, lines);
        Assert.Equal(expectedLines, lines.Count);
        foreach (var l in lines)
            Assert.True(l.Width <= maxWidth + 0.01f, $"line '{text.Substring(l.Start, l.Length)}' is {l.Width} wide");
        // Gluing the lines back together shows that no character is lost or repeated. Only spaces
        // are stripped from the joined text, so a newline left inside a line would make the
        // comparison fail.
        var joined = string.Concat(lines.Select(l => text.Substring(l.Start, l.Length))).Replace(" ", "", StringComparison.Ordinal);
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal), joined);
    }

    /// <summary>
    /// The horizontal check allows 5 units around the box centre of 100, because the ink edges of H
    /// and i need not match their advances. The vertical check is tight, since it uses the run's
    /// height and not its ink.
    /// </summary>
    [Fact]
    public void Label_text_is_aligned_in_its_box()
    {
        var host = new UiTestHost();
        var label = host.Add(new Label("Hi"));
        label.Style.SetText("position: absolute; left: 0; top: 0; width: 200px; height: 100px; font-size: 20px; text-align: middle-center");
        host.Frame();
        var run = label.LastRun!;
        var text = Assert.Single(host.Renderer.Commands, c => c.Kind == DrawCommandKind.Text);
        float inkLeft = run.Quads[0].Dest.X, inkRight = run.Quads[^1].Dest.Right;
        Assert.InRange((inkLeft + inkRight) / 2, 95, 105);
        Assert.Equal((100 - run.Height) / 2, text.Rect.Y, 3);
    }

    /// <summary>
    /// Comparing widths as well as font instances shows that measuring also uses the bold face, so
    /// layout leaves room for what is drawn.
    /// </summary>
    [Fact]
    public void Bold_weight_uses_the_bold_face()
    {
        var host = new UiTestHost();
        var regular = host.Add(new Label("Wide words"));
        var bold = host.Add(new Label("Wide words"));
        bold.Style.FontWeight = Engine.Ui.Styles.FontWeight.Bold;
        host.Layout();
        Assert.NotSame(regular.ResolveFont(), bold.ResolveFont());
        Assert.True(bold.MeasureText().X > regular.MeasureText().X);
    }

    /// <summary>
    /// Atlases belong to a font instance, so loading one file twice would bake its glyphs twice.
    /// Absolute paths, a path relative to the assets folder and a path containing ".." must all
    /// lead to the same instance. Asking for the regular file with bold set gives the bold face.
    /// </summary>
    [Fact]
    public void A_font_file_named_by_different_paths_is_read_once_so_its_glyphs_share_atlases()
    {
        // The assets root is the parent of the fonts folder, which is why "Fonts/..." resolves
        // below.
        var assets = new UiAssets(Path.GetDirectoryName(UiTestHost.FontsFolder));
        Assert.True(assets.UseDefaultFonts());
        var fonts = assets.Fonts;
        string regularFile = Path.Combine(UiTestHost.FontsFolder, "DejaVuSans.ttf");
        string boldFile = Path.Combine(UiTestHost.FontsFolder, "DejaVuSans-Bold.ttf");
        // As a style sheet names them: a file path beside the sheet, and its bold face by weight.
        Assert.Same(fonts.Default, fonts.Get(regularFile, bold: false));
        Assert.Same(fonts.DefaultBold, fonts.Get(regularFile, bold: true));
        Assert.Same(fonts.DefaultBold, fonts.Get("Fonts/DejaVuSans-Bold.ttf", bold: false));
        Assert.Same(fonts.Default, fonts.LoadFile(Path.Combine(UiTestHost.FontsFolder, "..", "Fonts", "DejaVuSans.ttf")));
        Assert.Same(fonts.DefaultBold, fonts.LoadFile(boldFile));
    }

    /// <summary>
    /// UseDefaultFonts reports a missing file by returning false. With the real folder, the regular
    /// and bold faces must be separate instances, and the regular one must have a glyph for each
    /// common code point, so that preloading does not fill the atlas with fallbacks.
    /// </summary>
    [Fact]
    public void Default_fonts_load_from_the_assets_folder_and_cover_the_common_set()
    {
        var assets = new UiAssets(Path.GetDirectoryName(UiTestHost.FontsFolder));
        Assert.True(assets.UseDefaultFonts());
        Assert.NotSame(assets.Fonts.Default, assets.Fonts.DefaultBold);
        Assert.False(new UiAssets(Path.GetTempPath()).UseDefaultFonts("Fonts/none.ttf"));
        var font = assets.Fonts.Default!;
        foreach (var cp in GlyphAtlas.CommonCodePoints)
            Assert.True(font.HasGlyph(cp), $"U+{cp:X4}");
        var atlas = font.GetAtlas(18);
        atlas.Preload(GlyphAtlas.CommonCodePoints);
        Assert.True(atlas.GlyphCount >= GlyphAtlas.CommonCodePoints.Length - 1);
    }
}
