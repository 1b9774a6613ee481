using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Interfaces;
using OrvikApp.Managers;
using OrvikApp.Splash;
using OrvikApp.UI;

namespace OrvikApp.Scenes;

/// <summary>
/// The first scene: the session object with its settings, the sound service with its clips, and the
/// splash screen with its loading bar.
/// </summary>
public static class SplashScene
{
    public static void Build(TerminalSettings settings)
    {
        CreateServices(settings);
        var assets = SceneUi.Assets();
        var (go, _) = SceneUi.Canvas("Splash");
        var screen = SceneUi.LoadDocument("UI/Splash.xml", assets);
        go.GetComponent<UiCanvas>()!.Root.Add(screen);
        var splash = go.AddComponent<SplashManager>();
        splash._loadingBar = SceneUi.Find<Image>(screen, "LoadingBarFill");
        go.SetActive(true);
    }

    /// <summary>
    /// The long-lived services: the session object with the backend address and popup templates, and
    /// the sound service. Both survive scene loads; a later copy removes itself.
    /// </summary>
    public static GS? CreateServices(TerminalSettings settings)
    {
        var gsObject = new GameObject("GS");
        var gs = gsObject.AddComponent<GS>();
        gs.Configure(settings.NormalizedBackendUrl, InternetAlertManager.Template(), TimeoutPopup.Template(),
            ForceLogoutUIManager.Template(), QuitPopup.Template());
        if (SoundManager.instance is null) BuildSound();
        if (settings.Update is { } update && UpdateManager.instance is null) BuildUpdateManager(update);
        return GS.instance;
    }

    private static void BuildUpdateManager(UpdateSettings update)
    {
        AppVersion.ProductDomain = update.ProductDomain;
        AppVersion.UpdateHosts = update.UpdateHosts ?? [];
        var go = new GameObject("UpdateManager");
        go.SetActive(false);
        var manager = go.AddComponent<UpdateManager>();
        manager.appUpdatePopupTemplate = AppUpdatePopup.Template;
        manager._installer = update.Installer;
        manager._trustedRoots = update.TrustedRoots;
        manager._stallTimeout = TimeSpan.FromSeconds(update.StallSeconds);
        go.SetActive(true);
    }

    private static void BuildSound()
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var sound = go.AddComponent<SoundManager>();
        sound._click = SceneUi.Clip("ui_click.wav");
        sound._newRound = SceneUi.Clip("new_round.wav");
        sound._second = SceneUi.Clip("countdown_beep.wav");
        sound._spinner = SceneUi.Clip("spin_loop.wav");
        sound._roundOverWithWin = SceneUi.Clip("win_fanfare.wav");
        sound._roundOverWithoutWin = SceneUi.Clip("ball_stop.wav");
        sound._take = SceneUi.Clip("coin_tick.wav");
        sound._betClick = SceneUi.Clip("chip.wav");
        // A second copy (the splash shown again) removes itself here.
        go.SetActive(true);
    }
}
