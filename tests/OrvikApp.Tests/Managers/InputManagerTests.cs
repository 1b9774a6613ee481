/*
 * Presses keys on a headless host and records which events InputManager raises. The host reads the
 * keys when it steps a frame, so each test presses first, steps next and then compares the list.
 * The later tests cover the life of the shared instance: scene loads, extra copies, disabling and
 * destruction.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using OrvikApp.Managers;

namespace OrvikApp.Tests.Managers;

public sealed class InputManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Events = new();

    public InputManagerTests()
    {
        // The host is a field, so it already exists when Instance is first read here; the handlers
        // stay tied to this one object.
        var input = InputManager.Instance;
        input.SubmitPressed += () => m_Events.Add("submit");
        input.ClaimWinningsPressed += () => m_Events.Add("claim");
        input.DigitPressed += d => m_Events.Add("digit" + d);
    }

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(Key.Keypad7, "digit7")]
    [InlineData(Key.Alpha7, "digit7")]
    [InlineData(Key.Keypad0, "digit0")]
    [InlineData(Key.Alpha9, "digit9")]
    [InlineData(Key.KeypadEnter, "submit")]
    [InlineData(Key.Space, "claim")]
    public void A_press_raises_its_event_once(Key key, string expected)
    {
        // The key is not released, so the three frames also show that holding it does not repeat
        // the event.
        m_Host.PressKey(key);
        m_Host.Step(3);
        Assert.Equal(new[] { expected }, m_Events);
    }

    /// <summary>
    /// The main Enter key is not a submit; only the keypad's Enter is.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.A)]
    [InlineData(Key.Escape)]
    public void Other_keys_raise_nothing(Key key)
    {
        m_Host.PressKey(key);
        m_Host.Step();
        Assert.Empty(m_Events);
    }

    [Fact]
    public void Holding_submit_fires_only_on_the_press()
    {
        m_Host.PressKey(Key.KeypadEnter);
        m_Host.Step(30); // still held: EndFrame keeps held keys
        Assert.True(m_Host.Input.IsHeld(Key.KeypadEnter));
        Assert.Equal(new[] { "submit" }, m_Events);
        m_Host.Input.Release(Key.KeypadEnter);
        // A frame with the key up is needed before the second press counts as a new one.
        m_Host.Step();
        m_Host.PressKey(Key.KeypadEnter);
        m_Host.Step();
        Assert.Equal(new[] { "submit", "submit" }, m_Events);
    }

    [Fact]
    public void Keypad_and_main_row_digit_in_one_frame_count_once()
    {
        // Both keys go down before the step, so they reach the service in the same frame.
        m_Host.PressKey(Key.Keypad3);
        m_Host.PressKey(Key.Alpha3);
        m_Host.Step();
        Assert.Equal(new[] { "digit3" }, m_Events);
    }

    [Fact]
    public void Instance_is_one_service_that_survives_scene_loads_and_removes_copies()
    {
        var first = InputManager.Instance;
        // Loading this scene adds a second InputManager, which has to be gone after two frames
        // while the first lives on.
        SceneManager.Register("Other", () => new GameObject("copy").AddComponent<InputManager>());
        SceneManager.LoadScene("Other");
        m_Host.Step(2);
        Assert.Same(first, InputManager.Instance);
        Assert.Single(Objects.FindObjectsByType<InputManager>());
        m_Host.PressKey(Key.Space);
        m_Host.Step();
        // The handlers were added to the first instance, so a single claim shows that it still
        // works and that no copy doubles it.
        Assert.Equal(new[] { "claim" }, m_Events);
    }

    [Fact]
    public void Disabled_service_raises_nothing_until_enabled_again()
    {
        var input = InputManager.Instance;
        input.enabled = false;
        m_Host.PressKey(Key.Keypad1);
        m_Host.Step();
        input.enabled = true;
        // Keypad1 is still held when the service comes back, yet it raises nothing: a press made
        // while disabled is dropped, not saved up.
        m_Host.PressKey(Key.Keypad2);
        m_Host.Step();
        Assert.Equal(new[] { "digit2" }, m_Events);
    }

    [Fact]
    public void Destroyed_service_is_replaced_by_a_fresh_one()
    {
        var first = InputManager.Instance;
        Objects.Destroy(first.gameObject);
        // Read straight after Destroy with no frame between, so Instance must not hand back the
        // destroyed object. The new one has none of the handlers added in the constructor.
        var second = InputManager.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.NotNull(second.Actions);
    }
}
