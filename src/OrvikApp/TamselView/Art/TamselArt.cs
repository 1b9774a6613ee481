using System.Globalization;
using System.Numerics;
using Engine.Ui;
using OrvikApp.Art;
using OrvikApp.Tamsel;

namespace Tamsel.UI;

/// <summary>
/// The symbol game's pictures, drawn by the program: the twelve symbols, the chips and the backdrop.
/// Style sheets name them "tamsel-art/...".
/// </summary>
public static class TamselArt
{
    private static readonly ArtBook _book = new("tamsel-art", Pictures());

    public static void Prewarm() => _book.Prewarm("backdrop", "symbol-1");

    /// <summary>Has the art drawn and cached on a worker if no run of this build did, keeping none of it in memory.</summary>
    public static void PrepareCache() => _book.PrepareCache();

    public static void RegisterInto(UiAssets assets) => _book.RegisterInto(assets);

    /// <summary>Paints every picture into <paramref name="folder"/> as this build's file (a package's art).</summary>
    public static bool PaintInto(string folder) => _book.PaintInto(folder);

    public static IEnumerable<string> Names => _book.Names;

    private static List<(string Name, Func<ArtCanvas> Draw)> Pictures()
    {
        var jobs = new List<(string, Func<ArtCanvas>)> { ("backdrop", Backdrop), ("tick", Tick) };
        foreach (int s in Enumerable.Range(1, TamselSymbols.Count))
            jobs.Add(("symbol-" + s.ToString(CultureInfo.InvariantCulture), () => SymbolArt.Draw(s)));
        foreach (int v in TamselGameView.DefaultChipValues)
        {
            var id = v.ToString(CultureInfo.InvariantCulture);
            jobs.Add(("chip-" + id, () => global::OrvikApp.Art.ChipArt.Chip(v, selected: false, ArtFonts.Bold)));
            jobs.Add(("chip-" + id + "-selected", () => global::OrvikApp.Art.ChipArt.Chip(v, selected: true, ArtFonts.Bold)));
        }
        return jobs;
    }

    // The mark of a switch that is on: a dark tick, drawn thick enough to read on the gold box.
    private static ArtCanvas Tick()
    {
        var cv = new ArtCanvas(64, 64);
        cv.Fill(p => Sdf.Union(Sdf.Segment(p, new Vector2(12, 34), new Vector2(26, 48), 9f),
            Sdf.Segment(p, new Vector2(26, 48), new Vector2(52, 16), 9f)), ArtColor.Hex(0x1a1206));
        return cv;
    }

    // A deep teal room lit from above, darker towards the edges.
    private static ArtCanvas Backdrop()
    {
        var cv = new ArtCanvas(480, 270);
        var light = new Vector2(240, -40);
        cv.Cover(p =>
        {
            float d = Vector2.Distance(p, light) / 420f;
            return ArtColor.Ramp(ArtColor.Hex(0x1f6f78), ArtColor.Hex(0x0f3a48), ArtColor.Hex(0x061822), d);
        });
        return cv;
    }
}
