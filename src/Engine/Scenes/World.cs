using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>Every live object and component of one engine world, in creation order (the order of Update).</summary>
internal sealed class World
{
    internal readonly List<GameObject> Objects = new();
    internal readonly List<Behaviour> Components = new();
    private bool _needsCompaction;

    internal static World Current => EngineWorld.Current.Objects;

    internal event Action<Behaviour>? ComponentDestroyed;

    internal void Register(GameObject go) => Objects.Add(go);

    internal void Register(Behaviour b) => Components.Add(b);

    internal void Unregister(GameObject go)
    {
        Objects.Remove(go);
    }

    internal void NotifyDestroyed(Behaviour b)
    {
        _needsCompaction = true;
        ComponentDestroyed?.Invoke(b);
    }

    internal void StartPending()
    {
        // Components added during a Start get their own Start in this pass too.
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.Started && c.isActiveAndEnabled) c.RunStart();
        }
    }

    internal void UpdateAll()
    {
        int count = Components.Count;
        for (int i = 0; i < count && i < Components.Count; i++)
        {
            var c = Components[i];
            if (c.Started && c.isActiveAndEnabled) c.RunUpdate();
        }
        Compact();
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        Components.RemoveAll(static c => c.IsDestroyed);
    }

    internal void Broadcast(Action<Behaviour> call)
    {
        foreach (var c in Components.ToArray())
            if (!c.IsDestroyed && c.isActiveAndEnabled) call(c);
    }

    internal void Clear()
    {
        foreach (var go in Objects.ToArray())
            if (go.parent is null) go.DestroyNow();
        Objects.Clear();
        Components.Clear();
    }
}
