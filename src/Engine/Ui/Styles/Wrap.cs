/*
 * Gives a two-state wrapping setting whose zero value is NoWrap.
 */
namespace Engine.Ui.Styles;

public enum Wrap
{
    NoWrap,
    Wrap,
}
