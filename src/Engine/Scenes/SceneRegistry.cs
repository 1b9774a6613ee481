/*
 * Holds named scene builders and swaps scenes in two steps. A request only records a load; the
 * swap happens when ApplyPending runs, which destroys the old objects, compacts the world, runs
 * the builder and raises SceneLoaded. One load can wait at a time, so a later valid request
 * replaces an earlier one.
 */
using Engine.Logging;

namespace Engine.Scenes;

/// <summary>One engine world's scenes, behind <see cref="SceneManager"/>.</summary>
internal sealed class SceneRegistry
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private SceneLoad? _pending;

    internal string? ActiveSceneName { get; private set; }
    internal string? BuildingScene { get; private set; }
    internal string? SwitchingTo { get; private set; }

    internal event Action<string>? SceneLoaded;

    internal void Register(string name, Action build) => _builders[name] = build;

    internal bool IsRegistered(string name) => _builders.ContainsKey(name);

    internal SceneLoad Request(string name, bool background)
    {
        var load = new SceneLoad(name, background);
        if (!_builders.ContainsKey(name))
        {
            // The returned load never becomes pending, and a load already waiting stays in place.
            Log.Error($"[SceneManager] no scene named '{name}'");
            return load;
        }
        _pending = load;
        return load;
    }

    internal void ApplyPending(World world)
    {
        var load = _pending;
        if (load is null) return;
        // A background load passes on its second call: the first sees 0, counts to 1 and returns.
        if (load.Background && load.FramesWaited++ == 0) return;
        // Cleared before the switch, so a request made while the scene builds survives for the
        // next call.
        _pending = null;
        Switch(world, load.SceneName);
        load.Complete();
    }

    private void Switch(World world, string name)
    {
        SwitchingTo = name;
        try
        {
            foreach (var go in world.Objects.ToArray())
                if (go.parent is null && !go.PersistsAcrossScenes) go.DestroyNow();
        }
        finally
        {
            SwitchingTo = null;
        }
        world.Compact();
        ActiveSceneName = name;
        BuildingScene = name;
        try
        {
            _builders[name]();
        }
        catch (Exception e)
        {
            // A failed build is only logged: the new name stays active and SceneLoaded still
            // fires.
            Log.Error($"[SceneManager] building '{name}' failed: {e}");
        }
        finally
        {
            BuildingScene = null;
        }
        SceneLoaded?.Invoke(name);
    }

    internal void Reset()
    {
        _pending = null;
        ActiveSceneName = null;
        _builders.Clear();
    }
}
