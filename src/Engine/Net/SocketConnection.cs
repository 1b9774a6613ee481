using System.Diagnostics;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Engine.Net;

/// <summary>
/// One connection attempt: one package client, used once and thrown away. The package's own
/// reconnection is off; <see cref="SocketClient"/> decides whether and when to try again.
/// </summary>
internal sealed class SocketConnection
{
    private const int Connecting = 0;
    private const int Open = 1;
    private const int Closed = 2;

    private readonly SocketClient _owner;
    private readonly SocketOptions _options;
    private readonly Uri _serverUri;
    private readonly JsonElement? _auth;
    private readonly bool _pollingOnly;
    private readonly List<ObservedWebSocket> _sockets = [];
    private readonly TaskCompletionSource<string?> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<string> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _life = new();
    private readonly object _gate = new();
    private Task _sendTail = Task.CompletedTask;

    // Made once the server's port accepts: a refused attempt never reaches the package.
    private SocketIO? _io;
    private HttpClient? _http;
    private bool _released;
    private int _state = Connecting;
    private long _lastTraffic = Stopwatch.GetTimestamp();
    private long _serverSilenceLimitMs;

    /// <param name="pollingOnly">Stay on long polling even when the server offers an upgrade.</param>
    public SocketConnection(SocketClient owner, Uri serverUri, SocketOptions options, JsonElement? auth, int attempt, bool pollingOnly)
    {
        _owner = owner;
        _serverUri = serverUri;
        _options = options;
        _auth = auth;
        _pollingOnly = pollingOnly;
        Attempt = attempt;
    }

    /// <summary>0 for the first attempt, then the retry's number.</summary>
    public int Attempt { get; }

    public bool IsOpen => Volatile.Read(ref _state) == Open;

    /// <summary>The attempt failed because no WebSocket could be opened (a network that blocks them).</summary>
    public bool WebSocketRefused
    {
        get
        {
            lock (_gate)
                return _sockets.Count > 0 && _sockets.TrueForAll(s => s.ConnectFailed);
        }
    }

    private long MaxMessageBytes => _options.MaxMessageBytes > 0 ? _options.MaxMessageBytes : SocketOptions.DefaultMaxMessageBytes;

    /// <summary>Connects; null once the server answered the Socket.IO connect, else why not. Never throws.</summary>
    public async Task<string?> OpenAsync(CancellationToken cancellationToken)
    {
        Touch();
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var timeout = Positive(_options.ConnectionTimeout);
        if (timeout is not null)
            deadline.CancelAfter(timeout.Value);
        using (deadline.Token.Register(() => Fail(cancellationToken.IsCancellationRequested
                   ? "connecting was cancelled"
                   : $"no Socket.IO handshake within {timeout!.Value.TotalSeconds:0.###} s")))
        {
            // A server that is down refuses every attempt for as long as it stays down; the package
            // would throw that through every frame of its connect, each time.
            string? refused = await RefusedAsync(deadline.Token).ConfigureAwait(false);
            if (refused is not null)
                Fail(refused);
            SocketIO? io = null;
            lock (_gate)
            {
                if (Volatile.Read(ref _state) == Connecting && !_released)
                    io = _io = CreatePackageClient();
            }
            if (io is not null)
            {
                var connect = Task.Run(() => io.ConnectAsync(), CancellationToken.None);
                _ = connect.ContinueWith(t => Fail(t.IsCanceled ? "the transport did not connect in time" : Describe(t.Exception)),
                    CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion, TaskScheduler.Default);
            }
            return await _opened.Task.ConfigureAwait(false);
        }
    }

    /// <summary>Waits until the open connection ends, or until cancelled ("io client disconnect"); the reason.</summary>
    public async Task<string> WaitClosedAsync(CancellationToken cancellationToken)
    {
        // If the connection has already ended, Lose does nothing and the first reason stands.
        using (cancellationToken.Register(() => Lose("io client disconnect")))
            return await _closed.Task.ConfigureAwait(false);
    }

    /// <summary>Queues an emit behind the earlier ones; false when the connection is not open.</summary>
    public bool Emit(string eventName, JsonElement? argument)
    {
        if (!IsOpen)
            return false;
        lock (_gate)
        {
            // Unwrap makes the next emit wait until this send has finished, not merely started,
            // which keeps the order. SendAsync catches its own exceptions, so a failed emit does
            // not stop those behind it.
            _sendTail = _sendTail.ContinueWith(_ => SendAsync(eventName, argument), CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default).Unwrap();
        }
        return true;
    }

