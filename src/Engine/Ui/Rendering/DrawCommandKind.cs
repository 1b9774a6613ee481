/*
 * Tells which drawing or clipping step a DrawCommand records.
 */
namespace Engine.Ui.Rendering;

public enum DrawCommandKind
{
    Rect,
    Image,
    Text,
    Triangles,
    PushClip,
    PopClip,
}
