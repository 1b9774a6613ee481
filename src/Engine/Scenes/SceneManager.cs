using Engine.Logging;

namespace Engine.Scenes;

/// <summary>Scenes by name: each is a builder that creates its objects. Loads take effect at the end of a frame.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> s_Builders = new(StringComparer.Ordinal);
    private static SceneLoad? s_Pending;

    public static string? ActiveSceneName { get; private set; }
    internal static string? BuildingScene { get; private set; }

    public static event Action<string>? sceneLoaded;

    public static void Register(string name, Action build) => s_Builders[name] = build;

    public static bool IsRegistered(string name) => s_Builders.ContainsKey(name);

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Request(name, background: false);

    /// <summary>Replaces the scene on a later frame; the returned load tells when it is done.</summary>
    public static SceneLoad LoadSceneAsync(string name) => Request(name, background: true);

    private static SceneLoad Request(string name, bool background)
    {
        var load = new SceneLoad(name, background);
        if (!s_Builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] no scene named '{name}'");
            return load;
        }
        s_Pending = load;
        return load;
    }

    /// <summary>Frame step 6: a requested load takes effect (a background one a frame later).</summary>
    internal static void ApplyPending()
    {
        var load = s_Pending;
        if (load is null) return;
        if (load.Background && load.FramesWaited++ == 0) return;
        s_Pending = null;
        Switch(load.SceneName);
        load.Complete();
    }

    private static void Switch(string name)
    {
        foreach (var go in World.Objects.ToArray())
            if (go.parent is null && !go.PersistsAcrossScenes) go.DestroyNow();
        World.Compact();
        ActiveSceneName = name;
        BuildingScene = name;
        try
        {
            s_Builders[name]();
        }
        catch (Exception e)
        {
            Log.Error($"[SceneManager] building '{name}' failed: {e}");
        }
        finally
        {
            BuildingScene = null;
        }
        sceneLoaded?.Invoke(name);
    }

    internal static void Reset()
    {
        s_Pending = null;
        ActiveSceneName = null;
        s_Builders.Clear();
    }
}
