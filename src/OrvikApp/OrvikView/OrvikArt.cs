using System.Diagnostics;
using Engine.Logging;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Text;

namespace Orvik.UI;

/// <summary>
/// The stage's artwork, drawn by the program itself when first needed: the wheel, ball, chips,
/// controls, sparkles and the backdrop photo. The style sheet names each image as "orvik-art/..."
/// and <see cref="RegisterInto"/> makes those names resolve to the generated textures.
/// </summary>
public static class OrvikArt
{
    public const string Prefix = "orvik-art/";

    private static readonly object s_Lock = new();
    private static IReadOnlyDictionary<string, Texture>? s_Textures;
    private static string? s_FontPath;

    /// <summary>Where the bold font for numbers and labels on the art comes from (an assets folder or file).</summary>
    public static void UseFont(string boldFontFile)
    {
        lock (s_Lock)
            s_FontPath = boldFontFile;
    }

    /// <summary>Every generated image by its asset name, drawn once per process.</summary>
    public static IReadOnlyDictionary<string, Texture> Textures
    {
        get
        {
            lock (s_Lock)
                return s_Textures ??= LoadOrDraw();
        }
    }

    /// <summary>Starts loading or drawing the art on a worker thread, so the stage finds it ready.</summary>
    public static void Prewarm() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = Textures;
        }
        catch (Exception ex)
        {
            Log.Error("[OrvikArt] Drawing the art failed: " + ex);
        }
    });

    private static IReadOnlyDictionary<string, Texture> LoadOrDraw()
    {
        var path = ArtCache.FilePath();
        if (path is not null && ArtCache.TryLoad(path) is { } cached)
            return cached;
        var art = Generate(LoadFont());
        if (path is not null)
            ArtCache.Save(path, art);
        return art;
    }

    /// <summary>Makes the art's asset names resolve in <paramref name="assets"/>.</summary>
    public static void RegisterInto(UiAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (s_FontPath is null && assets.Resolve("Fonts/DejaVuSans-Bold.ttf", null) is { } file)
            UseFont(file);
        foreach (var (name, texture) in Textures)
            assets.RegisterTexture(name, texture);
    }

    private static Font LoadFont()
    {
        string? path = s_FontPath;
        if (path is null || !File.Exists(path))
            path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
        // A font of its own: the glyph sizes baked for art need not live in the UI's atlases.
        return Font.Load(path);
    }

    private static IReadOnlyDictionary<string, Texture> Generate(Font bold)
    {
        var watch = Stopwatch.StartNew();
        var jobs = new List<(string Name, Func<ArtCanvas> Draw)>();
        void Add(string name, Func<ArtCanvas> draw) => jobs.Add((Prefix + name + ".png", draw));

        Add("wheel-frame", () => WheelArt.Frame());
        Add("wheel-numbers", () => WheelArt.Numbers(bold));
        Add("wheel-inner", () => WheelArt.Inner());
        Add("wheel-center", () => WheelArt.Centre());
        Add("wheel-gloss", () => WheelArt.Gloss());
        Add("pointer", () => WheelArt.Pointer());
        Add("gem-off", () => WheelArt.Gem(on: false));
        Add("gem-on", () => WheelArt.Gem(on: true));
        Add("time-glow", () => WheelArt.TimeGlow());
        // foreach over ranges: each drawing job captures its own number.
        foreach (int f in Enumerable.Range(0, WheelMath.BallLoopFrames))
            Add("ball-" + Id(f), () => BallArt.Frame(f, rest: false));
        foreach (int k in Enumerable.Range(0, 4))
            Add("ball-rest-" + Id(k), () => BallArt.Frame(k * WheelMath.FramesPerFace, rest: true));
        foreach (int v in OrvikView.ChipValues)
        {
            Add("chip-" + Id(v), () => ChipArt.Chip(v, selected: false, bold));
            Add("chip-" + Id(v) + "-selected", () => ChipArt.Chip(v, selected: true, bold));
        }
        foreach (int n in Enumerable.Range(0, 10))
        {
            Add("tile-" + Id(n), () => ControlArt.Tile(n, green: false, bold));
            Add("tile-" + Id(n) + "-green", () => ControlArt.Tile(n, green: true, bold));
        }
        foreach (int f in Enumerable.Range(0, OrvikView.k_GlitterFrames))
            Add("glitter-" + Id(f), () => ControlArt.Glitter(f));
        Add("twinkle", () => ControlArt.Twinkle());
        Add("panel", () => ControlArt.Panel());
        Add("inset", () => ControlArt.Inset());
        Add("pill", () => ControlArt.Pill());
        Add("timer-bezel", () => ControlArt.TimerBezel());
        Add("deck", () => ControlArt.Deck());
        Add("btn-green", () => ControlArt.Button(Col.Hex("36c95a"), Col.Hex("0b6a26"), glow: false));
        Add("btn-green-flash", () => ControlArt.Button(Col.Hex("9dffb0"), Col.Hex("1fb444"), glow: true));
        Add("btn-blue", () => ControlArt.Button(Col.Hex("3d8cf0"), Col.Hex("123c8f"), glow: false));
        Add("btn-blue-flash", () => ControlArt.Button(Col.Hex("a8d4ff"), Col.Hex("2a6fe0"), glow: true));
        Add("btn-gold", () => ControlArt.Button(Col.Hex("ffd23d"), Col.Hex("b86400"), glow: false));
        Add("btn-gold-flash", () => ControlArt.Button(Col.Hex("fff6a8"), Col.Hex("ffae00"), glow: true));
        Add("btn-red", () => ControlArt.Button(Col.Hex("ec4656"), Col.Hex("860c1a"), glow: false));
        Add("btn-purple", () => ControlArt.Button(Col.Hex("a45ae8"), Col.Hex("45157e"), glow: false));
        Add("backdrop", () => BackdropArt.Photo());
        Add("logo", () => ControlArt.Logo(bold));
        Add("btn-exit", () => ControlArt.RoundButton(ControlArt.PowerIcon));
        Add("btn-info", () => ControlArt.RoundButton(ControlArt.InfoIcon));

        // Small images are many: drawing them side by side keeps every core busy.
        var drawn = new Texture[jobs.Count];
        Parallel.For(0, jobs.Count, i => drawn[i] = jobs[i].Draw().ToTexture(jobs[i].Name));
        var art = new Dictionary<string, Texture>(StringComparer.Ordinal);
        for (int i = 0; i < jobs.Count; i++)
            art[jobs[i].Name] = drawn[i];
        Log.Info($"[OrvikArt] {art.Count} images drawn in {watch.ElapsedMilliseconds} ms");
        return art;
    }

    private static string Id(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
