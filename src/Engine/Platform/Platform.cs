using Engine.Hosting;

namespace Engine.Platform;

/// <summary>The platform services of the current engine world: the desktop's in the program, a fake in tests.</summary>
public static class Platform
{
    public static IPlatform Current
    {
        get => EngineWorld.Current.Platform;
        set => EngineWorld.Current.Platform = value ?? throw new ArgumentNullException(nameof(value));
    }
}
