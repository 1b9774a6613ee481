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

    private static (UiSystem Ui, Func<string, Element> Add) EmptyScene()
    {
        var ui = new UiSystem(new UiAssets(Path.Combine(HouseServer.RepoRoot, "src", "OrvikApp", "Assets")));
        Assert.True(ui.Assets.UseDefaultFonts());
        ui.SetScreenSize(Width, Height);
        var layer = ui.CreateLayer("main");
        return (ui, style =>
        {
            var e = new Element();
            e.Style.SetText("position: absolute; " + style);
            layer.Add(e);
            return e;
        });
    }

    private static UiSystem Scene(Texture photo, Texture frame)
    {
        var (ui, Add) = EmptyScene();
        var layer = ui.GetLayer("main")!;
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

    [SkippableFact]
    public void Boxes_drawn_from_a_page_keep_their_colours_after_another_drawer_used_raylibs_shapes_texture()
    {
        Tools.RequireDisplay();
        using var folder = new TempDir();
        var packed = TexturePacker.Pack([("photo", Noise(40, 30, 1))], (1040, 330));
        var (ui, Add) = EmptyScene();
        // As the roulette: a backdrop over the whole screen is the frame's first draw, before any picture.
        Add("left: 0; top: 0; right: 0; bottom: 0; background-color: rgb(6, 46, 28)");
        Add("left: 10px; top: 10px; width: 40px; height: 30px").Style.BackgroundImage = packed.Regions["photo"];
        Add("left: 100px; top: 60px; width: 80px; height: 80px; background-color: rgb(178, 24, 34); border-width: 1.5px; border-color: rgba(236, 230, 208, 220)");
        Add("left: 240px; top: 60px; width: 120px; height: 80px; background-color: rgb(22, 128, 52); border-radius: 10px");
        ui.Update(1f / 60f);

        using var host = new RaylibHost(new RaylibHostOptions { Title = "shapes test", Width = Width, Height = Height, VSync = false, TargetFps = 0, Audio = false });
        host.RunFrame(_ => ui.Update(1f / 60f), ui.Render);
        Assert.Same(packed.Pages[0], host.Renderer.CurrentPage);
        // Another drawer between two frames (the bench's bare replay does this) points raylib's shapes at a
        // texture of its own and frees it; the next texture made (the screenshot's target) may get its id.
        var black = Raylib_cs.Raylib.GenImageColor(8, 8, Raylib_cs.Color.Black);
        var other = Raylib_cs.Raylib.LoadTextureFromImage(black);
        Raylib_cs.Raylib.UnloadImage(black);
        Raylib_cs.Raylib.SetShapesTexture(other, new Raylib_cs.Rectangle(0, 0, 8, 8));
        Raylib_cs.Raylib.UnloadTexture(other);

        string path = Path.Combine(folder.Path, "boxes.png");
        host.ScheduleScreenshot(path, 0, exitAfter: false);
        host.RunFrame(_ => ui.Update(1f / 60f), ui.Render);
        Assert.True(File.Exists(path), "no screenshot");
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var wrong = new List<string>();
        foreach (var (x, y, r, g, b, what) in new[] { (300, 200, 6, 46, 28, "backdrop"), (140, 100, 178, 24, 34, "red box"), (300, 100, 22, 128, 52, "rounded box") })
        {
            int i = (y * shot.Width + x) * 3;
            var (sr, sg, sb) = (shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
            if (Math.Abs(sr - r) > 2 || Math.Abs(sg - g) > 2 || Math.Abs(sb - b) > 2)
                wrong.Add($"{what} at {x},{y} is {sr},{sg},{sb}, not {r},{g},{b}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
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
