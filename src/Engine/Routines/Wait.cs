/*
 * Turns each kind of wait into a PendingWait queued on the current world's Scheduler and hands
 * back its task. The task ends when the Scheduler finds the wait due, or as cancelled when the
 * token fires.
 */
using Engine.Hosting;

namespace Engine.Routines;

/// <summary>Awaitable waits for routines on the main loop. Cancelling the token ends the wait.</summary>
public static class Wait
{
    /// <summary>
    /// Zero seconds still means a later frame, because IsDue refuses the frame the wait was made
    /// on.
    /// </summary>
    public static Task NextFrame(CancellationToken token = default) => Add(0, false, null, token);

    public static Task Seconds(float seconds, CancellationToken token = default) => Add(seconds, false, null, token);

    public static Task SecondsUnscaled(float seconds, CancellationToken token = default) => Add(seconds, true, null, token);

    public static Task Until(Func<bool> condition, CancellationToken token = default) => Add(0, false, condition, token);

    private static Task Add(double seconds, bool unscaled, Func<bool>? condition, CancellationToken token)
    {
        // An already cancelled token queues nothing and needs no current world.
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var world = EngineWorld.Current;
        var wait = new PendingWait(world.Time, seconds, unscaled, condition, token);
        world.Scheduler.AddWait(wait);
        return wait.Task;
    }
}
