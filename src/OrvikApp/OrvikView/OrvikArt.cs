using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Art;

namespace Orvik.UI;

/// <summary>
/// The stage's artwork, drawn by the program itself when first needed: the wheel, ball, chips,
/// controls, sparkles and the backdrop photo. The style sheet names each image as "orvik-art/..."
/// and <see cref="RegisterInto"/> makes those names resolve to the generated textures.
/// </summary>
public static class OrvikArt
{
    public const string Prefix = "orvik-art/";

    private static readonly ArtBook _book = new("orvik-art", Pictures());

    /// <summary>Where the bold font for numbers and labels on the art comes from (an assets folder or file).</summary>
    public static void UseFont(string boldFontFile) => ArtFonts.UseBold(boldFontFile);

    /// <summary>Every generated image by its asset name, drawn once per process.</summary>
    public static IReadOnlyDictionary<string, Texture> Textures => _book.All().ToDictionary(e => _book.PathOf(e.Key), e => e.Value, StringComparer.Ordinal);

    /// <summary>Starts loading or drawing the art on a worker thread, so the stage finds it ready.</summary>
    public static void Prewarm() => _book.Prewarm();

    /// <summary>Has the art drawn and cached on a worker if no run of this build did, keeping none of it in memory.</summary>
    public static void PrepareCache() => _book.PrepareCache();

    /// <summary>Paints every picture into <paramref name="folder"/> as this build's file (a package's art).</summary>
    public static bool PaintInto(string folder) => _book.PaintInto(folder);

    /// <summary>Makes the art's asset names resolve in <paramref name="assets"/>.</summary>
    public static void RegisterInto(UiAssets assets) => _book.RegisterInto(assets);

    private static List<(string Name, Func<ArtCanvas> Draw)> Pictures()
    {
        var jobs = new List<(string Name, Func<ArtCanvas> Draw)>();
        void Add(string name, Func<ArtCanvas> draw) => jobs.Add((name, draw));

        Add("wheel-frame", () => WheelArt.Frame());
        Add("wheel-numbers", () => WheelArt.Numbers(ArtFonts.Bold));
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
            Add("chip-" + Id(v), () => ChipArt.Chip(v, selected: false, ArtFonts.Bold));
            Add("chip-" + Id(v) + "-selected", () => ChipArt.Chip(v, selected: true, ArtFonts.Bold));
        }
        foreach (int n in Enumerable.Range(0, 10))
        {
            Add("tile-" + Id(n), () => ControlArt.Tile(n, green: false, ArtFonts.Bold));
            Add("tile-" + Id(n) + "-green", () => ControlArt.Tile(n, green: true, ArtFonts.Bold));
        }
        foreach (int f in Enumerable.Range(0, OrvikView.k_GlitterFrames))
            Add("glitter-" + Id(f), () => ControlArt.Glitter(f));
        Add("twinkle", () => ControlArt.Twinkle());
        Add("panel", () => ControlArt.Panel());
        Add("inset", () => ControlArt.Inset());
        Add("pill", () => ControlArt.Pill());
        Add("timer-bezel", () => ControlArt.TimerBezel());
        Add("deck", () => ControlArt.Deck());
        Add("btn-green", () => ControlArt.Button(ArtColor.Hex(0x36c95a), ArtColor.Hex(0x0b6a26), glow: false));
        Add("btn-green-flash", () => ControlArt.Button(ArtColor.Hex(0x9dffb0), ArtColor.Hex(0x1fb444), glow: true));
        Add("btn-blue", () => ControlArt.Button(ArtColor.Hex(0x3d8cf0), ArtColor.Hex(0x123c8f), glow: false));
        Add("btn-blue-flash", () => ControlArt.Button(ArtColor.Hex(0xa8d4ff), ArtColor.Hex(0x2a6fe0), glow: true));
        Add("btn-gold", () => ControlArt.Button(ArtColor.Hex(0xffd23d), ArtColor.Hex(0xb86400), glow: false));
        Add("btn-gold-flash", () => ControlArt.Button(ArtColor.Hex(0xfff6a8), ArtColor.Hex(0xffae00), glow: true));
        Add("btn-red", () => ControlArt.Button(ArtColor.Hex(0xec4656), ArtColor.Hex(0x860c1a), glow: false));
        Add("btn-purple", () => ControlArt.Button(ArtColor.Hex(0xa45ae8), ArtColor.Hex(0x45157e), glow: false));
        Add("backdrop", () => BackdropArt.Photo());
        Add("logo", () => ControlArt.Logo(ArtFonts.Bold));
        Add("btn-exit", () => ControlArt.RoundButton(ControlArt.PowerIcon));
        Add("btn-info", () => ControlArt.RoundButton(ControlArt.InfoIcon));

        return jobs;
    }

    /// <summary>The asset path of the ball's rolling frame <paramref name="frame"/>.</summary>
    public static string BallFramePath(int frame) => _book.PathOf("ball-" + Id(frame));

    /// <summary>The asset path of glitter frame <paramref name="frame"/>.</summary>
    public static string GlitterPath(int frame) => _book.PathOf("glitter-" + Id(frame));

    private static string Id(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
