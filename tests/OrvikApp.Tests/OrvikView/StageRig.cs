/*
 * Builds a stage on a headless host with a fake platform, so tests can inspect its elements, text
 * and log output without a window. The constructor creates the host, redirects the log, creates
 * the stage on the host's UI and steps the host twice; the lookup helpers then work on that UI.
 * The owner must dispose the rig, which disposes the host.
 */
using StageView = Orvik.UI.OrvikView;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Ui;
using Engine.Ui.Rendering;
using Orvik.UI;
using OrvikApp.Scenes;

namespace OrvikApp.Tests.OrvikView;

/// <summary>The real stage (document, sheet, art) on the headless host at a chosen screen size.</summary>
public sealed class StageRig : IDisposable
{

    public StageRig(int width = 1920, int height = 1080, SafeArea? safeArea = null)
    {
        var platform = new FakePlatform { ScreenWidth = width, ScreenHeight = height, SafeAreaOverride = safeArea };
        Host = new HeadlessHost(platform: platform);
        // Set before the stage is created, so messages logged during its creation land in Logs.
        Log.Sink = (level, line) => Logs.Add((level, line));
        Stage = OrvikStage.Create(ui: Host.Ui);
        Host.Step(2);
    }

    public List<(LogLevel Level, string Line)> Logs { get; } = new();
    public HeadlessHost Host { get; }
    public OrvikStage Stage { get; }
    public StageView View => Stage.View;
    public OrvikResponsiveLayout Layout => Stage.Layout;
    public UiSystem Ui => Host.Ui;

    /// <summary>
    /// Throws on an unknown name, so a test fails with that name and not with a null reference.
    /// </summary>
    public Element Find(string name) => Ui.Find(name) ?? throw new InvalidOperationException($"no element '{name}'");

    public string Text(string name) => Find(name) switch
    {
        TextElement t => t.Text,
        SevenSegmentDisplay s => s.text ?? "",
        var e => throw new InvalidOperationException($"'{name}' is a {e.TypeName}"),
    };

    public bool HasClass(string name, string cls) => Find(name).HasClass(cls);

    /// <summary>The element's box on the screen, in pixels.</summary>
    public RectF ScreenRect(Element e)
    {
        // Layout must be current before WorldBound is read; the layer's scale then turns its units
        // into pixels.
        Ui.EnsureLayout();
        var r = e.WorldBound;
        float s = e.Layer!.Scale;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
