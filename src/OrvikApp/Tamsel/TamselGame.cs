using Engine.Scenes;
using Tamsel;

namespace OrvikApp.Tamsel;

/// <summary>The symbol game's components on one object: the live channel, the server client and the controller, wired to the screen.</summary>
public sealed record TamselGame(GameObject Root, TamselSocketClient Channel, TamselApiClient Api, TamselGameController Controller)
{
    /// <summary>
    /// Creates the live game on a new object; <paramref name="configure"/> sets the remaining scene settings
    /// (clock, printer, scanner, typed text) before the components are enabled.
    /// </summary>
    public static TamselGame Create(ITamselView view, ITamselSession session, Action<TamselGame>? configure = null, string name = "Tamsel")
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var api = new TamselApiClient(session);
        var game = new TamselGame(root, root.AddComponent<TamselSocketClient>(), api, root.AddComponent<TamselGameController>());
        game.Channel._session = session;
        game.Controller.view = view;
        game.Controller.session = session;
        game.Controller.socketClient = game.Channel;
        game.Controller.apiClient = api;
        configure?.Invoke(game);
        root.SetActive(true);
        return game;
    }

    /// <summary>The game without a server, on its own local balance.</summary>
    public static TamselDemoGame CreateDemo(ITamselView view, Action<TamselDemoGame>? configure = null, string name = "TamselDemo")
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var demo = root.AddComponent<TamselDemoGame>();
        demo.view = view;
        configure?.Invoke(demo);
        root.SetActive(true);
        return demo;
    }
}
