using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Threading;

/// <summary>Thread-safe FIFO of work for the main loop; its owner drains it once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    public int Count => _actions.Count;

    public void Enqueue(Action action)
    {
        if (action is not null) _actions.Enqueue(action);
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
