namespace Engine.Audio;

/// <summary>
/// Where sound goes. Audio sources keep their own playing state, so a device only mixes; ids it returns
/// are non-zero and only meaningful to the device that returned them.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that plays nothing (no sound hardware, headless runs).</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> and returns its voice id, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>A looping voice told to stop looping ends after its current pass.</summary>
    void SetLoop(int voice, bool loop);

    void StopAll();

    /// <summary>Once per frame on the main thread: keeps looping voices fed and frees finished ones.</summary>
    void Update();
}
