using Engine.Hosting;
using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;
using Engine.Timing;

namespace OrvikApp.Managers;

/// <summary>The shared sound effects on one audio source; also stops every sound at once.</summary>
public sealed class SoundManager : Behaviour
{
    // Scene settings: the source and the clips.
    public AudioSource? _sfxSource;
    public AudioClip? _click;
    public AudioClip? _newRound;
    public AudioClip? _second;
    public AudioClip? _spinner;
    public AudioClip? _roundOverWithWin;
    public AudioClip? _roundOverWithoutWin;
    public AudioClip? _take;
    public AudioClip? _betClick;

    private AudioClip? _brelkoClick;
    private AudioClip? _orvikClick;
    private int lastPlayClickFrame = -1;

    private static readonly WorldLocal<SoundManager?> _instanceSlot = new();

    public static SoundManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    /// <summary>Raised after a clip was handed to the source.</summary>
    private static readonly WorldLocal<Action<AudioClip>?> _soundPlayed = new();

    public static event Action<AudioClip>? SoundPlayed
    {
        add => _soundPlayed.Value += value;
        remove => _soundPlayed.Value -= value;
    }

    /// <summary>A game scene's own button click; set and cleared by the game controllers.</summary>
    public AudioClip? BrelkoClick { get => _brelkoClick; set => _brelkoClick = value; }

    public AudioClip? OrvikClick { get => _orvikClick; set => _orvikClick = value; }

    public AudioSource? Source => _sfxSource;

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Objects.Destroy(gameObject);
            return;
        }
        instance = this;
        if (gameObject.parent is null) Objects.DontDestroyOnLoad(gameObject);
        // Sources are not components here: the manager owns one when the scene gave none.
        _sfxSource ??= new AudioSource { name = gameObject.name };
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || _sfxSource is null)
        {
            Log.Error("AudioSource ya Clip missing!");
            return;
        }
        _sfxSource.PlayOneShot(clip);
        _soundPlayed.Value?.Invoke(clip);
    }

    /// <summary>At most one click per frame: two controls reacting to one tap make one sound.</summary>
    public void PlayClick()
    {
        if (lastPlayClickFrame == Time.frameCount) return;
        lastPlayClickFrame = Time.frameCount;
        PlaySound(_click);
    }

    public void PlayBetClick()
    {
        if (_betClick is null) PlayClick();
        else PlaySound(_betClick);
    }

    public void PlayNewRound() => PlaySound(_newRound);
    public void PlaySecond() => PlaySound(_second);
    public void PlayRoundOverWithWin() => PlaySound(_roundOverWithWin);
    public void PlayRoundOverWithoutWin() => PlaySound(_roundOverWithoutWin);
    public void PlayTake() => PlaySound(_take);

    public void PlaySpinner() => PlayCustomSpinner(_spinner, loop: true);

    public void StopSpinner() => StopCustomSpinner(_spinner);

    /// <summary>Makes <paramref name="clip"/> the source's main clip and starts it, replacing what was there.</summary>
    public void PlayCustomSpinner(AudioClip? clip, bool loop)
    {
        if (clip is null || _sfxSource is null) return;
        _sfxSource.clip = clip;
        _sfxSource.loop = loop;
        _sfxSource.Play();
    }

    /// <summary>Stops the main clip only when it is <paramref name="clip"/> and playing.</summary>
    public void StopCustomSpinner(AudioClip? clip)
    {
        if (clip is null || _sfxSource is null) return;
        if (!ReferenceEquals(_sfxSource.clip, clip) || !_sfxSource.isPlaying) return;
        _sfxSource.Stop();
        _sfxSource.loop = false;
    }

    /// <summary>Silences this source and every other one, on active and inactive objects alike.</summary>
    public void StopAllSounds()
    {
        _sfxSource?.Stop();
        Audio.StopAll();
    }
}
