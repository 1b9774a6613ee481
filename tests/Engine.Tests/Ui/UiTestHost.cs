using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Text;

namespace Engine.Tests.Ui;

/// <summary>A headless UI: fonts from the app's assets, a fixed screen, frames on a fake clock.</summary>
internal sealed class UiTestHost
{
    private static readonly Lazy<byte[]> _regular = new(() => File.ReadAllBytes(FontFile("DejaVuSans.ttf")));
    private static readonly Lazy<byte[]> _bold = new(() => File.ReadAllBytes(FontFile("DejaVuSans-Bold.ttf")));

    public UiTestHost(int width = 800, int height = 600, string? assetsRoot = null)
    {
        System = new UiSystem(new UiAssets(assetsRoot));
        // Each host gets its own font objects: atlases are baked lazily and tests run in parallel.
        System.Assets.Fonts.Default = NewFont();
        System.Assets.Fonts.DefaultBold = Font.FromBytes(_bold.Value, "DejaVuSans-Bold.ttf");
        System.SetScreenSize(width, height);
        Layer = System.CreateLayer("main");
    }

    public UiSystem System { get; }
    public UiLayer Layer { get; }
    public RecordingRenderer Renderer { get; } = new();

    public static Font NewFont() => Font.FromBytes(_regular.Value, "DejaVuSans.ttf");

    public T Add<T>(T element) where T : Element
    {
        Layer.Add(element);
        return element;
    }

    /// <summary>One frame as the program runs it: input, UI update, draw.</summary>
    public void Frame(float dt = 1f / 60f, UiInput input = default)
    {
        System.DispatchInput(input);
        System.Update(dt);
        System.Render(Renderer);
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
            Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of UI time passed.</summary>
    public void Advance(double seconds, float dt = 1f / 60f)
    {
        double end = System.TimeSeconds + seconds - 1e-9;
        while (System.TimeSeconds < end)
            Frame(dt);
    }

    public void Layout()
    {
        System.Update(0);
    }

    public static Vector2 Center(Element e) => e.Layer!.LayerToScreen(e.LocalToWorld(e.LocalBound.Center));

    public static string FontFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "OrvikApp", "Assets", "Fonts", name);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("font not found above " + AppContext.BaseDirectory, name);
    }

    public static string FontsFolder => Path.GetDirectoryName(FontFile("DejaVuSans.ttf"))!;
}
