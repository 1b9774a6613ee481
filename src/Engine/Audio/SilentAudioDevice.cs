namespace Engine.Audio;

/// <summary>Plays nothing; used headless and when the machine has no sound device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int m_NextVoice;

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        m_NextVoice = m_NextVoice == int.MaxValue ? 1 : m_NextVoice + 1;
        return m_NextVoice;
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
