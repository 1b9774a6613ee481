using System.Net.WebSockets;
using System.Reactive.Subjects;
using System.Text;
using SocketIOClient.Transport;

namespace Engine.Net;

/// <summary>
/// The WebSocket under one Socket.IO client. Ours rather than the package's so that we see every
/// frame (traffic for the ping watchdog, the Engine.IO handshake's ping timing), learn at once when
/// the socket dies, and can really close the TCP connection (the package never disposes its socket).
/// </summary>
internal sealed class ObservedWebSocket : IClientWebSocket
{
    /// <summary>The reason given when a message went past the cap.</summary>
    public const string MessageTooLarge = "message too large";

    private const int ChunkSize = 8192;

    // Every read is charged at least this much, so an endless run of empty fragments ends too.
    private const int MinFrameCost = 64;
    private static readonly TimeSpan _closeTimeout = TimeSpan.FromSeconds(1);

    private readonly ClientWebSocket _ws = new();
    private readonly Subject<string> _text = new();
    private readonly Subject<byte[]> _bytes = new();
    private readonly CancellationTokenSource _life = new();
    private readonly TaskCompletionSource _receiveEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<string> _onFrame;
    private readonly Action<string> _onLost;
    private readonly long _maxMessageBytes;
    private int _disposed;

    /// <param name="onFrame">Every text frame, before the package sees it.</param>
    /// <param name="onLost">The socket closed or failed (not called after <see cref="Dispose"/>).</param>
    /// <param name="maxMessageBytes">A message (all its fragments together) larger than this ends the socket.</param>
    public ObservedWebSocket(Action<string> onFrame, Action<string> onLost, long maxMessageBytes)
    {
        _onFrame = onFrame;
        _onLost = onLost;
        _maxMessageBytes = maxMessageBytes;
    }

    /// <summary>The last connect attempt failed before the socket opened.</summary>
    public bool ConnectFailed { get; private set; }

    // The subjects themselves, not AsObservable(): a wrapped observable drops its subscriber after the
    // first exception, which would silently detach the package from the socket.
    public IObservable<string> TextObservable => _text;

    public IObservable<byte[]> BytesObservable => _bytes;

    public async Task ConnectAsync(Uri uri, CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _life.Token);
        try
        {
            await _ws.ConnectAsync(uri, linked.Token).ConfigureAwait(false);
        }
        catch (Exception) when (!_life.IsCancellationRequested)
        {
            ConnectFailed = true;
            throw;
        }
        _ = Task.Run(ReceiveLoopAsync, CancellationToken.None);
    }

    public async Task DisconnectAsync(CancellationToken cancellationToken)
    {
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _life.Token);
            linked.CancelAfter(_closeTimeout);
            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, linked.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The socket is going away either way.
        }
    }

    public Task SendAsync(byte[] bytes, TransportMessageType type, bool endOfMessage, CancellationToken cancellationToken)
    {
        var kind = type == TransportMessageType.Binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text;
        return _ws.SendAsync(new ArraySegment<byte>(bytes), kind, endOfMessage, cancellationToken);
    }

    public void AddHeader(string key, string val) => _ws.Options.SetRequestHeader(key, val);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived or WebSocketState.CloseSent)
        {
            // A read cancelled under it throws through every layer of the socket: close it the polite way
            // first, so a server that answers ends the read with its close frame.
            _ = Task.Run(CloseThenReleaseAsync, CancellationToken.None);
            return;
        }
        Release();
    }

    private async Task CloseThenReleaseAsync()
    {
        try
        {
            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(_closeTimeout);
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, timeout.Token).ConfigureAwait(false);
            }
            await _receiveEnded.Task.WaitAsync(_closeTimeout).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        catch (Exception)
        {
            // Released below either way.
        }
        Release();
    }

    private void Release()
    {
        try
        {
            _life.Cancel();
            _ws.Abort();
            _ws.Dispose();
        }
        catch (Exception)
        {
            // Nothing left to release.
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[ChunkSize];
        using var message = new MemoryStream();
        string reason = "transport close";
        long cost = 0;
        try
        {
            while (true)
            {
                var result = await _ws.ReceiveAsync(buffer.AsMemory(), _life.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                cost += Math.Max(result.Count, MinFrameCost);
                if (cost > _maxMessageBytes)
                {
                    // Nothing of it is kept or handed on; the connection is dropped and retried like any other.
                    reason = MessageTooLarge;
                    _ws.Abort();
                    break;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                if (result.MessageType == WebSocketMessageType.Text)
                    DeliverText(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                else
                    DeliverBytes(message.ToArray());
                message.SetLength(0);
                if (message.Capacity > ChunkSize * 16)
                    message.Capacity = ChunkSize;
                cost = 0;
            }
        }
        catch (Exception)
        {
            reason = "transport error";
        }
        finally
        {
            _receiveEnded.TrySetResult();
        }

        if (Volatile.Read(ref _disposed) != 0)
            return;
        _onLost(reason);
        try
        {
            _text.OnError(new WebSocketException(reason));
        }
        catch (Exception)
        {
            // The package's reaction to a lost socket is its own business.
        }
    }

    private void DeliverText(string text)
    {
        _onFrame(text);
        try
        {
            _text.OnNext(text);
        }
        catch (Exception)
        {
            // A packet the package cannot read must not end the connection.
        }
    }

    private void DeliverBytes(byte[] bytes)
    {
        try
        {
            _bytes.OnNext(bytes);
        }
        catch (Exception)
        {
            // As above.
        }
    }
}
