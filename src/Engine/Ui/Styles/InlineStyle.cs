namespace Engine.Ui.Styles;

public sealed partial class InlineStyle
{
    private readonly Element _owner;
    // Most elements never get an inline value: the slots come with the first one, and a resolve
    // visits only the properties set (one bit each).
    private StyleValue?[]? _values;
    private ulong _set;
    // Does not compile once there are more properties than bits in _set; never read by design.
#pragma warning disable IDE0051
    private const uint RoomForAllProperties = 64 - StylePropertyInfo.Count;
#pragma warning restore IDE0051
    private Dictionary<string, string>? _custom;

    internal InlineStyle(Element owner) => _owner = owner;

    public bool IsEmpty => _set == 0 && (_custom is null || _custom.Count == 0);

    internal IReadOnlyDictionary<string, string>? CustomProperties => _custom;

    public bool TryGet(StyleProperty property, out StyleValue value)
    {
        if ((_set & Bit(property)) == 0)
        {
            value = default;
            return false;
        }
        value = _values![(int)property].GetValueOrDefault();
        return true;
    }

    public void Set(StyleProperty property, StyleValue value)
    {
        _values ??= new StyleValue?[StylePropertyInfo.Count];
        ref var slot = ref _values[(int)property];
        // An equal value ends here, so setting the same width every frame does not reach the
        // owner.
        if (slot.HasValue && slot.Value == value)
            return;
        slot = value;
        _set |= Bit(property);
        _owner.OnInlineStyleSet(property, value);
    }

    public void Clear(StyleProperty property)
    {
        if ((_set & Bit(property)) == 0)
            return;
        // The slot must be emptied too: a later Set of the same value would otherwise match it and
        // return without setting the bit.
        _values![(int)property] = null;
        _set &= ~Bit(property);
        _owner.OnInlineStyleChanged(property);
    }

    public void ClearAll()
    {
        if (_values is not null)
            Array.Clear(_values);
        _set = 0;
        _custom?.Clear();
        _owner.MarkResolveDirty(subtree: true);
    }

    /// <summary>Applies declarations written as in a style attribute ("left: 10px; --tint: #fff").</summary>
    public void SetText(string cssText, List<string>? warnings = null)
    {
        var decls = new List<StyleDeclaration>();
        var custom = new List<KeyValuePair<string, string>>();
        StyleSheet.ParseDeclarations(cssText, decls, custom, warnings);
        // The text is merged in: properties it does not name keep their present inline values.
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
        // Children inherit custom properties, so the whole subtree has to resolve again.
        _owner.MarkResolveDirty(subtree: true);
    }

    public void RemoveCustomProperty(string name)
    {
        if (_custom is not null && _custom.Remove(name))
            _owner.MarkResolveDirty(subtree: true);
    }

    internal void ApplyTo(ResolvedStyle style)
    {
        // Ascending property order, as the declarations always applied.
        for (ulong left = _set; left != 0; left &= left - 1)
        {
            // The loop step drops the lowest set bit, so a mask of 0b1010 visits property 1, then
            // 3, then stops.
            int i = System.Numerics.BitOperations.TrailingZeroCount(left);
            style.Apply(new StyleDeclaration((StyleProperty)i, _values![i]!.Value));
        }
    }

    private static ulong Bit(StyleProperty property) => 1UL << (int)property;
}
