/*
 * Offers static operations over game objects and components. Destroy acts at once, not at the end
 * of the frame, and accepts null. The finders scan the current world's lists in order and skip
 * destroyed entries.
 */
namespace Engine.Scenes;

/// <summary>Destroying, keeping and finding objects.</summary>
public static class Objects
{
    public static void Destroy(GameObject? go) => go?.DestroyNow();

    public static void Destroy(Behaviour? component) => component?.DestroyNow();

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Given a nested object, climbs to its topmost parent, so the entire tree is kept.
        var root = go;
        while (root.parent is not null) root = root.parent;
        Mark(root);
    }

    private static void Mark(GameObject go)
    {
        go.PersistsAcrossScenes = true;
        // Children are marked too, since each object carries its own flag and scene name.
        go.SceneName = null;
        foreach (var child in go.children) Mark(child);
    }

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in World.Current.Components)
        {
            if (c.IsDestroyed || c is not T t) continue;
            // A component still inside its first Awake is not yet enabled, so it is found only
            // with includeInactive.
            if (includeInactive || c.isActiveAndEnabled) return t;
        }
        return null;
    }

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var c in World.Current.Components)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.isActiveAndEnabled)) found.Add(t);
        return found;
    }

    public static GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var go in World.Current.Objects)
            if (!go.IsDestroyed && go.name == name && (includeInactive || go.activeInHierarchy)) return go;
        return null;
    }
}
