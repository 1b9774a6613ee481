namespace Engine.Ui.Styles;

/// <summary>One step of a selector: optional type, optional #name, classes and pseudo-states, all required.</summary>
public sealed class CompoundSelector
{
    public CompoundSelector(string? type, string? name, string[] classes, PseudoStates required, PseudoStates forbidden)
    {
        Type = type;
        Name = name;
        Classes = classes;
        Required = required;
        Forbidden = forbidden;
    }

    /// <summary>Element type name; null matches any (also for "*").</summary>
    public string? Type { get; }
    public string? Name { get; }
    public string[] Classes { get; }
    public PseudoStates Required { get; }
    /// <summary>States that must be absent (":enabled" forbids <see cref="PseudoStates.Disabled"/>).</summary>
    public PseudoStates Forbidden { get; }

    public bool HasStates => Required != PseudoStates.None || Forbidden != PseudoStates.None;

    internal bool Matches(Element e)
    {
        if (Type is not null && !string.Equals(Type, e.TypeName, StringComparison.Ordinal))
            return false;
        if (Name is not null && !string.Equals(Name, e.Name, StringComparison.Ordinal))
            return false;
        for (int i = 0; i < Classes.Length; i++)
            if (!e.HasClass(Classes[i]))
                return false;
        if (HasStates)
        {
            var s = e.PseudoStates;
            if ((s & Required) != Required || (s & Forbidden) != 0)
                return false;
        }
        return true;
    }
}
