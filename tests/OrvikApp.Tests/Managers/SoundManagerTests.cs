/*
 * Checks SoundManager and UIClickSound on a headless session, mostly through the list of clip
 * names that the static SoundPlayed event reports. The constructor binds the session, subscribes,
 * then creates the manager and gives it its clips. The click tests build a canvas with a button,
 * attach the sound to it and send input through the host, so a sound is heard only if the tap
 * takes the whole way through the interface.
 */
using Engine.Audio;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Managers;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Managers;

public sealed class SoundManagerTests : IDisposable
{
    private readonly SessionHost _s = new();
    private readonly List<string> _played = new();
    private readonly SoundManager _sound;

    /// <summary>
    /// A silent clip with 8000 samples for each second: 1 s gives 8000 samples, 10 s gives 80000.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Create(name, new short[(int)(8000 * seconds)], 1, 8000);

    public SoundManagerTests()
    {
        _s.Bind();
        SoundManager.SoundPlayed += OnPlayed;
        _sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        // The bet click and the new round sound get no clip here. The fallback test and the
        // missing clip test depend on that.
        _sound._click = Clip("click");
        _sound._spinner = Clip("spinner");
        _sound._take = Clip("take");
    }

    private void OnPlayed(AudioClip clip) => _played.Add(clip.name);

    public void Dispose()
    {
        // SoundPlayed is static, so a handler left on it would outlive this test and go on
        // recording plays from later ones.
        SoundManager.SoundPlayed -= OnPlayed;
        _s.Dispose();
    }

    [Fact]
    public void One_click_per_frame()
    {
        _sound.PlayClick();
        _sound.PlayClick();
        // Starts a new frame. The two calls before it count as one and the call after it counts
        // again, which makes two entries.
        _s.Step();
        _sound.PlayClick();
        Assert.Equal(new[] { "click", "click" }, _played);
    }

    [Fact]
    public void Bet_click_falls_back_to_the_click()
    {
        _sound.PlayBetClick();
        _s.Step();
        _sound._betClick = Clip("bet");
        _sound.PlayBetClick();
        Assert.Equal(new[] { "click", "bet" }, _played);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_logged()
    {
        _sound.PlayNewRound();
        Assert.Empty(_played);
        Assert.True(_s.DevLogged("AudioSource ya Clip missing!"));
    }

    [Fact]
    public void Spinner_and_custom_spinner_stop_only_their_own_clip()
    {
        var custom = Clip("custom-spin");
        var source = _sound.Source!;
        _sound.PlayCustomSpinner(custom, loop: true);
        // The source holds the custom clip and not _spinner, so this stop must leave it playing.
        _sound.StopSpinner();
        Assert.True(source.isPlaying);
        Assert.Same(custom, source.clip);

        _sound.StopCustomSpinner(custom);
        Assert.False(source.isPlaying);
        Assert.False(source.loop);

        _sound.PlaySpinner();
        Assert.True(source.isPlaying && source.loop);
        Assert.Same(_sound._spinner, source.clip);
        _sound.StopSpinner();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void StopAllSounds_silences_every_source_wherever_it_lives()
    {
        // A source outside the SoundManager, looping so that it does not end by itself: only a
        // stop that reaches beyond the manager's own source silences it.
        var other = new AudioSource { clip = Clip("music", 10f), loop = true };
        other.Play();
        _sound.PlaySpinner();
        _sound.PlayTake();
        // The manager's source now plays in two ways at once, the spinner as its clip and the take
        // as a one-shot. Both have to stop.
        Assert.True(other.isPlaying && _sound.Source!.isPlayingOneShot);

        _sound.StopAllSounds();

        Assert.False(other.isPlaying);
        Assert.False(_sound.Source!.isPlaying);
        Assert.False(_sound.Source.isPlayingOneShot);
    }

    [Fact]
    public void The_first_sound_manager_wins()
    {
        var copy = new GameObject("SoundManager2").AddComponent<SoundManager>();
        // The copy is already destroyed when AddComponent returns, without a frame in between.
        Assert.True(copy.IsDestroyed);
        Assert.Same(_sound, SoundManager.instance);
        Assert.True(_sound.gameObject.PersistsAcrossScenes);
    }

    /// <summary>
    /// The button gets a fixed size so that a pointer can hit it, and its UIClickSound lives on the
    /// owner object. Callers step a frame before they click.
    /// </summary>
    private Button ClickableButton(string name, GameObject owner, UiCanvas canvas)
    {
        var button = new Button("tap") { Name = name };
        button.Style.Width = 300f;
        button.Style.Height = 100f;
        canvas.Root.Add(button);
        UIClickSound.Attach(owner, button, _sound);
        return button;
    }

    [Fact]
    public void Click_sound_for_primary_clicks_on_controls_that_react()
    {
        var screen = new GameObject("Screen");
        var canvas = screen.AddComponent<UiCanvas>();
        var button = ClickableButton("Tap", screen, canvas);
        _s.Step();

        Assert.True(_s.Host.Click("Tap"));
        Assert.Single(_played);

        button.Interactable = false;
        _s.Host.Click("Tap");
        // The count stays at one from here on: every later click is made under a condition that
        // must keep it silent.
        Assert.Single(_played);

        button.Interactable = true;
        screen.GetComponent<UIClickSound>()!.enabled = false;
        _s.Host.Click("Tap");
        Assert.Single(_played);

        // A control that sounds by itself gets no second sound from the click.
        screen.GetComponent<UIClickSound>()!.enabled = true;
        button.AddClass(UIClickSound.OwnSoundClass);
        _s.Host.Click("Tap");
        Assert.Single(_played);
    }

    [Fact]
    public void Two_click_sounds_on_one_tap_make_one_click()
    {
        var screen = new GameObject("Screen");
        var canvas = screen.AddComponent<UiCanvas>();
        ClickableButton("Inner", screen, canvas);
        int panelClicks = 0;
        // The counter proves that the tap also reached the panel, so the single sound is not owed
        // to a tap that stopped at the button.
        canvas.Root.Click += _ => panelClicks++;
        UIClickSound.Attach(screen, canvas.Root, _sound); // the panel around it reacts to the same tap
        _s.Step();
        Assert.True(_s.Host.Click("Inner"));
        Assert.Equal(1, panelClicks);
        Assert.Single(_played);
    }

    [Fact]
    public void Right_clicks_are_silent()
    {
        var screen = new GameObject("Screen");
        var canvas = screen.AddComponent<UiCanvas>();
        ClickableButton("Tap", screen, canvas);
        _s.Step();
        // WorldBound is in the layer's coordinates and the pointer position is in screen
        // coordinates, so the centre has to be converted or the click could miss the button.
        var center = canvas.Layer.LayerToScreen(_s.Host.Ui.Find("Tap")!.WorldBound.Center);
        _s.Host.Ui.DispatchInput(new UiInput { PointerPosition = center, SecondaryPressed = true });
        _s.Host.Ui.DispatchInput(new UiInput { PointerPosition = center, SecondaryReleased = true });
        Assert.Empty(_played);
    }
}
