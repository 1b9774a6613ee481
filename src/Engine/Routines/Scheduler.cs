/*
 * Keeps pending waits and delayed calls in two lists that Expire works through, waits first. Add
 * and AddWait only queue; nothing runs until Expire. Cancelling a call merely marks it, and
 * ExpireCalls later sweeps marked entries out.
 */
using Engine.Logging;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Delayed calls and awaited waits of one engine world, expired once per frame after queued work.</summary>
internal sealed class Scheduler
{
    private readonly FrameTime _time;
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<PendingWait> _waits = new();
    private readonly List<PendingWait> _due = new();

    internal Scheduler(FrameTime time) => _time = time;

    internal ScheduledCall Add(object owner, Action action, float delay, float rate, bool unscaled)
    {
        double now = unscaled ? _time.UnscaledTime : _time.ScaledTime;
        // A negative delay counts as zero, so the call is due at the next Expire that reaches it.
        var call = new ScheduledCall(owner, action, now + Math.Max(0, delay), rate, unscaled);
        _calls.Add(call);
        return call;
    }

    internal void CancelAll(object owner)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner)) c.Cancel();
    }

    internal void AddWait(PendingWait wait) => _waits.Add(wait);

    internal void Expire()
    {
        ExpireWaits();
        ExpireCalls();
    }

    private void ExpireWaits()
    {
        if (_waits.Count == 0) return;
        _due.Clear();
        for (int i = _waits.Count - 1; i >= 0; i--)
        {
            // Walking backwards keeps RemoveAt from shifting entries still to be visited. Due
            // waits are gathered first because completing one may run its awaiting code at once,
            // which may add new waits to _waits.
            var w = _waits[i];
            if (w.IsFinished || w.IsDue())
            {
                _waits.RemoveAt(i);
                if (!w.IsFinished) _due.Add(w);
            }
        }
        // Complete in the order the waits were made.
        for (int i = _due.Count - 1; i >= 0; i--) _due[i].Complete();
        _due.Clear();
    }

    private void ExpireCalls()
    {
        // The count is fixed up front, so calls added by a running action wait for the next pass.
        int count = _calls.Count;
        bool anyCancelled = false;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.IsCancelled)
            {
                anyCancelled = true;
                continue;
            }
            double now = c.Unscaled ? _time.UnscaledTime : _time.ScaledTime;
            if (now < c.Due) continue;
            // Moves Due past now before the action runs, so missed repeats are skipped, not
            // replayed. With Due 1.0, Rate 0.5 and now 2.2, floor(1.2 / 0.5) + 1 = 3 steps, giving
            // 2.5. A one-shot is cancelled instead.
            if (c.Rate > 0) c.Due += Math.Max(c.Rate, 1e-3) * Math.Max(1, Math.Floor((now - c.Due) / c.Rate) + 1);
            else c.Cancel();
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Log.Error($"[Scheduler] scheduled call failed: {e}");
            }
            // The call may have cancelled itself or others.
            anyCancelled = true;
        }
        // Most frames run nothing and cancel nothing: the list is then left as it is.
        if (anyCancelled) _calls.RemoveAll(static c => c.IsCancelled);
    }

    internal void Clear()
    {
        // Cancelling ends the awaited tasks, whereas scheduled calls are dropped without running.
        foreach (var w in _waits) w.Cancel();
        _waits.Clear();
        _calls.Clear();
    }
}
