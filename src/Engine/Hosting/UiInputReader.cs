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
        // One look-up of the world for the whole read: it runs every frame.
        var input = EngineWorld.Current.Input;
        var state = input.State;
        var keys = UiKeys.None;
        if (state.AnyKeyPressed)
            foreach (var (key, ui) in _keys)
                if (state.Pressed[(int)key]) keys |= ui;
        return new UiInput
        {
            PointerPosition = state.MousePosition,
            PointerType = PointerType.Mouse,
            PrimaryPressed = state.MousePressed[0],
            PrimaryReleased = state.MouseReleased[0],
            SecondaryPressed = state.MousePressed[1],
            SecondaryReleased = state.MouseReleased[1],
            Text = input.InputString.Length == 0 ? null : input.InputString,
            KeysDown = keys,
            Shift = state.ShiftHeld,
        };
    }
}
