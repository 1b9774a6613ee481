namespace OrvikApp.Data;

/// <summary>The terminal's input action set: one map, "Gameplay", with keypad and main-row bindings.</summary>
public sealed class GameInputActions : IDisposable
{
    private GameplayActions? m_Gameplay = new();

    public GameplayActions Gameplay => m_Gameplay ?? throw new ObjectDisposedException(nameof(GameInputActions));

    public void Enable() => m_Gameplay?.Enable();
    public void Disable() => m_Gameplay?.Disable();

    /// <summary>The input system's update: fires the actions pressed this frame.</summary>
    public void Update() => m_Gameplay?.Poll();

    public void Dispose()
    {
        m_Gameplay?.Disable();
        m_Gameplay = null;
    }
}
