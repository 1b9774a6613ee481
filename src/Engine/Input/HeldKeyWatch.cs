namespace Engine.Input;

/// <summary>
/// Which keys a backend asks each frame whether they are down. A key goes down through the press
/// queue, so between full sweeps only the keys seen pressed and not yet up are asked about; the
/// sweep every so many frames catches a press the queue dropped.
/// </summary>
public sealed class HeldKeyWatch
{
    private readonly Key[] _all;
    private readonly int _sweepEveryFrames;
    private readonly Key[] _watched;
    private readonly bool[] _known = new bool[InputState.KeyCount];
    private readonly bool[] _isWatched = new bool[InputState.KeyCount];
    private readonly bool[] _pressedNow = new bool[InputState.KeyCount];
    private int _count;
    private int _framesToSweep;

    /// <param name="all">Every key the backend can report.</param>
    public HeldKeyWatch(IReadOnlyCollection<Key> all, int sweepEveryFrames = 30)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sweepEveryFrames, 1);
        _all = all.Distinct().ToArray();
        _watched = new Key[_all.Length];
        foreach (var key in _all)
            _known[(int)key] = true;
        _sweepEveryFrames = sweepEveryFrames;
    }

    /// <summary>The key came out of this frame's press queue (and was pressed into the state).</summary>
    public void Pressed(Key key)
    {
        _pressedNow[(int)key] = true;
        Watch(key);
    }

    /// <summary>Brings the held keys of <paramref name="state"/> up to date and starts the next frame.</summary>
    public void Poll(InputState state, Func<Key, bool> isDown)
    {
        if (--_framesToSweep <= 0)
        {
            _framesToSweep = _sweepEveryFrames;
            foreach (var key in _all)
                Watch(key);
        }
        for (int i = _count - 1; i >= 0; i--)
        {
            Key key = _watched[i];
            bool down = isDown(key);
            // A key pressed this frame counts as held for the frame even if already released;
            // it stays watched so that the next frame lets it go.
            if (!down && _pressedNow[(int)key])
                continue;
            state.SetHeld(key, down);
            if (!down)
            {
                _isWatched[(int)key] = false;
                _watched[i] = _watched[--_count];
            }
        }
        Array.Clear(_pressedNow);
    }

    private void Watch(Key key)
    {
        if (_isWatched[(int)key] || !_known[(int)key])
            return;
        _isWatched[(int)key] = true;
        _watched[_count++] = key;
    }
}
