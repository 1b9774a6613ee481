/*
 * Selects how StrokePolyline ends an open sub-path; closed ones ignore it.
 */
namespace Engine.Ui.Painting;

public enum LineCap
{
    Butt,
    Square,
    Round,
}
