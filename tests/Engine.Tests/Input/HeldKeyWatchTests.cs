using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>
/// Held keys when the window is asked only about the keys it reported pressed: each frame is what the
/// press queue gave and which keys the window says are down after it.
/// </summary>
public sealed class HeldKeyWatchTests
{
    private static readonly Key[] _keys = [Key.A, Key.B, Key.LeftControl];

    /// <summary>One frame: keys out of the press queue, keys down at the poll.</summary>
    public sealed record Frame(Key[] Queued, Key[] Down);

    public static TheoryData<string, Frame[], bool[]> Cases => new()
    {
        // A held key stays held until the window says it is up.
        { "held over frames", [new([Key.A], [Key.A]), new([], [Key.A]), new([], [])], [true, true, false] },
        // Pressed and let go between two polls: held for its frame, let go in the next.
        { "tap inside a frame", [new([Key.A], []), new([], [])], [true, false] },
        // The queue dropped the press: the sweep finds the key within its period (3 frames here).
        { "press the queue dropped", [new([], []), new([], [Key.A]), new([], [Key.A]), new([], [Key.A]), new([], [Key.A])], [false, false, false, true, true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Held_follows_the_press_queue_and_the_window(string name, Frame[] frames, bool[] heldA)
    {
        _ = name;
        var watch = new HeldKeyWatch(_keys, sweepEveryFrames: 3);
        var state = new InputState();
        var asked = new List<Key>();
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var key in frames[f].Queued)
            {
                state.Press(key);
                watch.Pressed(key);
            }
            watch.Poll(state, key => { asked.Add(key); return frames[f].Down.Contains(key); });
            Assert.True(state.IsHeld(Key.A) == heldA[f], $"frame {f}: A held should be {heldA[f]}");
            state.EndFrame();
        }
    }

    [Fact]
    public void Between_sweeps_only_watched_keys_are_asked()
    {
        var watch = new HeldKeyWatch(_keys, sweepEveryFrames: 10);
        var state = new InputState();
        var asked = new List<Key>();
        watch.Poll(state, key => { asked.Add(key); return false; });
        Assert.Equal(_keys.Length, asked.Count); // the first poll is a sweep
        asked.Clear();
        state.Press(Key.B);
        watch.Pressed(Key.B);
        watch.Poll(state, key => { asked.Add(key); return true; });
        watch.Poll(state, key => { asked.Add(key); return false; });
        watch.Poll(state, key => { asked.Add(key); return false; });
        Assert.Equal([Key.B, Key.B], asked);
        Assert.False(state.IsHeld(Key.B));
    }

    [Fact]
    public void A_key_the_window_does_not_report_is_never_asked_about()
    {
        var watch = new HeldKeyWatch(_keys);
        var state = new InputState();
        watch.Pressed(Key.F12);
        var asked = new List<Key>();
        watch.Poll(state, key => { asked.Add(key); return false; });
        Assert.DoesNotContain(Key.F12, asked);
    }
}
