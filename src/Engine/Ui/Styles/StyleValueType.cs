/*
 * Tells which StyleValue field holds the data; textures use Text.
 */
namespace Engine.Ui.Styles;

public enum StyleValueType : byte
{
    Length,
    Number,
    Color,
    Keyword,
    Text,
}
