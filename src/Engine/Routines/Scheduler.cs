using Engine.Logging;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Delayed calls and awaited waits, expired once per frame after queued work.</summary>
internal static class Scheduler
{
    private static readonly List<ScheduledCall> s_Calls = new();
    private static readonly List<PendingWait> s_Waits = new();
    private static readonly List<PendingWait> s_Due = new();

    internal static ScheduledCall Add(object owner, Action action, float delay, float rate, bool unscaled)
    {
        double now = unscaled ? Time.unscaledTime : Time.time;
        var call = new ScheduledCall(owner, action, now + Math.Max(0, delay), rate, unscaled);
        s_Calls.Add(call);
        return call;
    }

    internal static void CancelAll(object owner)
    {
        foreach (var c in s_Calls)
            if (ReferenceEquals(c.Owner, owner)) c.Cancel();
    }

    internal static void AddWait(PendingWait wait) => s_Waits.Add(wait);

    internal static void Expire()
    {
        ExpireWaits();
        ExpireCalls();
    }

    private static void ExpireWaits()
    {
        if (s_Waits.Count == 0) return;
        s_Due.Clear();
        for (int i = s_Waits.Count - 1; i >= 0; i--)
        {
            var w = s_Waits[i];
            if (w.IsFinished || w.IsDue())
            {
                s_Waits.RemoveAt(i);
                if (!w.IsFinished) s_Due.Add(w);
            }
        }
        // Complete in the order the waits were made.
        for (int i = s_Due.Count - 1; i >= 0; i--) s_Due[i].Complete();
        s_Due.Clear();
    }

    private static void ExpireCalls()
    {
        int count = s_Calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = s_Calls[i];
            if (c.IsCancelled) continue;
            double now = c.Unscaled ? Time.unscaledTime : Time.time;
            if (now < c.Due) continue;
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
        }
        s_Calls.RemoveAll(static c => c.IsCancelled);
    }

    internal static void Clear()
    {
        foreach (var w in s_Waits) w.Cancel();
        s_Waits.Clear();
        s_Calls.Clear();
    }
}
