/*
 * Runs one background loop per connect call that opens a connection, waits for it to end, closes
 * it and, where the options allow, tries again after a delay. ConnectAsync starts that loop
 * (RunAsync) and DisconnectAsync or Dispose cancels its token, which is what ends the waits inside
 * it. Each pass makes a new SocketConnection that is handed this client, and the internal Handle
 * methods take the connection they concern, so news from a replaced one can be told apart. Emit
 * sends through whichever connection is current. The lock covers the run, its loop task and the
 * current connection, and events are raised outside it.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine.Net;

/// <summary>
/// Socket.IO client over the SocketIOClient package that owns its connection policy: every attempt
/// uses a fresh package client with the package's reconnection off; this class applies the retry
/// delay, backoff, jitter and attempt limit, counts the connection time-out up to the Socket.IO
/// handshake, and drops a connection whose server has gone silent for longer than the Engine.IO
/// ping interval plus ping time-out. See <see cref="ISocketClient"/> for the threading rules.
/// </summary>
public sealed class SocketClient : ISocketClient
{
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<string, Action<string>[]> _handlers = new(StringComparer.Ordinal);
    private readonly JsonElement? _auth;
    /// <summary>
    /// Non-null while a loop is running. It also serves as the loop's identity when RunAsync clears
    /// the shared state at its end.
    /// </summary>
    private CancellationTokenSource? _run;
    private Task _loop = Task.CompletedTask;
    private TaskCompletionSource<bool>? _firstOutcome;
    /// <summary>
    /// The connection of the latest attempt, set before it has opened, so a non-null value does not
    /// mean connected.
    /// </summary>
    private SocketConnection? _current;
    /// <summary>
    /// Written under the lock but volatile, because IsConnected reads it without taking the lock.
    /// </summary>
    private volatile bool _connected;
    private volatile bool _disposed;

    // Set once an upgrade could not open a WebSocket: later attempts stay on long polling.
    private volatile bool _pollingOnly;

    /// <exception cref="ArgumentException">The address is not an absolute http(s) or ws(s) URI, or the auth payload cannot be serialised.</exception>
    public SocketClient(Uri serverUri, SocketOptions options)
    {
        ArgumentNullException.ThrowIfNull(serverUri);
        ArgumentNullException.ThrowIfNull(options);
        // IsAbsoluteUri has to be tested first, since Scheme throws on a relative Uri.
        if (!serverUri.IsAbsoluteUri || serverUri.Scheme is not ("http" or "https" or "ws" or "wss"))
            throw new ArgumentException("Socket server address must be an absolute http, https, ws or wss URI.", nameof(serverUri));
        ServerUri = serverUri;
        Options = options;
        try
        {
            // Serialised once, so bad auth fails here rather than in the background loop, and
            // every attempt sends the same snapshot even if the caller changes the object later.
            // The runtime type is used because the declared type may carry none of the members.
            _auth = options.Auth switch
            {
                null => null,
                JsonElement element => element,
                var value => JsonSerializer.SerializeToElement(value, value.GetType(), Json.Options),
            };
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new ArgumentException("The auth payload cannot be serialised: " + ex.Message, nameof(options));
        }
    }

    public Uri ServerUri { get; }

    public SocketOptions Options { get; }

    public bool IsConnected => _connected;

    public event Action? Connected;

    public event Action<string>? Disconnected;

    public event Action<int>? Reconnected;

    public event Action<int>? ReconnectAttempt;

    public event Action<string>? Error;

    public void On(string eventName, Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        // The array is replaced, never changed in place, so HandleEvent can walk its copy while
        // handlers are added or removed; a handler added during an event first sees the next one.
        // Adding the same handler twice makes it run twice.
        _handlers.AddOrUpdate(eventName, _ => [handler], (_, existing) => [.. existing, handler]);
    }

    public void Off(string eventName) => _handlers.TryRemove(eventName, out _);

    public Task<bool> ConnectAsync()
    {
        lock (_gate)
        {
            if (_disposed)
                return Task.FromResult(false);
            if (_run is not null)
                return _connected ? Task.FromResult(true) : _firstOutcome!.Task;
            var run = new CancellationTokenSource();
            // Without asynchronous continuations, the awaiting caller's code could run inside
            // TrySetResult and hold up the loop.
            var outcome = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            _run = run;
            _firstOutcome = outcome;
            _loop = Task.Run(() => RunAsync(run, outcome));
            return outcome.Task;
        }
    }

    public bool Emit(string eventName, object? payload = null)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            RaiseError("emit refused: no event name");
            return false;
        }
        SocketConnection? connection;
        lock (_gate)
            connection = _current;
        if (connection is null || !connection.IsOpen)
        {
            RaiseError($"emit '{eventName}' refused: not connected");
            return false;
        }
        JsonElement? argument = null;
        if (payload is not null)
        {
            try
            {
                argument = payload as JsonElement? ?? JsonSerializer.SerializeToElement(payload, payload.GetType(), Json.Options);
            }
            catch (Exception ex)
            {
                RaiseError($"emit '{eventName}' refused: the payload cannot be serialised ({ex.Message})");
                return false;
            }
        }
        // The connection can close between the check above and this call, so its own answer
        // decides the result.
        if (connection.Emit(eventName, argument))
            return true;
        RaiseError($"emit '{eventName}' refused: not connected");
        return false;
    }

    public async Task DisconnectAsync()
    {
        CancellationTokenSource? run;
        Task loop;
        lock (_gate)
        {
            run = _run;
            loop = _loop;
        }
        // Null when no loop was started or the last one has already ended.
        if (run is null)
            return;
        try
        {
            // Cancellation callbacks tear sockets down; keep that off the caller's (main) thread.
            await Task.Run(run.Cancel).ConfigureAwait(false);
            // The loop's own closing gets one second beyond the option: with a DisconnectTimeout
            // of 2 s, this gives up after 3 s, and the time-out exception is swallowed below.
            await loop.WaitAsync(Options.DisconnectTimeout + TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Bounded and silent by contract; the loop finishes on its own.
        }
    }

    /// <summary>Stops everything in the background and returns at once; no event is raised afterwards.</summary>
    public void Dispose()
    {
        CancellationTokenSource? run;
        lock (_gate)
        {
            if (_disposed)
                return;
            // Set under the same lock ConnectAsync takes, so a concurrent call either sees the
            // flag and starts nothing, or has stored its run in time to be cancelled here.
            _disposed = true;
            run = _run;
        }
        _handlers.Clear();
        if (run is not null)
            _ = Task.Run(run.Cancel);
    }

    internal void HandleOpened(SocketConnection connection)
    {
        lock (_gate)
        {
            // A connection that has been replaced, or whose loop has ended, must not mark the
            // client as connected.
            if (connection != _current)
                return;
            _connected = true;
        }
        Raise(Connected);
        if (connection.Attempt > 0)
            Raise(Reconnected, connection.Attempt);
    }

    internal void HandleLost(SocketConnection connection)
    {
        // Only the flag changes here. Disconnected is raised by RunAsync once the closing has
        // finished.
        lock (_gate)
        {
            if (connection == _current)
                _connected = false;
        }
    }

    internal void HandleEvent(SocketConnection connection, string eventName, string rawPayload)
    {
        if (_disposed || !_handlers.TryGetValue(eventName, out var handlers))
            return;
        // Each handler has its own try, so one that throws does not keep the event from the rest.
        foreach (var handler in handlers)
        {
            try
            {
                handler(rawPayload);
            }
            catch (Exception ex)
            {
                RaiseError($"handler of '{eventName}' failed: {ex.Message}");
            }
        }
    }

    internal void HandleError(SocketConnection connection, string text) => RaiseError(text);

    private async Task RunAsync(CancellationTokenSource run, TaskCompletionSource<bool> firstOutcome)
    {
        var token = run.Token;
        int attempt = 0;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (attempt > 0)
                    Raise(ReconnectAttempt, attempt);
                var connection = new SocketConnection(this, ServerUri, Options, _auth, attempt, _pollingOnly);
                lock (_gate)
                    _current = connection;
                string? failure = await connection.OpenAsync(token).ConfigureAwait(false);
                if (failure is null)
                {
                    firstOutcome.TrySetResult(true);
                    string reason = await connection.WaitClosedAsync(token).ConfigureAwait(false);
                    bool byUs = token.IsCancellationRequested;
                    await connection.CloseAsync(graceful: byUs).ConfigureAwait(false);
                    Raise(Disconnected, reason);
                    if (byUs || !Options.Reconnection)
                        break;
                    // A connection that had opened starts the count afresh, so the next try is
                    // retry 1 with the shortest delay.
                    attempt = 1;
                }
                else
                {
                    bool blocked = connection.WebSocketRefused;
                    // Not awaited, so tearing down a failed attempt does not delay the next one.
                    _ = connection.CloseAsync(graceful: false);
                    if (token.IsCancellationRequested)
                        break;
                    // This switch happens at most once per client. It skips the delay, leaves the
                    // attempt number unchanged and does not settle the first outcome, so
                    // ConnectAsync's task goes on to cover the polling attempt.
                    if (blocked && Options.Transport == SocketTransport.PollingWithUpgrade && !_pollingOnly)
                    {
                        // The server offered a WebSocket the network would not carry: go on over polling at once.
                        _pollingOnly = true;
                        RaiseError($"no WebSocket to {ServerUri} ({failure}); staying on long polling");
                        continue;
                    }
                    RaiseError($"connecting to {ServerUri} failed: {failure}");
                    firstOutcome.TrySetResult(false);
                    if (!Options.Reconnection)
                        break;
                    attempt++;
                }
                // With a limit of 3, the first connect and retries 1 to 3 may fail; the last
                // failure makes the number 4 and ends the loop. A limit of 0 allows no retry.
                if (attempt > Options.ReconnectionAttempts)
                {
                    RaiseError($"gave up after {Options.ReconnectionAttempts} reconnection attempts");
                    break;
                }
                // For a base of 1000 ms, retry 3 starts from 4000 ms. A randomization of 0.5 with
                // a jitter sample of 0.5 shifts that by 1000, giving 3000 or 5000 ms, and a
                // maximum of 4500 would cut the latter to 4500.
                await Task.Delay(ReconnectBackoff.Delay(attempt, Options, Random.Shared), token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // Disconnect or dispose during a retry delay.
        }
        catch (Exception ex)
        {
            RaiseError("socket connection loop failed: " + ex.Message);
        }
        finally
        {
            lock (_gate)
            {
                if (_run == run)
                {
                    _run = null;
                    _current = null;
                    _connected = false;
                }
            }
            // Has an effect only if the loop ended before any attempt settled the outcome, such as
            // a cancel while opening; otherwise the caller would wait forever.
            firstOutcome.TrySetResult(false);
        }
    }

    /// <summary>
    /// Failures of an Error handler end here, because Raise reports through this method and passing
    /// them on could loop.
    /// </summary>
    private void RaiseError(string text)
    {
        var handler = Error;
        if (handler is null || _disposed)
            return;
        try
        {
            handler(text);
        }
        catch (Exception)
        {
            // An error handler that fails has nobody left to tell.
        }
    }

    private void Raise(Action? handler)
    {
        if (handler is null || _disposed)
            return;
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            RaiseError("event handler failed: " + ex.Message);
        }
    }

    private void Raise<T>(Action<T>? handler, T value)
    {
        if (handler is null || _disposed)
            return;
        try
        {
            handler(value);
        }
        catch (Exception ex)
        {
            RaiseError("event handler failed: " + ex.Message);
        }
    }
}
