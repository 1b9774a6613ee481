using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>This frame's keys, typed text and pointer in the current engine world, as applied by its game loop.</summary>
public static class Input
{
    private static InputState Now => EngineWorld.Current.Input.State;

    public static bool GetKey(Key key) => Now.Held[(int)key];
    public static bool GetKeyDown(Key key) => Now.Pressed[(int)key];
    public static bool GetKeyUp(Key key) => Now.Released[(int)key];

    /// <summary>Some key went down this frame.</summary>
    public static bool anyKeyDown => Now.AnyKeyPressed;

    /// <summary>Characters typed this frame; Backspace arrives as "\b", Enter as "\n".</summary>
    public static string inputString => EngineWorld.Current.Input.InputString;

    public static Vector2 mousePosition => Now.MousePosition;
    public static float mouseWheel => Now.MouseWheel;
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && Now.MouseHeld[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && Now.MousePressed[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && Now.MouseReleased[button];
    public static bool shift => Now.ShiftHeld;

    public static InputState State => Now;

    /// <summary>Makes <paramref name="state"/> the current frame's input.</summary>
    public static void Apply(InputState state) => EngineWorld.Current.Input.Apply(state);
}
