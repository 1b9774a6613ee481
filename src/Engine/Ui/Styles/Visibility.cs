/*
 * Gives a two-state style setting whose zero value is Visible.
 */
namespace Engine.Ui.Styles;

public enum Visibility
{
    Visible,
    Hidden,
}
