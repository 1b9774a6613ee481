namespace OrvikApp.Data;

/// <summary>The terminal's input action set: one map, "Gameplay", with keypad and main-row bindings.</summary>
public sealed class GameInputActions : IDisposable
{
    private GameplayActions? _gameplay = new();

    public GameplayActions Gameplay => _gameplay ?? throw new ObjectDisposedException(nameof(GameInputActions));

    public void Enable() => _gameplay?.Enable();
    public void Disable() => _gameplay?.Disable();

    /// <summary>The input system's update: fires the actions pressed this frame.</summary>
    public void Update() => _gameplay?.Poll();

    public void Dispose()
    {
        _gameplay?.Disable();
        _gameplay = null;
    }
}
