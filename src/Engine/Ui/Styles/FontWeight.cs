/*
 * Offers two weights, which InlineStyle stores as integer keywords.
 */
namespace Engine.Ui.Styles;

public enum FontWeight
{
    Normal,
    Bold,
}
