namespace Engine.Ui;

/// <summary>
/// Editing and navigation keys pressed this frame. Backspace and Enter are not here: they come as
/// "\b" and "\n" in <see cref="UiInput.Text"/>, exactly like the engine's typed text.
/// </summary>
[Flags]
public enum UiKeys
{
    None = 0,
    Tab = 1,
    Delete = 2,
    Left = 4,
    Right = 8,
    Home = 16,
    End = 32,
    Up = 64,
    Down = 128,
    Escape = 256,
}
