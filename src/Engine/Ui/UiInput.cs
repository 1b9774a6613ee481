using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// One frame of input for the UI, filled by the program from the engine's input (or by tests).
/// Positions are screen pixels with the origin at the top-left.
/// </summary>
public struct UiInput
{
    /// <summary>Where the pointer is; null when there is none (no mouse, no touch).</summary>
    public Vector2? PointerPosition;

    public PointerType PointerType;

    /// <summary>Primary button (or touch) went down this frame.</summary>
    public bool PrimaryPressed;

    /// <summary>Primary button (or touch) came up this frame.</summary>
    public bool PrimaryReleased;

    public bool SecondaryPressed;
    public bool SecondaryReleased;

    /// <summary>Characters typed this frame; "\b" is Backspace and "\n" Enter.</summary>
    public string? Text;

    public UiKeys KeysDown;

    /// <summary>Either Shift key is held (Shift+Tab goes backwards).</summary>
    public bool Shift;

    public static UiInput PointerAt(Vector2 position) => new() { PointerPosition = position };
}
