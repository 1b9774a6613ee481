/*
 * Plays the clip mapped to each sound the view requests while this behaviour is enabled.
 */
using Engine.Audio;
using Engine.Scenes;
using Engine.Timing;
using Tamsel.UI;

namespace OrvikApp.Tamsel.UI;

/// <summary>Plays the screen's sound cues; spin steps at most every 30 ms and softer.</summary>
public sealed class TamselAudio : Behaviour
{
    public TamselGameView? view;
    public float volume = 0.8f;
    public readonly Dictionary<TamselSound, AudioClip?> clips = [];
    public AudioSource? source;
    public bool Muted;
    /// <summary>
    /// Minus infinity lets the first spin step through.
    /// </summary>
    private double _lastStep = double.NegativeInfinity;

    protected override void OnEnable()
    {
        // Assign the view before enabling and keep it until disabling, so that the same view is
        // unsubscribed.
        if (view is not null)
            view.SoundRequested += Play;
    }

    protected override void OnDisable()
    {
        if (view is not null)
            view.SoundRequested -= Play;
    }

    public void Play(TamselSound sound)
    {
        if (Muted || source is null || !clips.TryGetValue(sound, out var clip) || clip is null)
            return;
        if (sound == TamselSound.SpinStep)
        {
            var now = Time.unscaledTime;
            // A dropped step leaves _lastStep alone, so the gap is measured from the last step
            // played.
            if (now - _lastStep < 0.03)
                return;
            _lastStep = now;
            source.PlayOneShot(clip, 0.6f * volume);
            return;
        }
        source.PlayOneShot(clip, volume);
    }
}
