namespace Engine.Scenes;

/// <summary>Every live object and component, in creation order (the order of Update).</summary>
internal static class World
{
    internal static readonly List<GameObject> Objects = new();
    internal static readonly List<Behaviour> Components = new();
    private static bool _needsCompaction;

    internal static event Action<Behaviour>? ComponentDestroyed;

    internal static void Register(GameObject go) => Objects.Add(go);

    internal static void Register(Behaviour b) => Components.Add(b);

    internal static void Unregister(GameObject go)
    {
        Objects.Remove(go);
    }

    internal static void NotifyDestroyed(Behaviour b)
    {
        _needsCompaction = true;
        ComponentDestroyed?.Invoke(b);
    }

    internal static void StartPending()
    {
        // Components added during a Start get their own Start in this pass too.
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.Started && c.isActiveAndEnabled) c.RunStart();
        }
    }

    internal static void UpdateAll()
    {
        int count = Components.Count;
        for (int i = 0; i < count && i < Components.Count; i++)
        {
            var c = Components[i];
            if (c.Started && c.isActiveAndEnabled) c.RunUpdate();
        }
        Compact();
    }

    internal static void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        Components.RemoveAll(static c => c.IsDestroyed);
    }

    internal static void Broadcast(Action<Behaviour> call)
    {
        foreach (var c in Components.ToArray())
            if (!c.IsDestroyed && c.isActiveAndEnabled) call(c);
    }

    internal static void Clear()
    {
        foreach (var go in Objects.ToArray())
            if (go.parent is null) go.DestroyNow();
        Objects.Clear();
        Components.Clear();
    }
}
