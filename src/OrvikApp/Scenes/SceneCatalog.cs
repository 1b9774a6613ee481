using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Scenes;

/// <summary>Every scene of the terminal, registered by name with the scene manager.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Registers "Splash", "Dash" and every game scene of the context's catalog with their builders, each
    /// handed <paramref name="context"/>, and starts painting the lobby's artwork in the background. Then
    /// load <see cref="SceneNames.Splash"/>.
    /// </summary>
    public static void Register(TerminalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        LobbyArtwork.Preload();
        SceneManager.Register(SceneNames.Splash, () => SplashScene.Build(context));
        SceneManager.Register(SceneNames.Dash, () => DashScene.Build(context));
        context.Catalog.RegisterScenes(() => new GameMode(DashManager.PlayedMode), context);
    }

    /// <summary>Loads the first scene; call once after <see cref="Register"/>.</summary>
    public static void LoadFirstScene() => SceneManager.LoadScene(SceneNames.Splash);
}
