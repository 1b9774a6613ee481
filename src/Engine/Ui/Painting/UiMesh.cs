/*
 * Stores vertices in an array that Clear leaves allocated, so repainting can reuse it.
 */
using Engine.Ui.Rendering;

namespace Engine.Ui.Painting;

/// <summary>A growable triangle list kept per painted element and reused between repaints.</summary>
internal sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[48];

    public int Count { get; private set; }

    /// <summary>
    /// Read it before the next Add, which may move the vertices to a larger array.
    /// </summary>
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiVertex a, in UiVertex b, in UiVertex c)
    {
        // Doubling from 48 always makes room for three more.
        if (Count + 3 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = a;
        _vertices[Count++] = b;
        _vertices[Count++] = c;
    }
}
