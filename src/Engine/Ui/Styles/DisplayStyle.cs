/*
 * Chooses whether an element shows; SpriteGroup skips children with None.
 */
namespace Engine.Ui.Styles;

public enum DisplayStyle
{
    Flex,
    None,
}
