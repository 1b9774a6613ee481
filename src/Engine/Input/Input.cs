using System.Numerics;

namespace Engine.Input;

/// <summary>This frame's keys, typed text and pointer, as applied by the game loop.</summary>
public static class Input
{
    private static InputState s_State = new();
    private static string s_InputString = string.Empty;
    private static readonly System.Text.StringBuilder s_LastTyped = new();

    public static bool GetKey(Key key) => s_State.Held[(int)key];
    public static bool GetKeyDown(Key key) => s_State.Pressed[(int)key];
    public static bool GetKeyUp(Key key) => s_State.Released[(int)key];

    /// <summary>Characters typed this frame; Backspace arrives as "\b", Enter as "\n".</summary>
    public static string inputString => s_InputString;

    public static Vector2 mousePosition => s_State.MousePosition;
    public static float mouseWheel => s_State.MouseWheel;
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_State.MouseHeld[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_State.MousePressed[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && s_State.MouseReleased[button];
    public static bool shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public static InputState State => s_State;

    /// <summary>Makes <paramref name="state"/> the current frame's input.</summary>
    public static void Apply(InputState state)
    {
        s_State = state;
        // Only build a new string when the typed text changed, so quiet frames allocate nothing.
        if (!SameText(state.Typed, s_LastTyped))
        {
            s_LastTyped.Clear().Append(state.Typed);
            s_InputString = state.Typed.Length == 0 ? string.Empty : state.Typed.ToString();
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
