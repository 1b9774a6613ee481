using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>A frame's edges last exactly that frame, also when the frames around it had none.</summary>
public sealed class InputStateTests
{
    [Fact]
    public void Presses_and_releases_last_one_frame_each()
    {
        var state = new InputState();
        state.Press(Key.A);
        Assert.True(state.AnyKeyPressed);
        Assert.True(state.Pressed[(int)Key.A]);

        state.EndFrame();
        Assert.False(state.AnyKeyPressed);
        Assert.False(state.Pressed[(int)Key.A]);
        Assert.True(state.Held[(int)Key.A]);

        state.Release(Key.A);
        Assert.True(state.Released[(int)Key.A]);
        Assert.False(state.AnyKeyPressed);
        state.EndFrame();
        Assert.False(state.Released[(int)Key.A]);

        // A quiet frame, then the same key again: seen as new.
        state.EndFrame();
        state.Press(Key.A);
        Assert.True(state.AnyKeyPressed);
        Assert.True(state.Pressed[(int)Key.A]);
    }

    [Fact]
    public void Releasing_a_key_that_is_not_held_reports_nothing()
    {
        var state = new InputState();
        state.Release(Key.B);
        state.SetHeld(Key.C, false);
        Assert.False(state.Released[(int)Key.B]);
        Assert.False(state.Released[(int)Key.C]);
        Assert.False(state.AnyKeyPressed);
    }

    [Fact]
    public void Button_edges_and_typed_text_last_one_frame_each()
    {
        var state = new InputState();
        state.PressMouse(0);
        state.Typed.Append('7');
        state.EndFrame();
        Assert.False(state.MousePressed[0]);
        Assert.True(state.MouseHeld[0]);
        Assert.Equal(0, state.Typed.Length);

        state.ReleaseMouse(0);
        Assert.True(state.MouseReleased[0]);
        state.EndFrame();
        Assert.False(state.MouseReleased[0]);

        // A quiet frame in between does not keep the next press from being cleared after its frame.
        state.EndFrame();
        state.PressMouse(1);
        state.EndFrame();
        Assert.False(state.MousePressed[1]);
    }
}
