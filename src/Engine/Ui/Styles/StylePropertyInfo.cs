namespace Engine.Ui.Styles;

/// <summary>What a change of a property costs and whether children inherit it.</summary>
public static class StylePropertyInfo
{
    public const int Count = (int)StyleProperty.Overflow + 1;

    /// <summary>A change needs a new layout (sizes, positions, text metrics), not just a repaint.</summary>
    public static bool AffectsLayout(StyleProperty p) => p <= StyleProperty.WhiteSpace;

    /// <summary>Moves or turns the element's box without a new layout.</summary>
    public static bool IsTransform(StyleProperty p) => p is StyleProperty.Rotate or StyleProperty.ScaleX or StyleProperty.ScaleY
        or StyleProperty.TranslateX or StyleProperty.TranslateY;

    /// <summary>Set inline, it can go straight into the resolved style: it only repaints and no child inherits it.</summary>
    public static bool IsPatchable(StyleProperty p) => IsTransform(p) || p is StyleProperty.Opacity
        or StyleProperty.BackgroundColor or StyleProperty.BackgroundTint or StyleProperty.BorderColor;

    public static bool IsInherited(StyleProperty p) => p is StyleProperty.Color or StyleProperty.FontSize
        or StyleProperty.Font or StyleProperty.FontWeight or StyleProperty.TextAlign or StyleProperty.VerticalAlign
        or StyleProperty.WhiteSpace or StyleProperty.Visibility;
}
