namespace Engine.Ui.Styles;

/// <summary>
/// A sheet's rules bucketed by what the rightmost step of their selector requires (a name, else its
/// first class, else a type), so matching an element tries only the rules that could apply to it.
/// </summary>
internal sealed class RuleIndex
{
    private static readonly StyleRule[] _none = [];

    private readonly Dictionary<string, StyleRule[]> _byName;
    private readonly Dictionary<string, StyleRule[]> _byClass;
    private readonly Dictionary<string, StyleRule[]> _byType;

    public RuleIndex(IReadOnlyList<StyleRule> rules)
    {
        var byName = new Dictionary<string, List<StyleRule>>(StringComparer.Ordinal);
        var byClass = new Dictionary<string, List<StyleRule>>(StringComparer.Ordinal);
        var byType = new Dictionary<string, List<StyleRule>>(StringComparer.Ordinal);
        var any = new List<StyleRule>();
        foreach (var rule in rules)
        {
            var parts = rule.Selector.Parts;
            var key = parts[^1];
            if (key.Name is not null)
                Add(byName, key.Name, rule);
            else if (key.Classes.Length > 0)
                Add(byClass, key.Classes[0], rule);
            else if (key.Type is not null)
                Add(byType, key.Type, rule);
            else
                any.Add(rule);
        }
        _byName = Freeze(byName);
        _byClass = Freeze(byClass);
        _byType = Freeze(byType);
        Universal = any.ToArray();
    }

    /// <summary>Rules whose rightmost step requires nothing an element could lack by name, class or type.</summary>
    public StyleRule[] Universal { get; }

    public StyleRule[] ForName(string name) => name.Length > 0 && _byName.TryGetValue(name, out var r) ? r : _none;

    public StyleRule[] ForClass(string className) => _byClass.TryGetValue(className, out var r) ? r : _none;

    public StyleRule[] ForType(string type) => _byType.TryGetValue(type, out var r) ? r : _none;

    private static void Add(Dictionary<string, List<StyleRule>> map, string key, StyleRule rule)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<StyleRule>();
        list.Add(rule);
    }

    private static Dictionary<string, StyleRule[]> Freeze(Dictionary<string, List<StyleRule>> map)
    {
        var frozen = new Dictionary<string, StyleRule[]>(map.Count, StringComparer.Ordinal);
        foreach (var (k, v) in map)
            frozen[k] = v.ToArray();
        return frozen;
    }
}
