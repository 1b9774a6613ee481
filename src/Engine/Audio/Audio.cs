using Engine.Hosting;

namespace Engine.Audio;

/// <summary>The audio service of the current engine world: the device sources play on, their clock, and stopping every source at once.</summary>
public static class Audio
{
    private static AudioState State => EngineWorld.Current.Audio;

    /// <summary>The device new sounds go to; silent until a backend installs a real one.</summary>
    public static IAudioDevice Device
    {
        get => State.Device;
        set => State.Device = value;
    }

    /// <summary>
    /// Unscaled, monotonic seconds used by sources to know when a clip ends: the game loop's clock
    /// (fake in scene tests), or a stopwatch before any loop exists.
    /// </summary>
    public static Func<double> Clock
    {
        get => State.Clock;
        set => State.Clock = value;
    }

    /// <summary>Stops every audio source of this world.</summary>
    public static void StopAll() => State.StopAll();

    /// <summary>Once per frame from the engine loop.</summary>
    public static void Update() => State.Device.Update();

    internal static void Register(AudioSource source) => State.Register(source);
}
