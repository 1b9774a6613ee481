using System.Numerics;

namespace Engine.Ui.Rendering;

/// <summary>One corner of a triangle from the vector painter, in the current transform's space.</summary>
public readonly record struct UiVertex(Vector2 Position, Color Color);
