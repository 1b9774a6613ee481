namespace Orvik.UI;

/// <summary>One backdrop slice: its box and where the photo sits inside it (design units).</summary>
public readonly record struct SliceBox(float Left, float Width, float ImageLeft, float ImageWidth);
