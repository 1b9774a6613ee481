namespace Engine.Net;

/// <summary>A cancellation that fires when no progress was reported for a while (a hung or dripping peer).</summary>
internal sealed class IdleWatch : IDisposable
{
    private readonly CancellationTokenSource _cts;
    private readonly TimeSpan _idle;

    public IdleWatch(TimeSpan idle, CancellationToken outer)
    {
        _cts = CancellationTokenSource.CreateLinkedTokenSource(outer);
        _idle = idle;
        Kick();
    }

    public CancellationToken Token => _cts.Token;

    /// <summary>Progress was made: the idle time starts again.</summary>
    public void Kick()
    {
        if (_idle <= TimeSpan.Zero) return;
        try
        {
            _cts.CancelAfter(_idle);
        }
        catch (ObjectDisposedException)
        {
            // The transfer is over.
        }
    }

    public void Dispose() => _cts.Dispose();
}
