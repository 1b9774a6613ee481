using Engine.Logging;

namespace Engine.Threading;

/// <summary>Resumes awaits on the main loop: continuations are queued and run at the next drain.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;
    private volatile bool _detached;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        // A loop that has ended drains nothing: work posted to it would wait for good.
        if (_detached)
            ThreadPool.QueueUserWorkItem(static s => RunLeftOver(s.d, s.state), (d, state), preferLocal: false);
        else
            _queue.Enqueue(() => d(state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread || _detached)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        _queue.Enqueue(() =>
        {
            try { d(state); }
            finally { done.Set(); }
        });
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    // As on the loop, a failing piece of work is logged; on a pool thread it would end the process.
    private static void RunLeftOver(SendOrPostCallback d, object? state)
    {
        try
        {
            d(state);
        }
        catch (Exception e)
        {
            Log.Error($"[MainThreadQueue] {e}");
        }
    }

    internal void Drain() => _queue.Drain();

    internal bool WaitForWork(TimeSpan limit) => _queue.WaitForWork(limit);

    /// <summary>
    /// The loop has ended. The context may still be current on a thread it ran on (a test runner's
    /// worker, say), so later posts run on the thread pool instead of a queue nobody drains.
    /// </summary>
    public void Detach()
    {
        _detached = true;
        _queue.Clear();
    }
}
