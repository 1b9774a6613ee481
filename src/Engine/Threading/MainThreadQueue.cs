using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Threading;

/// <summary>Thread-safe FIFO of work for the main loop; its owner drains it once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();
    private readonly ManualResetEventSlim _posted = new();

    public int Count => _actions.Count;

    public void Enqueue(Action action)
    {
        if (action is null) return;
        _actions.Enqueue(action);
        _posted.Set();
    }

    /// <summary>Blocks until work is queued or <paramref name="limit"/> passes; true when there is work.</summary>
    internal bool WaitForWork(TimeSpan limit)
    {
        // Reset before looking, so work queued after the look still ends the wait.
        _posted.Reset();
        return !_actions.IsEmpty || _posted.Wait(limit);
    }

    /// <summary>Runs queued actions until the queue is empty; work posted meanwhile runs this frame too.</summary>
    public void Drain()
    {
        while (_actions.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"[MainThreadQueue] {e}");
            }
        }
    }

    public void Clear() => _actions.Clear();
}
