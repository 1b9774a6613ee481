using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>One frame of raw input, filled by the backend (window or headless host).</summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal readonly bool[] Held = new bool[KeyCount];
    internal readonly bool[] Pressed = new bool[KeyCount];
    internal readonly bool[] Released = new bool[KeyCount];
    internal readonly bool[] MouseHeld = new bool[3];
    internal readonly bool[] MousePressed = new bool[3];
    internal readonly bool[] MouseReleased = new bool[3];

    public StringBuilder Typed { get; } = new();

    /// <summary>A key went down this frame: most frames none did, and key polls can stop here.</summary>
    public bool AnyKeyPressed { get; private set; }

    private bool _anyKeyReleased;
    private bool _anyMouseEdge;
    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>A press that also counts as held this frame, even if released before the next poll.</summary>
    public void Press(Key key)
    {
        Pressed[(int)key] = true;
        Held[(int)key] = true;
        AnyKeyPressed = true;
    }

    public void Release(Key key)
    {
        if (Held[(int)key])
        {
            Released[(int)key] = true;
            _anyKeyReleased = true;
        }
        Held[(int)key] = false;
    }

    public void SetHeld(Key key, bool held)
    {
        if (held) Held[(int)key] = true;
        else Release(key);
    }

    public bool IsHeld(Key key) => Held[(int)key];

    /// <summary>Either Shift key is held.</summary>
    public bool ShiftHeld => Held[(int)Key.LeftShift] || Held[(int)Key.RightShift];

    public void PressMouse(int button)
    {
        MousePressed[button] = true;
        MouseHeld[button] = true;
        _anyMouseEdge = true;
    }

    public void ReleaseMouse(int button)
    {
        if (MouseHeld[button])
        {
            MouseReleased[button] = true;
            _anyMouseEdge = true;
        }
        MouseHeld[button] = false;
    }

    /// <summary>Forget this frame's edges and text; held keys and buttons carry over.</summary>
    public void EndFrame()
    {
        if (AnyKeyPressed)
            Array.Clear(Pressed);
        if (_anyKeyReleased)
            Array.Clear(Released);
        AnyKeyPressed = _anyKeyReleased = false;
        if (_anyMouseEdge)
        {
            Array.Clear(MousePressed);
            Array.Clear(MouseReleased);
            _anyMouseEdge = false;
        }
        if (Typed.Length > 0) Typed.Clear();
        MouseWheel = 0;
    }
}
