/*
 * Lists alignment keywords for AlignItems and AlignSelf, stored as integers.
 */
namespace Engine.Ui.Styles;

public enum Align
{
    Auto,
    FlexStart,
    FlexEnd,
    Center,
    Stretch,
}
