using System.Numerics;

namespace Engine.Input;

/// <summary>This frame's keys, typed text and pointer, as applied by the game loop.</summary>
public static class Input
{
    private static InputState _state = new();
    private static string _inputString = string.Empty;
    private static readonly System.Text.StringBuilder _lastTyped = new();

    public static bool GetKey(Key key) => _state.Held[(int)key];
    public static bool GetKeyDown(Key key) => _state.Pressed[(int)key];
    public static bool GetKeyUp(Key key) => _state.Released[(int)key];

    /// <summary>Characters typed this frame; Backspace arrives as "\b", Enter as "\n".</summary>
    public static string inputString => _inputString;

    public static Vector2 mousePosition => _state.MousePosition;
    public static float mouseWheel => _state.MouseWheel;
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && _state.MouseHeld[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _state.MousePressed[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _state.MouseReleased[button];
    public static bool shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public static InputState State => _state;

    /// <summary>Makes <paramref name="state"/> the current frame's input.</summary>
    public static void Apply(InputState state)
    {
        _state = state;
        // Only build a new string when the typed text changed, so quiet frames allocate nothing.
        if (!SameText(state.Typed, _lastTyped))
        {
            _lastTyped.Clear().Append(state.Typed);
            _inputString = state.Typed.Length == 0 ? string.Empty : state.Typed.ToString();
        }
    }

    private static bool SameText(System.Text.StringBuilder a, System.Text.StringBuilder b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
