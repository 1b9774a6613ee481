using System.Collections.Concurrent;
using System.Reflection;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>Every live object and component of one engine world, in creation order (the order of Update).</summary>
internal sealed class World
{
    internal readonly List<GameObject> Objects = new();
    internal readonly List<Behaviour> Components = new();
    // Those whose type has an Update of its own: a frame calls no empty ones.
    private readonly List<Behaviour> _updaters = new();
    private static readonly ConcurrentDictionary<Type, bool> _hasUpdate = new();
    private bool _needsCompaction;
    private bool _startPending;

    internal static World Current => EngineWorld.Current.Objects;

    internal event Action<Behaviour>? ComponentDestroyed;

    internal void Register(GameObject go) => Objects.Add(go);

    internal void Register(Behaviour b)
    {
        Components.Add(b);
        if (_hasUpdate.GetOrAdd(b.GetType(), HasOwnUpdate))
            _updaters.Add(b);
        _startPending = true;
    }

    /// <summary>A component became enabled: it may still be waiting for its Start.</summary>
    internal void MarkStartPending() => _startPending = true;

    private static bool HasOwnUpdate(Type type) =>
        type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType
            != typeof(Behaviour);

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
        if (!_startPending) return;
        _startPending = false;
        // Components added during a Start get their own Start in this pass too.
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.Started && c.isActiveAndEnabled) c.RunStart();
        }
    }

    internal void UpdateAll()
    {
        var updaters = _updaters;
        int count = updaters.Count;
        for (int i = 0; i < count && i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.Started && c.isActiveAndEnabled) c.RunUpdate();
        }
        Compact();
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        Components.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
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
        _updaters.Clear();
    }
}
