using System.Numerics;
using Engine.Raylib;
using Engine.Ui;
using Engine.Ui.Rendering;
using StbImageSharp;

namespace Integration.Tests.Window;

/// <summary>
/// The window renderer draws pictures that are regions of a page, and the text, rounded boxes and
/// painted shapes around them, from that page (its white cell, its copy of the glyphs): the screen
/// must look as it does with every picture on its own texture.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PageDrawingTests
{
    private const int Width = 420, Height = 240;

    private static Texture Noise(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        new Random(seed).NextBytes(px);
        for (int i = 3; i < px.Length; i += 4)
            px[i] = (byte)(px[i] | 0x80);
        return Texture.FromRgba(w, h, px, "noise-" + seed);
    }

    private static UiSystem Scene(Texture photo, Texture frame)
    {
        var ui = new UiSystem(new UiAssets(Path.Combine(HouseServer.RepoRoot, "src", "OrvikApp", "Assets")));
        Assert.True(ui.Assets.UseDefaultFonts());
        ui.SetScreenSize(Width, Height);
        var layer = ui.CreateLayer("main");
        Element Add(string style)
        {
            var e = new Element();
            e.Style.SetText("position: absolute; " + style);
            layer.Add(e);
            return e;
        }
        Add("left: 10px; top: 10px; width: 200px; height: 150px").Style.BackgroundImage = photo;
        Add("left: 220px; top: 10px; width: 130px; height: 70px; background-slice: 6").Style.BackgroundImage = frame;
        Add("left: 220px; top: 90px; width: 180px; height: 60px; background-color: #30a0e0; border-radius: 12px; border-width: 3px; border-color: #ffd040");
        var label = new Label("Page 0123 ÄÖ €");
        label.Style.SetText("position: absolute; left: 12px; top: 170px; font-size: 22px; color: #fff0c0");
        layer.Add(label);
        // Texts of two sizes in turn: two glyph atlases share the page's band, looked up alternately.
        foreach (var (text, style) in new[] { ("small 45", "left: 12px; top: 200px; font-size: 12px"), ("big", "left: 120px; top: 196px; font-size: 20px"), ("small 67", "left: 170px; top: 200px; font-size: 12px") })
        {
            var more = new Label(text);
            more.Style.SetText("position: absolute; color: #c0ffd0; " + style);
            layer.Add(more);
        }
        var shape = Add("left: 250px; top: 160px; width: 100px; height: 70px");
        shape.Paint = p =>
        {
            p.FillColor = new Color(220, 60, 90);
            p.BeginPath();
            p.MoveTo(new Vector2(0, 70));
            p.LineTo(new Vector2(50, 0));
            p.LineTo(new Vector2(100, 70));
            p.ClosePath();
            p.Fill();
        };
        ui.Update(1f / 60f);
        return ui;
    }

    private static byte[] Shoot(RaylibHost host, UiSystem ui, string path)
    {
        // The first frame uploads; the renderer's page carries into the second, as in a running scene.
        host.RunFrame(_ => ui.Update(1f / 60f), ui.Render);
        host.ScheduleScreenshot(path, 0, exitAfter: false);
        host.RunFrame(_ => ui.Update(1f / 60f), ui.Render);
        Assert.True(File.Exists(path), "no screenshot");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue).Data;
    }

    [SkippableFact]
    public void Pictures_text_boxes_and_shapes_drawn_from_a_page_look_as_drawn_on_their_own()
    {
        Tools.RequireDisplay();
        using var folder = new TempDir();
        Texture photo = Noise(40, 30, 1), frame = Noise(24, 24, 2);
        var packed = TexturePacker.Pack([("n", Noise(17, 40, 3)), ("photo", photo), ("frame", frame), ("m", Noise(50, 9, 4))], (1040, 330));
        var page = Assert.Single(packed.Pages);

        using var host = new RaylibHost(new RaylibHostOptions { Title = "page test", Width = Width, Height = Height, VSync = false, TargetFps = 0, Audio = false });
        var fromPage = Shoot(host, Scene(packed.Regions["photo"], packed.Regions["frame"]), Path.Combine(folder.Path, "page.png"));
        // Only the page went up: the glyphs were copied into its band, shapes used its white cell.
        Assert.Same(page, host.Renderer.CurrentPage);
        Assert.Equal(1, host.Renderer.UploadedTextureCount);

        page.Unload();
        host.RunFrame(_ => { }, null);
        Assert.Null(host.Renderer.CurrentPage);
        var onTheirOwn = Shoot(host, Scene(photo, frame), Path.Combine(folder.Path, "own.png"));

        Assert.Equal(onTheirOwn.Length, fromPage.Length);
        int differ = 0, lit = 0;
        for (int i = 0; i < onTheirOwn.Length; i++)
        {
            if (Math.Abs(onTheirOwn[i] - fromPage[i]) > 3)
                differ++;
            if (onTheirOwn[i] > 40)
                lit++;
        }
        Assert.True(lit > Width * Height / 4, "the scene drew almost nothing");
        Assert.True(differ == 0, $"{differ} channel values differ by more than 3 levels (shots in {folder.Path})");
    }

    [SkippableFact]
    public void Small_textures_drawn_in_turn_each_keep_their_own_place_in_the_band()
    {
        Tools.RequireDisplay();
        var page = Assert.Single(TexturePacker.Pack([("photo", Noise(40, 30, 1))], (1040, 330)).Pages);
        // Alike in size and version: only which texture it is tells them apart.
        Texture[] small = [Noise(30, 20, 5), Noise(30, 20, 6), Noise(30, 20, 7)];
        using var host = new RaylibHost(new RaylibHostOptions { Title = "band test", Width = Width, Height = Height, VSync = false, TargetFps = 0, Audio = false });
        // Asked inside a frame (the page is uploaded then); a fault in drawing is only logged, so the answers are kept for after.
        var answers = new List<(int Index, bool Hosted, Vector2 At)>();
        host.RunFrame(_ => { }, r =>
        {
            r.DrawImage(page, new RectF(0, 0, 40, 30), new RectF(0, 0, 40, 30), Color.White);
            for (int round = 0; round < 3; round++)
                for (int i = 0; i < small.Length; i++)
                    answers.Add((i, host.Renderer.TryHost(page, small[i], out var at), at));
        });
        Assert.Equal(3 * small.Length, answers.Count);
        Assert.All(answers, a => Assert.True(a.Hosted));
        var places = answers.GroupBy(a => a.Index).Select(g => Assert.Single(g.Select(a => a.At).Distinct())).ToList();
        Assert.Equal(small.Length, places.Distinct().Count());
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("nalbo-page-test-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
