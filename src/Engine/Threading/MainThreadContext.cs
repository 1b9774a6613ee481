namespace Engine.Threading;

/// <summary>Resumes awaits on the main loop: continuations are queued and run at the next drain.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly MainThreadQueue m_Queue = new();
    private int m_MainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_MainThreadId;

    internal void BindToCurrentThread()
    {
        m_MainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state) => m_Queue.Enqueue(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        m_Queue.Enqueue(() =>
        {
            try { d(state); }
            finally { done.Set(); }
        });
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain() => m_Queue.Drain();
}
