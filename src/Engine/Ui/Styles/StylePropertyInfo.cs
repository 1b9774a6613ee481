namespace Engine.Ui.Styles;

/// <summary>What a change of a property costs and whether children inherit it.</summary>
public static class StylePropertyInfo
{
    public const int Count = (int)StyleProperty.Overflow + 1;

    /// <summary>A change needs a new layout (sizes, positions, text metrics), not just a repaint.</summary>
    public static bool AffectsLayout(StyleProperty p) => p <= StyleProperty.WhiteSpace;

    public static bool IsInherited(StyleProperty p) => p is StyleProperty.Color or StyleProperty.FontSize
        or StyleProperty.Font or StyleProperty.FontWeight or StyleProperty.TextAlign or StyleProperty.VerticalAlign
        or StyleProperty.WhiteSpace or StyleProperty.Visibility;
}
