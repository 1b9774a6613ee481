namespace Engine.Ui.Styles;

public sealed partial class InlineStyle
{
    private readonly Element _owner;
    private readonly StyleValue?[] _values = new StyleValue?[StylePropertyInfo.Count];
    private Dictionary<string, string>? _custom;
    private int _count;

    internal InlineStyle(Element owner) => _owner = owner;

    public bool IsEmpty => _count == 0 && (_custom is null || _custom.Count == 0);

    internal IReadOnlyDictionary<string, string>? CustomProperties => _custom;

    public bool TryGet(StyleProperty property, out StyleValue value)
    {
        var v = _values[(int)property];
        value = v.GetValueOrDefault();
        return v.HasValue;
    }

    public void Set(StyleProperty property, StyleValue value)
    {
        ref var slot = ref _values[(int)property];
        if (slot.HasValue && slot.Value == value)
            return;
        if (!slot.HasValue)
            _count++;
        slot = value;
        _owner.OnInlineStyleSet(property, value);
    }

    public void Clear(StyleProperty property)
    {
        ref var slot = ref _values[(int)property];
        if (!slot.HasValue)
            return;
        slot = null;
        _count--;
        _owner.OnInlineStyleChanged(property);
    }

    public void ClearAll()
    {
        for (int i = 0; i < _values.Length; i++)
            _values[i] = null;
        _count = 0;
        _custom?.Clear();
        _owner.MarkResolveDirty(subtree: true);
    }

    /// <summary>Applies declarations written as in a style attribute ("left: 10px; --tint: #fff").</summary>
    public void SetText(string cssText, List<string>? warnings = null)
    {
        var decls = new List<StyleDeclaration>();
        var custom = new List<KeyValuePair<string, string>>();
        StyleSheet.ParseDeclarations(cssText, decls, custom, warnings);
        foreach (var d in decls)
            Set(d.Property, d.Value);
        foreach (var kv in custom)
            SetCustomProperty(kv.Key, kv.Value);
    }

    public void SetCustomProperty(string name, string value)
    {
        _custom ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (_custom.TryGetValue(name, out var old) && old == value)
            return;
        _custom[name] = value;
        _owner.MarkResolveDirty(subtree: true);
    }

    public void RemoveCustomProperty(string name)
    {
        if (_custom is not null && _custom.Remove(name))
            _owner.MarkResolveDirty(subtree: true);
    }

    internal void ApplyTo(ResolvedStyle style)
    {
        if (_count == 0)
            return;
        for (int i = 0; i < _values.Length; i++)
            if (_values[i] is { } v)
                style.Apply(new StyleDeclaration((StyleProperty)i, v));
    }
}
