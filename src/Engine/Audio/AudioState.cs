/*
 * Holds the device and clock that sources fall back on, and tracks sources weakly as each
 * registers on construction, so that StopAll can reach those still alive.
 */
using System.Diagnostics;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>One engine world's audio device, clock and sources, behind <see cref="Audio"/>.</summary>
internal sealed class AudioState
{
    private readonly List<WeakReference<AudioSource>> _sources = new();
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private IAudioDevice _device = new SilentAudioDevice();

    /// <summary>
    /// Looks up time.Clock at every call, so the stopwatch answers only while no clock is set.
    /// </summary>
    internal AudioState(FrameTime time) =>
        Clock = () => time.Clock?.Now ?? _stopwatch.Elapsed.TotalSeconds;

    internal IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? new SilentAudioDevice();
    }

    internal Func<double> Clock { get; set; }

    internal void StopAll()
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
        // Covers voices on the world's device only; sources given their own device are silenced by
        // the loop above.
        _device.StopAll();
    }

    internal void Register(AudioSource source)
    {
        lock (_sources)
        {
            // Collected sources leave the list only here, when another one registers.
            _sources.RemoveAll(w => !w.TryGetTarget(out _));
            _sources.Add(new WeakReference<AudioSource>(source));
        }
    }
}
