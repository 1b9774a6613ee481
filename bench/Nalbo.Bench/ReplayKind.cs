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
    Scissor,
    EndScissor,
}
