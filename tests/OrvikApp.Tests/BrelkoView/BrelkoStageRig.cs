/*
 * Builds a BrelkoStage and its table on a headless host, then lets tests act on it with mouse and
 * keys and measure it in screen pixels. The constructor wires everything and runs two frames, so a
 * test starts with a live screen. Input methods change the fake input and step the host, because
 * the screen reacts only as frames run. Dispose shuts the host down.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Brelko;
using OrvikApp.BrelkoView;

namespace OrvikApp.Tests.BrelkoView;

/// <summary>The roulette screen with its table of stakes on the headless host at a chosen size.</summary>
public sealed class BrelkoStageRig : IDisposable
{

    public BrelkoStageRig(int width = 1920, int height = 1080, long coins = 100_000)
    {
        Coins = coins;
        var platform = new FakePlatform { ScreenWidth = width, ScreenHeight = height };
        Host = new HeadlessHost(platform: platform);
        Log.Sink = (level, line) => Logs.Add((level, line));
        BrelkoStage.EnsureFonts(Host.Ui);
        Table = new BrelkoTableManager(null, null, () => Coins);
        var go = new GameObject("BrelkoStage");
        // The object stays inactive until the stage has its root and table, so that activating it
        // starts the stage with both in place.
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        Stage = go.AddComponent<BrelkoStage>();
        Stage._root = canvas.Root;
        Stage._table = Table;
        Object = go;
        go.SetActive(true);
        Host.Step(2);
    }

    /// <summary>
    /// The table reads this through a delegate, so a new value counts from the next balance check.
    /// </summary>
    public long Coins { get; set; }
    public List<(LogLevel Level, string Line)> Logs { get; } = new();
    public HeadlessHost Host { get; }
    public GameObject Object { get; }
    public BrelkoTableManager Table { get; }
    public BrelkoStage Stage { get; }
    public UiSystem Ui => Host.Ui;

    /// <summary>
    /// Throws with the element's name, so a renamed or missing element shows up as such and not as
    /// a null reference.
    /// </summary>
    public Element Find(string name) => Ui.Find(name) ?? throw new InvalidOperationException($"no element '{name}'");

    /// <summary>
    /// Brings the layout up to date first, then multiplies the layer's units by its scale to get
    /// pixels: X = 100 at scale 1.5 becomes 150.
    /// </summary>
    public RectF ScreenRect(Element e)
    {
        Ui.EnsureLayout();
        var r = e.WorldBound;
        float s = e.Layer!.Scale;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>Presses and releases the primary button over the element's centre, one frame each.</summary>
    public void Tap(Element e) => Tap(Centre(e));

    public void Tap(System.Numerics.Vector2 at)
    {
        Host.Input.MousePosition = at;
        Host.Input.PressMouse(0);
        // The step between press and release puts them in separate frames; without it both would
        // fall into the same one.
        Host.Step();
        Host.Input.ReleaseMouse(0);
        Host.Step();
    }

    public System.Numerics.Vector2 Centre(Element e)
    {
        var r = ScreenRect(e);
        return new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// The key stays down over later steps until this is called with false, which lets a test tap
    /// cells while it is held.
    /// </summary>
    public void HoldKey(Engine.Input.Key key, bool held)
    {
        if (held) Host.Input.Press(key);
        else Host.Input.Release(key);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
