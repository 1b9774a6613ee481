namespace Engine.Platform;

/// <summary>The platform services in use: the desktop's in the program, a fake in tests.</summary>
public static class Platform
{
    private static IPlatform s_Current = new FakePlatform();

    public static IPlatform Current
    {
        get => s_Current;
        set => s_Current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
