/*
 * Tells whether an element keeps its place in the flow or leaves it.
 */
namespace Engine.Ui.Styles;

public enum Position
{
    Relative,
    Absolute,
}
