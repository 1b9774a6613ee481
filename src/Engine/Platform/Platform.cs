namespace Engine.Platform;

/// <summary>The platform services in use: the desktop's in the program, a fake in tests.</summary>
public static class Platform
{
    private static IPlatform _current = new FakePlatform();

    public static IPlatform Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
