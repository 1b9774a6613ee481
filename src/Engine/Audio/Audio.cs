using System.Diagnostics;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>The audio service: the device sources play on, their clock, and stopping every source at once.</summary>
public static class Audio
{
    private static readonly List<WeakReference<AudioSource>> _sources = new();
    private static readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private static IAudioDevice _device = new SilentAudioDevice();

    /// <summary>The device new sounds go to; silent until a backend installs a real one.</summary>
    public static IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? new SilentAudioDevice();
    }

    /// <summary>
    /// Unscaled, monotonic seconds used by sources to know when a clip ends: the game loop's clock
    /// (fake in scene tests), or a stopwatch before any loop exists.
    /// </summary>
    public static Func<double> Clock { get; set; } = static () => Time.Clock?.Now ?? _stopwatch.Elapsed.TotalSeconds;

    /// <summary>Stops every audio source that exists, wherever it lives.</summary>
    public static void StopAll()
    {
        // Stopping may not add sources, but copy the live ones first to be safe.
        var live = new List<AudioSource>(_sources.Count);
        lock (_sources)
        {
            foreach (var weak in _sources)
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
        _device.StopAll();
    }

    /// <summary>Once per frame from the engine loop.</summary>
    public static void Update() => _device.Update();

    internal static void Register(AudioSource source)
    {
        lock (_sources)
        {
            _sources.RemoveAll(w => !w.TryGetTarget(out _));
            _sources.Add(new WeakReference<AudioSource>(source));
        }
    }
}
