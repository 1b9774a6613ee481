namespace Engine.Ui;

public partial class Element
{
    /// <summary>The first element of type <typeparamref name="T"/> in this subtree (this element included, depth first) with the name and class given.</summary>
    public T? Q<T>(string? name = null, string? className = null) where T : Element
    {
        if (this is T self && Matches(name, className))
            return self;
        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].Q<T>(name, className);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public Element? Q(string? name = null, string? className = null) => Q<Element>(name, className);

    /// <summary>Every match in this subtree, in tree order.</summary>
    public List<T> Query<T>(string? name = null, string? className = null) where T : Element
    {
        var list = new List<T>();
        QueryInto(list, name, className);
        return list;
    }

    public List<Element> Query(string? name = null, string? className = null) => Query<Element>(name, className);

    /// <summary>Adds matches to <paramref name="results"/> (no allocation beyond the list's growth).</summary>
    public void QueryInto<T>(List<T> results, string? name = null, string? className = null) where T : Element
    {
        if (this is T self && Matches(name, className))
            results.Add(self);
        for (int i = 0; i < _children.Count; i++)
            _children[i].QueryInto(results, name, className);
    }

    private bool Matches(string? name, string? className) =>
        (name is null || string.Equals(_name, name, StringComparison.Ordinal)) && (className is null || HasClass(className));
}
