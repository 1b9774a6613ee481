using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Splash;

namespace OrvikApp.Scenes;

/// <summary>The first scene: the splash screen with its loading bar, on the run's session and update gate.</summary>
public static class SplashScene
{
    public static void Build(TerminalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = SceneUi.Assets();
        var (go, _) = SceneUi.Canvas("Splash");
        var screen = SceneUi.LoadDocument("UI/Splash.xml", assets);
        go.GetComponent<UiCanvas>()!.Root.Add(screen);
        var splash = go.AddComponent<SplashManager>();
        splash.Wire(context.Session, context.UpdateGate);
        splash._loadingBar = SceneUi.Find<Image>(screen, "LoadingBarFill");
        go.SetActive(true);
    }
}
