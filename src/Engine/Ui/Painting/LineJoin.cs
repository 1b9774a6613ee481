/*
 * Selects what fills the outer gap where two stroked segments meet.
 */
namespace Engine.Ui.Painting;

public enum LineJoin
{
    Miter,
    Bevel,
    Round,
}
