/*
 * Lists the kinds of event a PointerEvent can report.
 */
namespace Engine.Ui;

public enum PointerEventType
{
    Down,
    Up,
    Move,
    Enter,
    Leave,
    Click,
    Cancel,
}