    /// <summary>
    /// Ends the connection and releases the package client and its sockets, saying goodbye first when
    /// asked, bounded by the disconnect time-out. Never throws; safe to repeat.
    /// </summary>
    public async Task CloseAsync(bool graceful)
    {
        bool wasOpen = IsOpen;
        Lose("io client disconnect");
        lock (_gate)
        {
            if (_released)
                return;
            _released = true;
        }
        var io = _io;
        var grace = Positive(_options.DisconnectTimeout);
        if (graceful && wasOpen && grace is not null && io is not null)
        {
            try
            {
                await Task.Run(() => io.DisconnectAsync()).WaitAsync(grace.Value).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // Going away regardless.
            }
        }
        try
        {
            io?.Dispose();
        }
        catch (Exception)
        {
            // The package throws here when it never got as far as a transport.
        }
        ObservedWebSocket[] sockets;
        lock (_gate)
            sockets = [.. _sockets];
        foreach (var socket in sockets)
            socket.Dispose();
        _http?.Dispose();
    }

    private SocketIO CreatePackageClient()
    {
        bool polling = _options.Transport == SocketTransport.PollingWithUpgrade;
        var packageOptions = new SocketIOOptions
        {
            Path = string.IsNullOrEmpty(_options.Path) ? "/socket.io" : _options.Path,
            EIO = SocketOptions.EngineIoVersion,
            Reconnection = false,
            ConnectionTimeout = Positive(_options.ConnectionTimeout) ?? Timeout.InfiniteTimeSpan,
            Transport = polling ? TransportProtocol.Polling : TransportProtocol.WebSocket,
            AutoUpgrade = polling && !_pollingOnly,
            Query = EscapedQuery(_options.Query),
        };
        if (_auth is not null)
            packageOptions.Auth = _auth.Value;
        var io = new SocketIO(_serverUri, packageOptions) { ClientWebSocketProvider = CreateSocket };
        if (polling)
        {
            _http = new HttpClient(new CappedContentHandler(MaxMessageBytes, () => TooLarge("polling reply")));
            io.HttpClient = _http;
        }
        io.OnConnected += (_, _) => HandleConnected();
        io.OnDisconnected += (_, reason) => Lose(string.IsNullOrEmpty(reason) ? "transport close" : reason);
        io.OnError += (_, text) => HandlePackageError(text);
        io.OnPing += (_, _) => Touch();
        io.OnPong += (_, _) => Touch();
        io.OnAny(HandleEvent);
        return io;
    }

    /// <summary>
    /// Null when the server's port accepts a connection (or a proxy stands between), else the failure
    /// in the words the package's own connect would have used.
    /// </summary>
    private async Task<string?> RefusedAsync(CancellationToken cancellationToken)
    {
        var target = new UriBuilder(_serverUri) { Scheme = _serverUri.Scheme is "wss" or "https" ? "https" : "http", Port = _serverUri.Port }.Uri;
        if (!HttpClient.DefaultProxy.IsBypassed(target))
            return null;
        var error = await TcpProbe.ConnectAsync(_serverUri.DnsSafeHost, _serverUri.Port, cancellationToken).ConfigureAwait(false);
        if (error is SocketError.Success || cancellationToken.IsCancellationRequested)
            return null;
        string text = $"{TcpProbe.Describe(error)} ({_serverUri.Host}:{_serverUri.Port})";
        return _options.Transport == SocketTransport.WebSocket ? $"Unable to connect to the remote server ({text})" : text;
    }

    private IClientWebSocket CreateSocket()
    {
        var socket = new ObservedWebSocket(HandleFrame, reason =>
        {
            if (reason == ObservedWebSocket.MessageTooLarge)
                TooLarge("WebSocket message");
            else
                Lose(reason);
        }, MaxMessageBytes);
        lock (_gate)
        {
            if (!_released)
            {
                _sockets.Add(socket);
                return socket;
            }
        }
        // Asked for after release: hand over a dead socket so nothing outlives the connection.
        socket.Dispose();
        return socket;
    }

    private void HandleConnected()
    {
        // A handshake that arrives after the deadline or a loss is ignored.
        if (Interlocked.CompareExchange(ref _state, Open, Connecting) != Connecting)
            return;
        Touch();
        // Called before _opened is completed, so Connected is raised before the client's
        // ConnectAsync reports success.
        _owner.HandleOpened(this);
        _opened.TrySetResult(null);
        // Started only now, because until the handshake the connection deadline bounds the wait.
        _ = Task.Run(WatchdogAsync);
    }

    /// <summary>
    /// Ends an attempt that is still connecting. Unlike Lose it leaves an open connection alone, so
    /// a deadline or connect error that comes late does no harm.
    /// </summary>
    private void Fail(string why)
    {
        if (Interlocked.CompareExchange(ref _state, Closed, Connecting) != Connecting)
            return;
        _life.Cancel();
        _opened.TrySetResult(why);
        _closed.TrySetResult(why);
    }

    private void Lose(string reason)
    {
        // Closes from either earlier state, and the old value shows which it was. The first reason
        // wins: after "ping timeout", a "transport close" from the dying socket changes nothing.
        int previous = Interlocked.Exchange(ref _state, Closed);
        if (previous == Closed)
            return;
        _life.Cancel();
        if (previous == Connecting)
        {
            _opened.TrySetResult($"connection lost before the Socket.IO handshake ({reason})");
        }
        else
        {
            // Comes before _closed is completed, so IsConnected is already false when the loop
            // raises Disconnected.
            _owner.HandleLost(this);
        }
        _closed.TrySetResult(reason);
    }

