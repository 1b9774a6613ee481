using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>
/// A node of the retained UI tree: named, classed, styled, laid out by its parent, drawn and hit-tested.
/// Every screen is a tree of these under a <see cref="UiLayer"/>.
/// </summary>
public partial class Element
{
    private readonly List<Element> _children = new();
    private readonly List<string> _classes = new();
    private string _name = string.Empty;

    public Element()
    {
        Style = new InlineStyle(this);
    }

    public Element(string name) : this() => _name = name ?? string.Empty;

    /// <summary>The element's name (#name in selectors, lookups by name).</summary>
    public string Name
    {
        get => _name;
        set
        {
            value ??= string.Empty;
            if (_name == value)
                return;
            _name = value;
            MarkStyleDirty(subtree: true);
        }
    }

    /// <summary>The type name used by type selectors and as the markup tag.</summary>
    public virtual string TypeName => "VisualElement";

    public Element? Parent { get; private set; }

    public IReadOnlyList<Element> Children => _children;

    public int ChildCount => _children.Count;

    public Element this[int index] => _children[index];

    /// <summary>Free slot for the owner of the element.</summary>
    public object? UserData { get; set; }

    public string? Tooltip { get; set; }

    /// <summary>Where <see cref="Add"/> puts children; composite elements return an inner part.</summary>
    public virtual Element ContentContainer => this;

    // ---- classes ----

    public IReadOnlyList<string> Classes => _classes;

    public bool HasClass(string className)
    {
        for (int i = 0; i < _classes.Count; i++)
            if (string.Equals(_classes[i], className, StringComparison.Ordinal))
                return true;
        return false;
    }

    public void AddClass(string className)
    {
        if (string.IsNullOrEmpty(className) || HasClass(className))
            return;
        _classes.Add(className);
        MarkStyleDirty(subtree: true);
    }

    public void RemoveClass(string className)
    {
        if (_classes.Remove(className))
            MarkStyleDirty(subtree: true);
    }

    public void ToggleClass(string className)
    {
        if (HasClass(className))
            RemoveClass(className);
        else
            AddClass(className);
    }

    /// <summary>Adds or removes the class so that it is present exactly when <paramref name="on"/>.</summary>
    public void EnableClass(string className, bool on)
    {
        if (on)
            AddClass(className);
        else
            RemoveClass(className);
    }

    public void ClearClasses()
    {
        if (_classes.Count == 0)
            return;
        _classes.Clear();
        MarkStyleDirty(subtree: true);
    }

    // ---- tree ----

    public void Add(Element child)
    {
        var target = ContentContainer;
        if (target != this)
            target.Add(child);
        else
            HierarchyInsert(_children.Count, child);
    }

    public void Insert(int index, Element child)
    {
        var target = ContentContainer;
        if (target != this)
            target.Insert(index, child);
        else
            HierarchyInsert(index, child);
    }

    /// <summary>Adds a part of this element itself, bypassing <see cref="ContentContainer"/>.</summary>
    protected internal void HierarchyInsert(int index, Element child)
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var p = this; p is not null; p = p.Parent)
            if (p == child)
                throw new InvalidOperationException("an element cannot be added inside itself");
        if (child.Parent == this)
        {
            int old = _children.IndexOf(child);
            _children.RemoveAt(old);
            if (old < index)
                index--;
            _children.Insert(Math.Clamp(index, 0, _children.Count), child);
            MarkLayoutDirty();
            return;
        }
        child.RemoveFromHierarchy();
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.Parent = this;
        child.MarkStyleDirty(subtree: true);
        MarkLayoutDirty();
        if (Layer is not null)
            child.Attach(Layer);
    }

    public bool Remove(Element child)
    {
        if (child is null || child.Parent != this)
            return child is not null && ContentContainer != this && ContentContainer.Remove(child);
        RemoveAt(_children.IndexOf(child));
        return true;
    }

    public void RemoveAt(int index)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.Parent = null;
        MarkLayoutDirty();
        if (child.Layer is not null)
            child.Detach();
    }

    /// <summary>Removes every child of the content container.</summary>
    public void Clear()
    {
        var target = ContentContainer;
        for (int i = target._children.Count - 1; i >= 0; i--)
            target.RemoveAt(i);
    }

    public void RemoveFromHierarchy() => Parent?.RemoveAt(Parent._children.IndexOf(this));

    public int IndexOf(Element child) => _children.IndexOf(child);

    /// <summary>Moves the element to the end of its parent's children (drawn last, picked first).</summary>
    public void BringToFront()
    {
        if (Parent is not null)
            Parent.HierarchyInsert(Parent._children.Count, this);
    }

    public void SendToBack()
    {
        if (Parent is not null)
            Parent.HierarchyInsert(0, this);
    }

    public bool IsAncestorOf(Element? other)
    {
        for (var p = other?.Parent; p is not null; p = p.Parent)
            if (p == this)
                return true;
        return false;
    }

    public override string ToString() =>
        _name.Length > 0 ? $"{TypeName}#{_name}" : TypeName;
}
