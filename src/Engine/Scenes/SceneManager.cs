using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>Scenes by name in the current engine world: each is a builder that creates its objects. Loads take effect at the end of a frame.</summary>
public static class SceneManager
{
    private static SceneRegistry Scenes => EngineWorld.Current.Scenes;

    public static string? ActiveSceneName => Scenes.ActiveSceneName;
    internal static string? BuildingScene => Scenes.BuildingScene;

    public static event Action<string>? sceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static void Register(string name, Action build) => Scenes.Register(name, build);

    public static bool IsRegistered(string name) => Scenes.IsRegistered(name);

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Scenes.Request(name, background: false);

    /// <summary>Replaces the scene on a later frame; the returned load tells when it is done.</summary>
    public static SceneLoad LoadSceneAsync(string name) => Scenes.Request(name, background: true);

    /// <summary>The scene being switched to while the old scene's objects are destroyed; null otherwise.</summary>
    public static string? SwitchingTo => Scenes.SwitchingTo;
}
