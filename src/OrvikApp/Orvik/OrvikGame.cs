using Engine.Scenes;

namespace OrvikApp.Orvik;

/// <summary>The wheel game's components on one object, wired to its stage view and channel.</summary>
public sealed record OrvikGame(
    GameObject Root,
    OrvikSocketManager Channel,
    OrvikUIManager Hud,
    OrvikBetManager Board,
    OrvikWheelManager Wheel,
    OrvikApiManager Api,
    OrvikManager Controller)
{
    /// <summary>
    /// Creates the game on a new object; <paramref name="configure"/> sets the remaining scene settings
    /// before the components are enabled.
    /// </summary>
    public static OrvikGame Create(IOrvikStageView view, Action<OrvikGame>? configure = null, string name = "Orvik")
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var game = new OrvikGame(
            root,
            root.AddComponent<OrvikSocketManager>(),
            root.AddComponent<OrvikUIManager>(),
            root.AddComponent<OrvikBetManager>(),
            root.AddComponent<OrvikWheelManager>(),
            root.AddComponent<OrvikApiManager>(),
            root.AddComponent<OrvikManager>());
        game.Hud._view = view;
        game.Wheel._view = view;
        game.Controller._socketManager = game.Channel;
        configure?.Invoke(game);
        root.SetActive(true);
        return game;
    }
}
