using Engine.Hosting;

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

    private readonly Func<double>? _clock;
    private readonly IAudioDevice? _device;
    private readonly AudioState _world;
    private readonly List<OneShot> _oneShots = new(4);
    private IAudioDevice? _voiceDevice;
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private int _mainVoice;
    private bool _mainPlaying;
    private double _mainStart;
    private double _mainEnd;

    /// <param name="clock">Seconds, unscaled and monotonic; <see cref="Audio.Clock"/> when not given.</param>
    /// <param name="device">Where to play; <see cref="Audio.Device"/> (as it is at each call) when not given.</param>
    public AudioSource(Func<double>? clock = null, IAudioDevice? device = null)
    {
        _clock = clock;
        _device = device;
        // The source plays in the world it was made in, whichever thread touches it later.
        _world = EngineWorld.Current.Audio;
        _world.Register(this);
    }

    public string name { get; set; } = "";

    /// <summary>The main clip; changing it stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }
            StopMain();
            _clip = value;
        }
    }

    /// <summary>
    /// Whether the main clip repeats. Turned off while playing, the clip ends after its current pass;
    /// turned on while playing, the clip restarts as a loop.
    /// </summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
            {
                return;
            }
            _loop = value;
            if (!isPlaying || _clip == null)
            {
                return;
            }
            if (value)
            {
                // A single play cannot be turned into a loop on the fly: start the loop afresh.
                Play();
                return;
            }
            double len = _clip.length;
            double passes = Math.Ceiling((Now - _mainStart) / len);
            _mainEnd = _mainStart + Math.Max(1, passes) * len;
            _voiceDevice?.SetLoop(_mainVoice, false);
        }
    }

    /// <summary>0 to 1; applies to the main clip and to one-shots already playing.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voiceDevice == null)
            {
                return;
            }
            if (_mainPlaying)
            {
                _voiceDevice.SetVolume(_mainVoice, _volume);
            }
            foreach (var shot in _oneShots)
            {
                _voiceDevice.SetVolume(shot.Voice, _volume * shot.Scale);
            }
        }
    }

    /// <summary>True while the main clip plays (always, once started, when looping).</summary>
    public bool isPlaying
    {
        get
        {
            if (_mainPlaying && Now >= _mainEnd)
            {
                _mainPlaying = false;
                _mainVoice = 0;
            }
            return _mainPlaying;
        }
    }

    /// <summary>True while any one-shot started on this source still sounds.</summary>
    public bool isPlayingOneShot
    {
        get
        {
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Seconds into the main clip (within the current pass when looping); 0 when stopped.</summary>
    public float time
    {
        get
        {
            if (!isPlaying || _clip == null || _clip.length <= 0f)
            {
                return 0f;
            }
            double elapsed = Now - _mainStart;
            return (float)(_loop ? elapsed % _clip.length : Math.Min(elapsed, _clip.length));
        }
    }

    private double Now => (_clock ?? _world.Clock)();

    private IAudioDevice Device => _device ?? _world.Device;

    /// <summary>Starts the main clip from the beginning (restarting it if it plays). Without a clip nothing happens.</summary>
    public void Play()
    {
        StopMain();
        if (_clip == null)
        {
            return;
        }
        var device = UseDevice();
        _mainStart = Now;
        _mainEnd = _loop && _clip.length > 0f ? double.PositiveInfinity : _mainStart + _clip.length;
        _mainPlaying = _mainEnd > _mainStart;
        if (_mainPlaying)
        {
            _mainVoice = device.Play(_clip, _volume, _loop);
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
        int voice = device.Play(oneShot, _volume * scale, loop: false);
        _oneShots.Add(new OneShot { Voice = voice, End = Now + oneShot.length, Scale = scale });
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots.Count > 0)
        {
            foreach (var shot in _oneShots)
            {
                _voiceDevice?.Stop(shot.Voice);
            }
            _oneShots.Clear();
        }
    }

    private IAudioDevice UseDevice()
    {
        var device = Device;
        if (!ReferenceEquals(device, _voiceDevice))
        {
            // Voices of a device that was replaced are gone with it.
            _oneShots.Clear();
            _voiceDevice = device;
        }
        return device;
    }

    private void StopMain()
    {
        if (_mainPlaying)
        {
            _voiceDevice?.Stop(_mainVoice);
        }
        _mainPlaying = false;
        _mainVoice = 0;
    }

    private void PruneOneShots()
    {
        if (_oneShots.Count == 0)
        {
            return;
        }
        double now = Now;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].End <= now)
            {
                _oneShots.RemoveAt(i);
            }
        }
    }
}
