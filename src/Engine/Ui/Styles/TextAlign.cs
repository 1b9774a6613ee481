/*
 * Picks each line's horizontal offset within the box in TextLayouter.Build.
 */
namespace Engine.Ui.Styles;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
