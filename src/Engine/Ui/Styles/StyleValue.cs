using Engine.Ui.Rendering;

namespace Engine.Ui.Styles;

/// <summary>
/// One parsed value: a length, a number (angles in degrees), a colour, an enum keyword, or a text
/// (asset paths); an image value may carry the texture itself instead of a path.
/// </summary>
public readonly record struct StyleValue(StyleValueType Type, Length Length, float Number, Color Color, int Keyword, string? Text, Texture? Texture = null)
{
    public static StyleValue FromLength(Length l) => new(StyleValueType.Length, l, 0, default, 0, null);
    public static StyleValue FromNumber(float n) => new(StyleValueType.Number, default, n, default, 0, null);
    public static StyleValue FromColor(Color c) => new(StyleValueType.Color, default, 0, c, 0, null);
    public static StyleValue FromKeyword(int k) => new(StyleValueType.Keyword, default, 0, default, k, null);
    public static StyleValue FromText(string? t) => new(StyleValueType.Text, default, 0, default, 0, t);
    public static StyleValue FromTexture(Texture? t) => new(StyleValueType.Text, default, 0, default, 0, t?.Name, t);
}
