using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Styles;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Scenes;

/// <summary>What the scene builders share: loading the screens' documents with the lobby's artwork.</summary>
public static class SceneUi
{
    public const string LobbyStyleSheet = "UI/Lobby.css";

    /// <summary>The UI's assets, with the generated pictures registered; a bare set when no UI runs.</summary>
    public static UiAssets Assets()
    {
        var assets = UiCanvas.System?.Assets ?? new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        LobbyArtwork.RegisterAll(assets);
        return assets;
    }

    /// <summary>
    /// The document's root element; a broken or missing document gives an empty one (logged), so a
    /// scene still comes up.
    /// </summary>
    public static Element LoadDocument(string path, UiAssets assets)
    {
        try
        {
            return FillParent(UiDocument.Load(path, assets).Root);
        }
        catch (Exception e) when (e is UiDocumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Scenes] document '{path}' not loaded: {e.Message}");
            return FillParent(new Element(Path.GetFileNameWithoutExtension(path)));
        }
    }

    // Screens of one layer lie on top of each other, each covering the whole layer.
    private static Element FillParent(Element e)
    {
        var s = e.Style;
        s.Position = Position.Absolute;
        s.Left = 0;
        s.Top = 0;
        s.Right = 0;
        s.Bottom = 0;
        return e;
    }

    /// <summary>A new inactive object with a UI layer; activate it once its components are set.</summary>
    public static (GameObject Go, UiCanvas Canvas) Canvas(string name, int sortingOrder = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = sortingOrder;
        return (go, canvas);
    }

    /// <summary>A child object that shows <paramref name="panel"/> exactly while it is active.</summary>
    public static GameObject Page(string name, GameObject parent, Element panel, bool active)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        panel.Style.Display = DisplayStyle.None;
        go.AddComponent<Dash.PageView>()._root = panel;
        if (active) go.SetActive(true);
        return go;
    }

    /// <summary>The named element of a screen; a missing one is logged and left out (its component skips it).</summary>
    /// <summary>A table's loading overlay on its own layer, with its X (the table decides what leaving it does).</summary>
    public static GameObject LoadingPage(string canvasName, int sortingOrder)
    {
        var (loadingRoot, loadingCanvas) = Canvas(canvasName, sortingOrder);
        var loadingUi = LoadDocument("UI/Loading.xml", Assets());
        loadingCanvas.Root.Add(loadingUi);
        var loadingPage = Page("LoadingPage", loadingRoot, loadingUi, active: false);
        var loading = loadingPage.AddComponent<UI.LoadingManager>();
        loading._loadingText = Find<Label>(loadingUi, "LoadingText");
        loading._closeButton = Find<Button>(loadingUi, "LoadingCloseButton");
        loadingRoot.SetActive(true);
        return loadingPage;
    }

    public static T? Find<T>(Element root, string name) where T : Element
    {
        var found = root.Q<T>(name);
        if (found is null) Log.Error($"[Scenes] the screen has no {typeof(T).Name} named '{name}'");
        return found;
    }

    /// <summary>A sound from Assets/Sounds; a missing or damaged file is logged and left out.</summary>
    public static AudioClip? Clip(string file)
    {
        string root = UiCanvas.System?.Assets.Root ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        string path = Path.Combine(root, "Sounds", file);
        try
        {
            return AudioClip.LoadWav(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning($"[Scenes] sound '{file}' not loaded: {e.Message}");
            return null;
        }
    }
}
