/*
 * Feeds key presses to the host and checks how GS answers: two Escape presses close together move
 * the app to the background, and F11 toggles fullscreen except in the Orvik scene. It also checks
 * the platform flags set at start. A press is read in the next frame, so PressKey is followed by a
 * step of 0.05 s.
 */
using Engine.Input;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsKeysTests : IDisposable
{
    private readonly SessionHost _s = new();

    public GsKeysTests() => _s.Host.FrameSeconds = 0.05f;

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.35f, 1)]
    [InlineData(0.5f, 0)]
    [InlineData(1.0f, 0)]
    public void Back_double_press_sends_the_app_to_the_background(float gap, int moves)
    {
        _s.CreateGS();
        _s.StepSeconds(2f);
        _s.Host.PressKey(Key.Escape);
        _s.Step();
        // The step above has already used 0.05 s, so a gap of 0.35 leaves 0.3 to run and the
        // presses end up 0.35 s apart.
        _s.StepSeconds(gap - 0.05f);
        _s.Host.PressKey(Key.Escape);
        _s.Step();
        Assert.Equal(moves, _s.Platform.BackgroundMoves);
    }

    [Fact]
    public void A_single_back_press_right_after_start_is_not_a_double_press()
    {
        _s.CreateGS();
        // Pressed with almost no time on the clock: an unset press time of zero must not pass for
        // an earlier press.
        _s.Host.PressKey(Key.Escape);
        _s.Step();
        Assert.Equal(0, _s.Platform.BackgroundMoves);
    }

    [Fact]
    public void A_double_press_keeps_the_time_of_the_first_press()
    {
        _s.CreateGS();
        _s.StepSeconds(2f);
        for (int i = 0; i < 3; i++)
        {
            _s.Host.PressKey(Key.Escape);
            _s.Step(3); // 0.15 s apart: every press after the first is within 0.4 s of the first
        }
        // Presses at 0, 0.15 and 0.30 s give two moves, because the second and the third are both
        // measured from the first.
        Assert.Equal(2, _s.Platform.BackgroundMoves);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Dash", true)]
    [InlineData("Brelko", true)]
    [InlineData("Orvik", false)]
    public void F11_toggles_fullscreen_outside_the_wheel_game(string? scene, bool toggles)
    {
        SceneManager.Register("Dash", () => { });
        SceneManager.Register("Brelko", () => { });
        var gs = _s.CreateGS();
        if (scene is not null)
        {
            SceneManager.LoadScene(scene);
            _s.Step();
        }
        Assert.False(_s.Platform.FullScreen);
        _s.Host.PressKey(Key.F11);
        _s.Step();
        Assert.Equal(toggles, _s.Platform.FullScreen);
        _s.Host.PressKey(Key.F11);
        _s.Step();
        // Holds in every row: fullscreen is either switched back off or, in Orvik, was never on.
        Assert.False(_s.Platform.FullScreen);
        Assert.False(gs.IsDestroyed);
    }

    [Fact]
    public void Start_keeps_the_screen_awake_and_the_app_running_in_the_background()
    {
        _s.CreateGS();
        _s.Step();
        Assert.True(_s.Platform.ScreenNeverSleeps);
        Assert.True(_s.Platform.RunInBackground);
    }
}
