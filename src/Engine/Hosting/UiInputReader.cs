using Engine.Input;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>This frame's engine input as the UI takes it: the mouse is the pointer on every backend.</summary>
public static class UiInputReader
{
    private static readonly (Key Key, UiKeys Ui)[] _keys =
    [
        (Key.Tab, UiKeys.Tab), (Key.Delete, UiKeys.Delete), (Key.Left, UiKeys.Left), (Key.Right, UiKeys.Right),
        (Key.Home, UiKeys.Home), (Key.End, UiKeys.End), (Key.Up, UiKeys.Up), (Key.Down, UiKeys.Down),
        (Key.Escape, UiKeys.Escape),
    ];

    public static UiInput Read()
    {
        var keys = UiKeys.None;
        foreach (var (key, ui) in _keys)
            if (Input.Input.GetKeyDown(key)) keys |= ui;
        return new UiInput
        {
            PointerPosition = Input.Input.mousePosition,
            PointerType = PointerType.Mouse,
            PrimaryPressed = Input.Input.GetMouseButtonDown(0),
            PrimaryReleased = Input.Input.GetMouseButtonUp(0),
            SecondaryPressed = Input.Input.GetMouseButtonDown(1),
            SecondaryReleased = Input.Input.GetMouseButtonUp(1),
            Text = Input.Input.inputString.Length == 0 ? null : Input.Input.inputString,
            KeysDown = keys,
            Shift = Input.Input.shift,
        };
    }
}
