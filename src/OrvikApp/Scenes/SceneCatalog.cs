using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Scenes;

/// <summary>Every scene of the terminal, registered by name with the scene manager.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Registers "Splash", "Dash" and every game scene of the catalog (the terminal's own unless one is given) with their
    /// builders and starts painting the lobby's artwork in the background. Then load <see cref="SceneNames.Splash"/>.
    /// </summary>
    public static void Register(TerminalSettings settings, GameModeConfig? gameModeConfig = null, DeviceServices? devices = null,
        GameCatalog? games = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var catalog = games ?? GameCatalog.Default;
        TamselScene.ReceiptPrinter = settings.ReceiptPrinter;
        LobbyArtwork.Preload();
        SceneManager.Register(SceneNames.Splash, () => SplashScene.Build(settings));
        SceneManager.Register(SceneNames.Dash, () => DashScene.Build(settings, gameModeConfig, catalog));
        catalog.RegisterScenes(() => new GameMode(DashManager.PlayedMode), gameModeConfig, devices ?? DeviceServices.None);
    }

    /// <summary>Loads the first scene; call once after <see cref="Register"/>.</summary>
    public static void LoadFirstScene() => SceneManager.LoadScene(SceneNames.Splash);
}
