/*
 * Builds a tree of objects whose components are switched on and off with the effective active
 * state, which needs the object and its ancestors to be active. SetParent and SetActive note that
 * state before the change and pass it to ApplyActivation, which walks the subtree only if it
 * flipped. Creation and attachment register with the world captured in the constructor, and
 * DestroyNow takes the subtree down again.
 */
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>A node of the scene: a name, an active flag, children and components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Behaviour> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        EngineWorld = EngineWorld.Current;
        // While a scene is being built the object belongs to that scene, otherwise to the active
        // one.
        SceneName = EngineWorld.Scenes.BuildingScene ?? EngineWorld.Scenes.ActiveSceneName;
        EngineWorld.Objects.Register(this);
        if (parent is not null) SetParent(parent);
    }

    public string name { get; set; }
    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Computed up the parent chain on each read, so one inactive ancestor makes the whole subtree
    /// inactive.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && !IsDestroyed && (parent is null || parent.activeInHierarchy);
    public GameObject? parent { get; private set; }
    public IReadOnlyList<GameObject> children => _children;
    public IReadOnlyList<Behaviour> components => _components;
    public bool IsDestroyed { get; internal set; }
    public bool PersistsAcrossScenes { get; internal set; }

    /// <summary>The scene it was created in; objects kept across loads belong to none.</summary>
    public string? SceneName { get; internal set; }

    /// <summary>The world the object was made in; it lives and dies there.</summary>
    internal EngineWorld EngineWorld { get; }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Behaviour AddComponent(Behaviour component)
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Behaviour component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        EngineWorld.Objects.Register(component);
        // Activation comes last because Awake and OnEnable may run inside it and need the owner
        // and registration in place. On an inactive object, Awake waits until the object becomes
        // active.
        if (activeInHierarchy) component.Activate();
    }

    public T? GetComponent<T>() where T : class
    {
        // A component stays listed while its OnDestroy runs, so destroyed ones are skipped here.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindChild(string childName)
    {
        // Depth-first: a match deep under the first child wins over a direct second child.
        foreach (var child in _children)
        {
            if (child.name == childName) return child;
            var deeper = child.FindChild(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public void SetParent(GameObject? newParent)
    {
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent");
        // Must be read before the parent changes, or ApplyActivation could not detect a flip.
        bool wasActive = activeInHierarchy;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        // Only this object takes the new parent's flag; its children keep theirs, and detaching to
        // null leaves it unchanged.
        if (newParent is not null) PersistsAcrossScenes = newParent.PersistsAcrossScenes;
        ApplyActivation(wasActive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        ApplyActivation(wasActive);
    }

    private void ApplyActivation(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        PropagateActivation(now);
    }

    private void PropagateActivation(bool active)
    {
        // Iterates over copies because the callbacks may add or remove components and children.
        foreach (var c in _components.ToArray())
        {
            if (active) c.Activate();
            else c.Deactivate();
        }
        // A child switched off itself stays inactive whatever its parent does, so its subtree is
        // skipped.
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.PropagateActivation(active);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go before the object's own components. Copies are needed since each destroyed
        // child or component removes itself from these lists.
        foreach (var child in _children.ToArray()) child.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        parent?._children.Remove(this);
        EngineWorld.Objects.Unregister(this);
    }

    internal void RemoveComponent(Behaviour component) => _components.Remove(component);

    public override string ToString() => name;
}
