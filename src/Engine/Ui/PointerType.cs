/*
 * Lists the kinds of device a PointerEvent can come from.
 */
namespace Engine.Ui;

public enum PointerType
{
    Mouse,
    Touch,
    Pen,
}
