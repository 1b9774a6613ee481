using System.Diagnostics;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>The audio service: the device sources play on, their clock, and stopping every source at once.</summary>
public static class Audio
{
    private static readonly List<WeakReference<AudioSource>> s_Sources = new();
    private static readonly Stopwatch s_Stopwatch = Stopwatch.StartNew();
    private static IAudioDevice s_Device = new SilentAudioDevice();

    /// <summary>The device new sounds go to; silent until a backend installs a real one.</summary>
    public static IAudioDevice Device
    {
        get => s_Device;
        set => s_Device = value ?? new SilentAudioDevice();
    }

    /// <summary>
    /// Unscaled, monotonic seconds used by sources to know when a clip ends: the game loop's clock
    /// (fake in scene tests), or a stopwatch before any loop exists.
    /// </summary>
    public static Func<double> Clock { get; set; } = static () => Time.Clock?.Now ?? s_Stopwatch.Elapsed.TotalSeconds;

    /// <summary>Stops every audio source that exists, wherever it lives.</summary>
    public static void StopAll()
    {
        // Stopping may not add sources, but copy the live ones first to be safe.
        var live = new List<AudioSource>(s_Sources.Count);
        lock (s_Sources)
        {
            foreach (var weak in s_Sources)
            {
                if (weak.TryGetTarget(out var source))
                {
                    live.Add(source);
                }
            }
        }
        foreach (var source in live)
        {
            source.Stop();
        }
        s_Device.StopAll();
    }

    /// <summary>Once per frame from the engine loop.</summary>
    public static void Update() => s_Device.Update();

    internal static void Register(AudioSource source)
    {
        lock (s_Sources)
        {
            s_Sources.RemoveAll(w => !w.TryGetTarget(out _));
            s_Sources.Add(new WeakReference<AudioSource>(source));
        }
    }
}
