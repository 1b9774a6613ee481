/*
 * Separates matching at any depth from matching direct children.
 */
namespace Engine.Ui.Styles;

public enum Combinator : byte
{
    Descendant,
    Child,
}
