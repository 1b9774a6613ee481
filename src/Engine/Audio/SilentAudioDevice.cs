/*
 * Hands out voice ids and ignores playback commands, which suffices because AudioSource works out
 * the end of a clip from its clock, not from the device.
 */
namespace Engine.Audio;

/// <summary>Plays nothing; used headless and when the machine has no sound device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _nextVoice;

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // After int.MaxValue the next id is 1, keeping ids non-zero.
        _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        return _nextVoice;
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void StopAll()
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
