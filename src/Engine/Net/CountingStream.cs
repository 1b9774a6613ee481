/*
 * Puts a byte cap on a reply body while it is being read. Synchronous and asynchronous reads alike
 * pass their result through Counted, which keeps the running total and throws
 * BodyTooLargeException once it goes past the limit; CappedContentHandler wraps reply bodies in
 * it.
 */
namespace Engine.Net;

/// <summary>Reads through to another stream, counting the bytes, and refuses to go past a limit.</summary>
internal sealed class CountingStream(Stream inner, long limit, Action? onExceeded = null) : Stream
{
    public long Count { get; private set; }

    /// <summary>The peer sent more than the limit; reading stopped there.</summary>
    public bool Exceeded { get; private set; }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => Count;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Counted(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private int Counted(int read)
    {
        // Counting follows the inner read, so Count can end above the limit: with a limit of 10,
        // two reads of 6 give 12 and throw, while exactly 10 passes.
        Count += read;
        if (Count > limit)
        {
            // A further read after the overrun throws again, but Exceeded keeps it from repeating
            // the callback.
            if (!Exceeded)
                onExceeded?.Invoke();
            Exceeded = true;
            throw new BodyTooLargeException();
        }
        return read;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        // The base call ends in Dispose(true), so the inner stream is disposed a second time and
        // has to tolerate that.
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
