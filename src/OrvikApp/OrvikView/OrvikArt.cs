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
                return s_Textures ??= Generate(LoadFont());
        }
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
        var art = new Dictionary<string, Texture>(StringComparer.Ordinal);
        void Add(string name, ArtCanvas canvas) => art[Prefix + name + ".png"] = canvas.ToTexture(Prefix + name + ".png");

        Add("wheel-frame", WheelArt.Frame());
        Add("wheel-numbers", WheelArt.Numbers(bold));
        Add("wheel-inner", WheelArt.Inner());
        Add("wheel-center", WheelArt.Centre());
        Add("wheel-gloss", WheelArt.Gloss());
        Add("pointer", WheelArt.Pointer());
        Add("gem-off", WheelArt.Gem(on: false));
        Add("gem-on", WheelArt.Gem(on: true));
        Add("time-glow", WheelArt.TimeGlow());
        for (int f = 0; f < WheelMath.BallLoopFrames; f++)
            Add("ball-" + f.ToString(System.Globalization.CultureInfo.InvariantCulture), BallArt.Frame(f, rest: false));
        for (int k = 0; k < 4; k++)
            Add("ball-rest-" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), BallArt.Frame(k * WheelMath.FramesPerFace, rest: true));
        foreach (int v in OrvikView.ChipValues)
        {
            string id = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Add("chip-" + id, ChipArt.Chip(v, selected: false, bold));
            Add("chip-" + id + "-selected", ChipArt.Chip(v, selected: true, bold));
        }
        for (int n = 0; n < 10; n++)
        {
            string id = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Add("tile-" + id, ControlArt.Tile(n, green: false, bold));
            Add("tile-" + id + "-green", ControlArt.Tile(n, green: true, bold));
        }
        for (int f = 0; f < OrvikView.k_GlitterFrames; f++)
            Add("glitter-" + f.ToString(System.Globalization.CultureInfo.InvariantCulture), ControlArt.Glitter(f));
        Add("twinkle", ControlArt.Twinkle());
        Add("panel", ControlArt.Panel());
        Add("inset", ControlArt.Inset());
        Add("pill", ControlArt.Pill());
        Add("timer-bezel", ControlArt.TimerBezel());
        Add("deck", ControlArt.Deck());
        Add("btn-green", ControlArt.Button(Col.Hex("36c95a"), Col.Hex("0b6a26"), glow: false));
        Add("btn-green-flash", ControlArt.Button(Col.Hex("9dffb0"), Col.Hex("1fb444"), glow: true));
        Add("btn-blue", ControlArt.Button(Col.Hex("3d8cf0"), Col.Hex("123c8f"), glow: false));
        Add("btn-blue-flash", ControlArt.Button(Col.Hex("a8d4ff"), Col.Hex("2a6fe0"), glow: true));
        Add("btn-gold", ControlArt.Button(Col.Hex("ffd23d"), Col.Hex("b86400"), glow: false));
        Add("btn-gold-flash", ControlArt.Button(Col.Hex("fff6a8"), Col.Hex("ffae00"), glow: true));
        Add("btn-red", ControlArt.Button(Col.Hex("ec4656"), Col.Hex("860c1a"), glow: false));
        Add("btn-purple", ControlArt.Button(Col.Hex("a45ae8"), Col.Hex("45157e"), glow: false));
        Add("backdrop", BackdropArt.Photo());
        Add("btn-exit", ControlArt.RoundButton(ControlArt.PowerIcon));
        Add("btn-info", ControlArt.RoundButton(ControlArt.InfoIcon));

        Log.Info($"[OrvikArt] {art.Count} images drawn in {watch.ElapsedMilliseconds} ms");
        return art;
    }
}
