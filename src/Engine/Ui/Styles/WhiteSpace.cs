/*
 * Normal lets TextElement wrap at the width; NoWrap breaks only at newlines.
 */
namespace Engine.Ui.Styles;

public enum WhiteSpace
{
    Normal,
    NoWrap,
}
