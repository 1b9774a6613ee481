/*
 * Drives the shared InputManager through a headless host: a test presses keys on the host, steps
 * frames, and compares the whole list of events raised, so extra or missing events both fail. The
 * host is a field initialiser and so exists before the constructor body first reads
 * InputManager.Instance and subscribes to it. Disposing the host ends the test's engine.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using OrvikApp.Managers;

namespace OrvikApp.Tests.Managers;

public sealed class InputManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public InputManagerTests()
    {
        var input = InputManager.Instance;
        input.SubmitPressed += () => _events.Add("submit");
        input.ClaimWinningsPressed += () => _events.Add("claim");
        input.DigitPressed += d => _events.Add("digit" + d);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Key.Keypad7, "digit7")]
    [InlineData(Key.Alpha7, "digit7")]
    [InlineData(Key.Keypad0, "digit0")]
    [InlineData(Key.Alpha9, "digit9")]
    [InlineData(Key.KeypadEnter, "submit")]
    [InlineData(Key.Space, "claim")]
    public void A_press_raises_its_event_once(Key key, string expected)
    {
        _host.PressKey(key);
        // The key is not released during these three frames, so a single entry shows that a press
        // is not repeated while it is held.
        _host.Step(3);
        Assert.Equal(new[] { expected }, _events);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.A)]
    [InlineData(Key.Escape)]
    public void Other_keys_raise_nothing(Key key)
    {
        _host.PressKey(key);
        _host.Step();
        Assert.Empty(_events);
    }

    [Fact]
    public void Holding_submit_fires_only_on_the_press()
    {
        _host.PressKey(Key.KeypadEnter);
        _host.Step(30); // still held: EndFrame keeps held keys
        Assert.True(_host.Input.IsHeld(Key.KeypadEnter));
        Assert.Equal(new[] { "submit" }, _events);
        _host.Input.Release(Key.KeypadEnter);
        // The key is up for one frame, which makes the next PressKey a new press and gives the
        // second entry.
        _host.Step();
        _host.PressKey(Key.KeypadEnter);
        _host.Step();
        Assert.Equal(new[] { "submit", "submit" }, _events);
    }

    [Fact]
    public void Keypad_and_main_row_digit_in_one_frame_count_once()
    {
        _host.PressKey(Key.Keypad3);
        _host.PressKey(Key.Alpha3);
        // Both keys are down before this one step, so the service sees them together and must
        // raise digit 3 once.
        _host.Step();
        Assert.Equal(new[] { "digit3" }, _events);
    }

    [Fact]
    public void Instance_is_one_service_that_survives_scene_loads_and_removes_copies()
    {
        var first = InputManager.Instance;
        // The loaded scene brings a second InputManager. Only the first may be left after two
        // frames, and one press of Space must still give one claim.
        SceneManager.Register("Other", () => new GameObject("copy").AddComponent<InputManager>());
        SceneManager.LoadScene("Other");
        _host.Step(2);
        Assert.Same(first, InputManager.Instance);
        Assert.Single(Objects.FindObjectsByType<InputManager>());
        _host.PressKey(Key.Space);
        _host.Step();
        Assert.Equal(new[] { "claim" }, _events);
    }

    [Fact]
    public void Disabled_service_raises_nothing_until_enabled_again()
    {
        var input = InputManager.Instance;
        input.enabled = false;
        _host.PressKey(Key.Keypad1);
        _host.Step();
        // Keypad1 was pressed while the service was off and is still held here. It must not turn
        // up late as digit1.
        input.enabled = true;
        _host.PressKey(Key.Keypad2);
        _host.Step();
        Assert.Equal(new[] { "digit2" }, _events);
    }

    [Fact]
    public void Destroyed_service_is_replaced_by_a_fresh_one()
    {
        var first = InputManager.Instance;
        Objects.Destroy(first.gameObject);
        var second = InputManager.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.NotNull(second.Actions);
    }
}
