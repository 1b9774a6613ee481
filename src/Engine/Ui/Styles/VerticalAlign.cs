/*
 * Positions the whole text block within TextElement's content box when drawing.
 */
namespace Engine.Ui.Styles;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