    private void TooLarge(string what)
    {
        _owner.HandleError(this, $"{what} over {MaxMessageBytes} bytes: connection dropped");
        Lose(ObservedWebSocket.MessageTooLarge);
    }

    private void HandlePackageError(string text)
    {
        // While connecting, an error ends the attempt; once open it is only reported and the
        // connection stays up. After closing it is dropped.
        if (Volatile.Read(ref _state) == Connecting)
            Fail($"the server refused the connection: {text}");
        else if (IsOpen)
            _owner.HandleError(this, $"server error: {text}");
    }

    private void HandleEvent(string eventName, SocketIOResponse response)
    {
        if (!IsOpen)
            return;
        Touch();
        // Only the first argument is passed on, as raw JSON, so a string keeps its quotes. An
        // event without arguments gives an empty string.
        string raw = response.Count > 0 ? response.GetValue(0).GetRawText() : string.Empty;
        _owner.HandleEvent(this, eventName, raw);
    }

    private void HandleFrame(string text)
    {
        Touch();
        // Engine.IO open packet: 0{"sid":..,"pingInterval":25000,"pingTimeout":20000,..}
        if (text.Length < 2 || text[0] != '0' || Volatile.Read(ref _serverSilenceLimitMs) != 0)
            return;
        var open = Json.ParseNode(text[1..]);
        long? interval = open.GetLong("pingInterval");
        long? timeout = open.GetLong("pingTimeout");
        // The example above gives 25000 + 20000 = 45000 ms. A missing or malformed value is null,
        // which fails the comparison, so the limit stays 0 and the watchdog uses the options.
        if (interval > 0 && timeout > 0)
            Volatile.Write(ref _serverSilenceLimitMs, interval.Value + timeout.Value);
    }

    /// <summary>
    /// Written by callbacks and read by the watchdog on another thread without a lock, hence
    /// Volatile.
    /// </summary>
    private void Touch() => Volatile.Write(ref _lastTraffic, Stopwatch.GetTimestamp());

    // The server pings every pingInterval and allows pingTimeout for the answer; silence longer than
    // both means the connection is dead even though the socket looks open.
    private async Task WatchdogAsync()
    {
        var token = _life.Token;
        try
        {
            while (true)
            {
                long serverLimit = Volatile.Read(ref _serverSilenceLimitMs);
                var limit = serverLimit > 0
                    ? TimeSpan.FromMilliseconds(serverLimit)
                    : _options.PingInterval + _options.PingTimeout;
                if (limit <= TimeSpan.Zero)
                    return;
                var quiet = Stopwatch.GetElapsedTime(Volatile.Read(ref _lastTraffic));
                if (quiet >= limit)
                {
                    Lose("ping timeout");
                    return;
                }
                // The end of the connection is routine: it ends the wait without an exception.
                await Task.Delay(limit - quiet + TimeSpan.FromMilliseconds(10), token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                if (token.IsCancellationRequested)
                    return;
            }
        }
        catch (OperationCanceledException)
        {
            // Connection over.
        }
    }

    private async Task SendAsync(string eventName, JsonElement? argument)
    {
        var token = _life.Token;
        try
        {
            token.ThrowIfCancellationRequested();
            if (argument is null)
                await _io!.EmitAsync(eventName, token, Array.Empty<object>()).ConfigureAwait(false);
            else
                await _io!.EmitAsync(eventName, token, argument.Value).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            string why = token.IsCancellationRequested ? "the connection closed" : ex.Message;
            _owner.HandleError(this, $"emit '{eventName}' failed: {why}");
        }
    }

    /// <summary>
    /// Turns zero and negative times into null, which OpenAsync takes as no deadline.
    /// </summary>
    private static TimeSpan? Positive(TimeSpan value) => value > TimeSpan.Zero ? value : null;

    /// <summary>
    /// Percent-encodes keys and values, so "a b&amp;c" becomes "a%20b%26c". A null value is sent as
    /// an empty one.
    /// </summary>
    private static List<KeyValuePair<string, string>>? EscapedQuery(IReadOnlyDictionary<string, string>? query) =>
        query is null or { Count: 0 }
            ? null
            : query.Select(p => KeyValuePair.Create(Uri.EscapeDataString(p.Key), Uri.EscapeDataString(p.Value ?? ""))).ToList();

    /// <summary>
    /// Unwraps the aggregate to its cause and adds the inner message in brackets, unless the text
    /// already contains it.
    /// </summary>
    private static string Describe(AggregateException? error)
    {
        var ex = error?.GetBaseException();
        if (ex is null)
            return "connection failed";
        string text = ex.Message;
        if (ex.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += " (" + inner.Message + ")";
        return text;
    }
}
