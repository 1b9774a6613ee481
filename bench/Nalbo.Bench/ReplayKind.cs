namespace Nalbo.Bench;

/// <summary>One raylib call (or fixed pair of rlgl calls) of a recorded frame.</summary>
internal enum ReplayKind : byte
{
    BeginBatch,
    EndBatch,
    PushMatrix,
    PopMatrix,
    Image,
    Rect,
    RectRounded,
    RectLines,
    RectRoundedLines,
    Triangles,
    /// <summary>Triangles sent as quads (third corner twice) with the shapes texture's white texel; texture -1 is rlgl's default.</summary>
    TexturedTriangles,
    /// <summary>raylib's shapes texture set to a page's white cell (texture -1: back to the default).</summary>
    ShapesTexture,
    Scissor,
    EndScissor,
}
