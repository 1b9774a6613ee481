using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Text;
using Orvik.UI;

namespace OrvikApp.Scenes;

/// <summary>
/// Builds the stage layer of the "Orvik" scene: a canvas with the stage document, its view and its
/// responsive layout, with the generated art registered. The scene wires the view to the game.
/// </summary>
public sealed class OrvikStage
{
    public const string DocumentPath = "Orvik/OrvikStage.uxml";
    public const string ObjectName = "OrvikStage";

    private OrvikStage(GameObject gameObject, UiCanvas canvas, UiDocument document, OrvikView view, OrvikResponsiveLayout layout)
    {
        GameObject = gameObject;
        Canvas = canvas;
        Document = document;
        View = view;
        Layout = layout;
    }

    public GameObject GameObject { get; }
    public UiCanvas Canvas { get; }
    public UiDocument Document { get; }
    public OrvikView View { get; }
    public OrvikResponsiveLayout Layout { get; }

    /// <summary>
    /// Creates the stage under <paramref name="parent"/> on <paramref name="ui"/> (the canvases'
    /// UI when not given). Assets come from the UI's assets folder, or the program's Assets folder
    /// when the UI has none.
    /// </summary>
    public static OrvikStage Create(GameObject? parent = null, UiSystem? ui = null, int sortingOrder = 0)
    {
        ui ??= UiCanvas.System ?? throw new InvalidOperationException("no UI system to put the stage on");
        var assets = ui.Assets.Root is not null ? ui.Assets : new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        OrvikElements.Register();
        if (assets.Resolve("Fonts/DejaVuSans-Bold.ttf", null) is { } bold)
            OrvikArt.UseFont(bold);
        // Read on a worker while the stage is built; the first frame takes the pages as they come.
        OrvikArt.Prewarm();
        OrvikArt.RegisterInto(ui.Assets);
        EnsureFonts(ui, assets);

        var go = new GameObject(ObjectName, parent);
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        var document = LoadDocument(assets);
        canvas.Root.Add(document.Root);

        var layout = go.AddComponent<OrvikResponsiveLayout>();
        layout._document = document.Root;
        layout.m_MatchLayerScale = true;
        var view = go.AddComponent<OrvikView>();
        view._document = document.Root;
        go.SetActive(true);
        return new OrvikStage(go, canvas, document, view, layout);
    }

    // A broken or missing document leaves an empty stage (the view and layout say so) rather than no scene.
    private static UiDocument LoadDocument(UiAssets assets)
    {
        try
        {
            return UiDocument.Load(DocumentPath, assets);
        }
        catch (Exception e) when (e is UiDocumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[OrvikStage] The stage document '{DocumentPath}' is not loaded: {e.Message}");
            return UiDocument.Parse("<Document />");
        }
    }

    // Toasts and any element without a font of its own need the default faces.
    private static void EnsureFonts(UiSystem ui, UiAssets assets)
    {
        var fonts = ui.Assets.Fonts;
        if (fonts.Default is not null)
            return;
        try
        {
            if (assets.Resolve("Fonts/DejaVuSans.ttf", null) is { } regular)
                fonts.Default = fonts.LoadFile(regular);
            if (assets.Resolve("Fonts/DejaVuSans-Bold.ttf", null) is { } bold)
                fonts.DefaultBold = fonts.LoadFile(bold);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("[OrvikStage] Default fonts not loaded: " + ex.Message);
        }
    }
}
