/*
 * Tells whether content past an element's edges shows; Visible is the default.
 */
namespace Engine.Ui.Styles;

public enum Overflow
{
    Visible,
    Hidden,
}
