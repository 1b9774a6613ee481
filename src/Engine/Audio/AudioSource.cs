namespace Engine.Audio;

/// <summary>
/// Plays a main clip (once or looping) and overlapping one-shots. Whether it is playing is worked out
/// from the clip length on the audio clock, so the state is the same with or without a sound device.
/// Main thread only.
/// </summary>
public sealed class AudioSource
{
    private struct OneShot
    {
        public int Voice;
        public double End;
        public float Scale;
    }

    private readonly Func<double>? m_Clock;
    private readonly IAudioDevice? m_Device;
    private readonly List<OneShot> m_OneShots = new(4);
    private IAudioDevice? m_VoiceDevice;
    private AudioClip? m_Clip;
    private bool m_Loop;
    private float m_Volume = 1f;
    private int m_MainVoice;
    private bool m_MainPlaying;
    private double m_MainStart;
    private double m_MainEnd;

    /// <param name="clock">Seconds, unscaled and monotonic; <see cref="Audio.Clock"/> when not given.</param>
    /// <param name="device">Where to play; <see cref="Audio.Device"/> (as it is at each call) when not given.</param>
    public AudioSource(Func<double>? clock = null, IAudioDevice? device = null)
    {
        m_Clock = clock;
        m_Device = device;
        Audio.Register(this);
    }

    public string name { get; set; } = "";

    /// <summary>The main clip; changing it stops the one playing.</summary>
    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip))
            {
                return;
            }
            StopMain();
            m_Clip = value;
        }
    }

    /// <summary>
    /// Whether the main clip repeats. Turned off while playing, the clip ends after its current pass;
    /// turned on while playing, the clip restarts as a loop.
    /// </summary>
    public bool loop
    {
        get => m_Loop;
        set
        {
            if (value == m_Loop)
            {
                return;
            }
            m_Loop = value;
            if (!isPlaying || m_Clip == null)
            {
                return;
            }
            if (value)
            {
                // A single play cannot be turned into a loop on the fly: start the loop afresh.
                Play();
                return;
            }
            double len = m_Clip.length;
            double passes = Math.Ceiling((Now - m_MainStart) / len);
            m_MainEnd = m_MainStart + Math.Max(1, passes) * len;
            m_VoiceDevice?.SetLoop(m_MainVoice, false);
        }
    }

    /// <summary>0 to 1; applies to the main clip and to one-shots already playing.</summary>
    public float volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (m_VoiceDevice == null)
            {
                return;
            }
            if (m_MainPlaying)
            {
                m_VoiceDevice.SetVolume(m_MainVoice, m_Volume);
            }
            foreach (var shot in m_OneShots)
            {
                m_VoiceDevice.SetVolume(shot.Voice, m_Volume * shot.Scale);
            }
        }
    }

    /// <summary>True while the main clip plays (always, once started, when looping).</summary>
    public bool isPlaying
    {
        get
        {
            if (m_MainPlaying && Now >= m_MainEnd)
            {
                m_MainPlaying = false;
                m_MainVoice = 0;
            }
            return m_MainPlaying;
        }
    }

    /// <summary>True while any one-shot started on this source still sounds.</summary>
    public bool isPlayingOneShot
    {
        get
        {
            PruneOneShots();
            return m_OneShots.Count > 0;
        }
    }

    /// <summary>Seconds into the main clip (within the current pass when looping); 0 when stopped.</summary>
    public float time
    {
        get
        {
            if (!isPlaying || m_Clip == null || m_Clip.length <= 0f)
            {
                return 0f;
            }
            double elapsed = Now - m_MainStart;
            return (float)(m_Loop ? elapsed % m_Clip.length : Math.Min(elapsed, m_Clip.length));
        }
    }

    private double Now => (m_Clock ?? Audio.Clock)();

    private IAudioDevice Device => m_Device ?? Audio.Device;

    /// <summary>Starts the main clip from the beginning (restarting it if it plays). Without a clip nothing happens.</summary>
    public void Play()
    {
        StopMain();
        if (m_Clip == null)
        {
            return;
        }
        var device = UseDevice();
        m_MainStart = Now;
        m_MainEnd = m_Loop && m_Clip.length > 0f ? double.PositiveInfinity : m_MainStart + m_Clip.length;
        m_MainPlaying = m_MainEnd > m_MainStart;
        if (m_MainPlaying)
        {
            m_MainVoice = device.Play(m_Clip, m_Volume, m_Loop);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever is playing, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.length <= 0f)
        {
            return;
        }
        PruneOneShots();
        var device = UseDevice();
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        int voice = device.Play(oneShot, m_Volume * scale, loop: false);
        m_OneShots.Add(new OneShot { Voice = voice, End = Now + oneShot.length, Scale = scale });
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        if (m_OneShots.Count > 0)
        {
            foreach (var shot in m_OneShots)
            {
                m_VoiceDevice?.Stop(shot.Voice);
            }
            m_OneShots.Clear();
        }
    }

    private IAudioDevice UseDevice()
    {
        var device = Device;
        if (!ReferenceEquals(device, m_VoiceDevice))
        {
            // Voices of a device that was replaced are gone with it.
            m_OneShots.Clear();
            m_VoiceDevice = device;
        }
        return device;
    }

    private void StopMain()
    {
        if (m_MainPlaying)
        {
            m_VoiceDevice?.Stop(m_MainVoice);
        }
        m_MainPlaying = false;
        m_MainVoice = 0;
    }

    private void PruneOneShots()
    {
        if (m_OneShots.Count == 0)
        {
            return;
        }
        double now = Now;
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
        {
            if (m_OneShots[i].End <= now)
            {
                m_OneShots.RemoveAt(i);
            }
        }
    }
}
