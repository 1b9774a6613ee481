namespace Engine.Ui.Styles;

/// <summary>One selector with its declarations; a rule with a selector list is stored once per selector.</summary>
public sealed class StyleRule
{
    internal StyleRule(Selector selector, StyleDeclaration[] declarations, KeyValuePair<string, string>[] customProperties, int order)
    {
        Selector = selector;
        Declarations = declarations;
        CustomProperties = customProperties;
        Order = order;
    }

    public Selector Selector { get; }
    public IReadOnlyList<StyleDeclaration> Declarations { get; }
    public IReadOnlyList<KeyValuePair<string, string>> CustomProperties { get; }

    /// <summary>Position in the sheet; later wins among equal tier and specificity.</summary>
    public int Order { get; }
}
