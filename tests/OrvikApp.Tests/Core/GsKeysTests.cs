/*
 * Presses keys on the test host and checks how GS reacts: two quick Escape presses move the app to
 * the background, F11 toggles fullscreen except in one scene, and start-up sets the sleep and
 * background flags. A frame is fixed at 0.05 s, so the gaps between presses are whole numbers of
 * frames.
 */
using Engine.Input;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsKeysTests : IDisposable
{
    private readonly SessionHost m_S = new();

    public GsKeysTests() => m_S.Host.FrameSeconds = 0.05f;

    public void Dispose() => m_S.Dispose();

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.35f, 1)]
    [InlineData(0.5f, 0)]
    [InlineData(1.0f, 0)]
    public void Back_double_press_sends_the_app_to_the_background(float gap, int moves)
    {
        m_S.CreateGS();
        // Moves well away from the start, so the result depends on the gap alone.
        m_S.StepSeconds(2f);
        m_S.Host.PressKey(Key.Escape);
        m_S.Step();
        // The step after the first press already took 0.05 s. For a gap of 0.35, another 0.30 s
        // passes here.
        m_S.StepSeconds(gap - 0.05f);
        m_S.Host.PressKey(Key.Escape);
        m_S.Step();
        Assert.Equal(moves, m_S.Platform.BackgroundMoves);
    }

    [Fact]
    public void A_single_back_press_right_after_start_is_not_a_double_press()
    {
        m_S.CreateGS();
        m_S.Host.PressKey(Key.Escape);
        m_S.Step();
        Assert.Equal(0, m_S.Platform.BackgroundMoves);
    }

    [Fact]
    public void A_double_press_keeps_the_time_of_the_first_press()
    {
        m_S.CreateGS();
        m_S.StepSeconds(2f);
        for (int i = 0; i < 3; i++)
        {
            m_S.Host.PressKey(Key.Escape);
            m_S.Step(3); // 0.15 s apart: every press after the first is within 0.4 s of the first
        }
        // Presses two and three each pair with the first. If a double press cleared the stored
        // time, the third would start a new pair and the count would be 1.
        Assert.Equal(2, m_S.Platform.BackgroundMoves);
    }

    /// <summary>
    /// A null scene loads nothing, so F11 is tried in the scene the host starts with.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Dash", true)]
    [InlineData("Brelko", true)]
    [InlineData("Orvik", false)]
    public void F11_toggles_fullscreen_outside_the_wheel_game(string? scene, bool toggles)
    {
        SceneManager.Register("Dash", () => { });
        SceneManager.Register("Brelko", () => { });
        var gs = m_S.CreateGS();
        if (scene is not null)
        {
            SceneManager.LoadScene(scene);
            m_S.Step();
        }
        Assert.False(m_S.Platform.FullScreen);
        m_S.Host.PressKey(Key.F11);
        m_S.Step();
        Assert.Equal(toggles, m_S.Platform.FullScreen);
        m_S.Host.PressKey(Key.F11);
        m_S.Step();
        Assert.False(m_S.Platform.FullScreen);
        Assert.False(gs.IsDestroyed);
    }

    [Fact]
    public void Start_keeps_the_screen_awake_and_the_app_running_in_the_background()
    {
        m_S.CreateGS();
        m_S.Step();
        Assert.True(m_S.Platform.ScreenNeverSleeps);
        Assert.True(m_S.Platform.RunInBackground);
    }
}
