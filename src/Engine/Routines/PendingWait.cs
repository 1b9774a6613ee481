/*
 * Backs one awaited wait with a task that ends by completion or by cancellation, whichever comes
 * first. The Scheduler polls IsDue and then calls Complete, while a cancelled token calls Cancel
 * directly.
 */
using Engine.Timing;

namespace Engine.Routines;

internal sealed class PendingWait
{
    private readonly TaskCompletionSource _tcs = new();
    private readonly FrameTime _time;
    private readonly int _frame;
    private readonly double _due;
    private readonly bool _unscaled;
    private readonly Func<bool>? _condition;
    private CancellationTokenRegistration _registration;

    internal PendingWait(FrameTime time, double seconds, bool unscaled, Func<bool>? condition, CancellationToken token)
    {
        _time = time;
        _frame = time.FrameCount;
        _unscaled = unscaled;
        // Made at time 10 with 2.5 seconds, the wait is due at 12.5 on the chosen clock.
        _due = (unscaled ? time.UnscaledTime : time.ScaledTime) + seconds;
        _condition = condition;
        if (token.CanBeCanceled)
            _registration = token.Register(static s => ((PendingWait)s!).Cancel(), this);
    }

    internal Task Task => _tcs.Task;
    internal bool IsFinished => _tcs.Task.IsCompleted;

    internal bool IsDue()
    {
        // Never on the frame the wait was made: NextFrame means the next one.
        if (_time.FrameCount <= _frame) return false;
        // A condition replaces the time check entirely, so _due is ignored.
        if (_condition is not null) return _condition();
        return (_unscaled ? _time.UnscaledTime : _time.ScaledTime) >= _due;
    }

    internal void Complete()
    {
        _registration.Dispose();
        // The Try form makes a late second ending a no-op instead of an exception.
        _tcs.TrySetResult();
    }

    internal void Cancel()
    {
        _registration.Dispose();
        _tcs.TrySetCanceled();
    }
}
