using Engine.Audio;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Managers;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Managers;

public sealed class SoundManagerTests : IDisposable
{
    private readonly SessionHost m_S = new();
    private readonly List<string> m_Played = new();
    private readonly SoundManager m_Sound;

    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Create(name, new short[(int)(8000 * seconds)], 1, 8000);

    public SoundManagerTests()
    {
        m_S.Bind();
        SoundManager.SoundPlayed += OnPlayed;
        m_Sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        m_Sound._click = Clip("click");
        m_Sound._spinner = Clip("spinner");
        m_Sound._take = Clip("take");
    }

    private void OnPlayed(AudioClip clip) => m_Played.Add(clip.name);

    public void Dispose()
    {
        SoundManager.SoundPlayed -= OnPlayed;
        m_S.Dispose();
    }

    [Fact]
    public void One_click_per_frame()
    {
        m_Sound.PlayClick();
        m_Sound.PlayClick();
        m_S.Step();
        m_Sound.PlayClick();
        Assert.Equal(new[] { "click", "click" }, m_Played);
    }

    [Fact]
    public void Bet_click_falls_back_to_the_click()
    {
        m_Sound.PlayBetClick();
        m_S.Step();
        m_Sound._betClick = Clip("bet");
        m_Sound.PlayBetClick();
        Assert.Equal(new[] { "click", "bet" }, m_Played);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_logged()
    {
        m_Sound.PlayNewRound();
        Assert.Empty(m_Played);
        Assert.True(m_S.DevLogged("AudioSource ya Clip missing!"));
    }

    [Fact]
    public void Spinner_and_custom_spinner_stop_only_their_own_clip()
    {
        var custom = Clip("custom-spin");
        var source = m_Sound.Source!;
        m_Sound.PlayCustomSpinner(custom, loop: true);
        m_Sound.StopSpinner();
        Assert.True(source.isPlaying);
        Assert.Same(custom, source.clip);

        m_Sound.StopCustomSpinner(custom);
        Assert.False(source.isPlaying);
        Assert.False(source.loop);

        m_Sound.PlaySpinner();
        Assert.True(source.isPlaying && source.loop);
        Assert.Same(m_Sound._spinner, source.clip);
        m_Sound.StopSpinner();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void StopAllSounds_silences_every_source_wherever_it_lives()
    {
        var other = new AudioSource { clip = Clip("music", 10f), loop = true };
        other.Play();
        m_Sound.PlaySpinner();
        m_Sound.PlayTake();
        Assert.True(other.isPlaying && m_Sound.Source!.isPlayingOneShot);

        m_Sound.StopAllSounds();

        Assert.False(other.isPlaying);
        Assert.False(m_Sound.Source!.isPlaying);
        Assert.False(m_Sound.Source.isPlayingOneShot);
    }

    [Fact]
    public void The_first_sound_manager_wins()
    {
        var copy = new GameObject("SoundManager2").AddComponent<SoundManager>();
        Assert.True(copy.IsDestroyed);
        Assert.Same(m_Sound, SoundManager.instance);
        Assert.True(m_Sound.gameObject.PersistsAcrossScenes);
    }

    private Button ClickableButton(string name, GameObject owner, UiCanvas canvas)
    {
        var button = new Button("tap") { Name = name };
        button.Style.Width = 300f;
        button.Style.Height = 100f;
        canvas.Root.Add(button);
        UIClickSound.Attach(owner, button, m_Sound);
        return button;
    }

    [Fact]
    public void Click_sound_for_primary_clicks_on_controls_that_react()
    {
        var screen = new GameObject("Screen");
        var canvas = screen.AddComponent<UiCanvas>();
        var button = ClickableButton("Tap", screen, canvas);
        m_S.Step();

        Assert.True(m_S.Host.Click("Tap"));
        Assert.Single(m_Played);

        button.Interactable = false;
        m_S.Host.Click("Tap");
        Assert.Single(m_Played);

        button.Interactable = true;
        screen.GetComponent<UIClickSound>()!.enabled = false;
        m_S.Host.Click("Tap");
        Assert.Single(m_Played);

        // A control that sounds by itself gets no second sound from the click.
        screen.GetComponent<UIClickSound>()!.enabled = true;
        button.AddClass(UIClickSound.OwnSoundClass);
        m_S.Host.Click("Tap");
        Assert.Single(m_Played);
    }

    [Fact]
    public void Two_click_sounds_on_one_tap_make_one_click()
    {
        var screen = new GameObject("Screen");
        var canvas = screen.AddComponent<UiCanvas>();
        ClickableButton("Inner", screen, canvas);
        int panelClicks = 0;
        canvas.Root.Click += _ => panelClicks++;
        UIClickSound.Attach(screen, canvas.Root, m_Sound); // the panel around it reacts to the same tap
        m_S.Step();
        Assert.True(m_S.Host.Click("Inner"));
        Assert.Equal(1, panelClicks);
        Assert.Single(m_Played);
    }

    [Fact]
    public void Right_clicks_are_silent()
    {
        var screen = new GameObject("Screen");
        var canvas = screen.AddComponent<UiCanvas>();
        ClickableButton("Tap", screen, canvas);
        m_S.Step();
        var center = canvas.Layer.LayerToScreen(m_S.Host.Ui.Find("Tap")!.WorldBound.Center);
        m_S.Host.Ui.DispatchInput(new UiInput { PointerPosition = center, SecondaryPressed = true });
        m_S.Host.Ui.DispatchInput(new UiInput { PointerPosition = center, SecondaryReleased = true });
        Assert.Empty(m_Played);
    }
}
