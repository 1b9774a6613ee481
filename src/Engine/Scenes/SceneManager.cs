using Engine.Logging;

namespace Engine.Scenes;

/// <summary>Scenes by name: each is a builder that creates its objects. Loads take effect at the end of a frame.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private static SceneLoad? _pending;

    public static string? ActiveSceneName { get; private set; }
    internal static string? BuildingScene { get; private set; }

    public static event Action<string>? sceneLoaded;

    public static void Register(string name, Action build) => _builders[name] = build;

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Request(name, background: false);

    /// <summary>Replaces the scene on a later frame; the returned load tells when it is done.</summary>
    public static SceneLoad LoadSceneAsync(string name) => Request(name, background: true);

    private static SceneLoad Request(string name, bool background)
    {
        var load = new SceneLoad(name, background);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] no scene named '{name}'");
            return load;
        }
        _pending = load;
        return load;
    }

    /// <summary>Frame step 6: a requested load takes effect (a background one a frame later).</summary>
    internal static void ApplyPending()
    {
        var load = _pending;
        if (load is null) return;
        if (load.Background && load.FramesWaited++ == 0) return;
        _pending = null;
        Switch(load.SceneName);
        load.Complete();
    }

    /// <summary>The scene being switched to while the old scene's objects are destroyed; null otherwise.</summary>
    public static string? SwitchingTo { get; private set; }

    private static void Switch(string name)
    {
        SwitchingTo = name;
        try
        {
            foreach (var go in World.Objects.ToArray())
                if (go.parent is null && !go.PersistsAcrossScenes) go.DestroyNow();
        }
        finally
        {
            SwitchingTo = null;
        }
        World.Compact();
        ActiveSceneName = name;
        BuildingScene = name;
        try
        {
            _builders[name]();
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
        _pending = null;
        ActiveSceneName = null;
        _builders.Clear();
    }
}
