namespace Engine.Net.Testing;

/// <summary>
/// An <see cref="ISocketClient"/> driven by the test. Unlike the real client it raises everything on
/// the test's thread, at once. It refuses emits while not connected, like the real one.
/// </summary>
public sealed class FakeSocketClient : ISocketClient
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<Action<string>>> _handlers = new(StringComparer.Ordinal);
    private readonly List<(string Name, string? Json)> _emitted = [];
    private TaskCompletionSource<bool>? _pendingConnect;

    public FakeSocketClient(Uri serverUri, SocketOptions options)
    {
        ServerUri = serverUri;
        Options = options;
    }

    public Uri ServerUri { get; }

    public SocketOptions Options { get; }

    public bool IsConnected { get; private set; }

    public bool IsDisposed { get; private set; }

    public int ConnectCalls { get; private set; }

    public int DisconnectCalls { get; private set; }

    /// <summary>Accepted emits in order: the event name and the payload's JSON (null when sent without one).</summary>
    public IReadOnlyList<(string Name, string? Json)> Emitted
    {
        get
        {
            lock (_gate)
                return [.. _emitted];
        }
    }

    /// <summary>The event names that currently have a handler.</summary>
    public IReadOnlyCollection<string> ListenedEvents
    {
        get
        {
            lock (_gate)
                return [.. _handlers.Keys];
        }
    }

    public event Action? Connected;

    public event Action<string>? Disconnected;

    public event Action<int>? Reconnected;

    public event Action<int>? ReconnectAttempt;

    public event Action<string>? Error;

    public void On(string eventName, Action<string> handler)
    {
        lock (_gate)
        {
            if (!_handlers.TryGetValue(eventName, out var list))
                _handlers[eventName] = list = [];
            list.Add(handler);
        }
    }

    public void Off(string eventName)
    {
        lock (_gate)
            _handlers.Remove(eventName);
    }

    /// <summary>Counts the call; the task ends at the next <see cref="SimulateConnect"/> (true) or <see cref="SimulateConnectFailure"/> (false).</summary>
    public Task<bool> ConnectAsync()
    {
        lock (_gate)
        {
            ConnectCalls++;
            if (IsDisposed)
                return Task.FromResult(false);
            if (IsConnected)
                return Task.FromResult(true);
            _pendingConnect ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            return _pendingConnect.Task;
        }
    }

    public bool Emit(string eventName, object? payload = null)
    {
        if (!IsConnected || IsDisposed)
        {
            Raise(Error, $"emit '{eventName}' refused: not connected");
            return false;
        }
        string? json;
        try
        {
            json = payload is null ? null : Json.Serialize(payload);
        }
        catch (Exception ex)
        {
            Raise(Error, $"emit '{eventName}' refused: the payload cannot be serialised ({ex.Message})");
            return false;
        }
        lock (_gate)
            _emitted.Add((eventName, json));
        return true;
    }

    public Task DisconnectAsync()
    {
        DisconnectCalls++;
        if (IsConnected)
        {
            IsConnected = false;
            Raise(Disconnected, "io client disconnect");
        }
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        IsDisposed = true;
        IsConnected = false;
        CompleteConnect(false);
    }

    /// <summary>Delivers a server event to the handlers (whether or not "connected").</summary>
    public void Push(string eventName, string json = "")
    {
        Action<string>[] handlers;
        lock (_gate)
            handlers = _handlers.TryGetValue(eventName, out var list) ? [.. list] : [];
        foreach (var handler in handlers)
            handler(json);
    }

    public void SimulateConnect()
    {
        if (IsDisposed)
            return;
        IsConnected = true;
        Raise(Connected);
        CompleteConnect(true);
    }

    /// <summary>A failed attempt: raises <see cref="Error"/> and ends a pending connect with false.</summary>
    public void SimulateConnectFailure(string error = "connection refused")
    {
        Raise(Error, error);
        CompleteConnect(false);
    }

    public void SimulateDisconnect(string reason = "transport close")
    {
        IsConnected = false;
        Raise(Disconnected, reason);
    }

    /// <summary>A successful retry, raised as the real client does: attempt, connected, reconnected.</summary>
    public void SimulateReconnect(int attempt = 1)
    {
        if (IsDisposed)
            return;
        Raise(ReconnectAttempt, attempt);
        IsConnected = true;
        Raise(Connected);
        Raise(Reconnected, attempt);
        CompleteConnect(true);
    }

    public void SimulateError(string text) => Raise(Error, text);

    private void CompleteConnect(bool connected)
    {
        TaskCompletionSource<bool>? pending;
        lock (_gate)
        {
            pending = _pendingConnect;
            _pendingConnect = null;
        }
        pending?.TrySetResult(connected);
    }

    private void Raise(Action? handler)
    {
        if (!IsDisposed)
            handler?.Invoke();
    }

    private void Raise<T>(Action<T>? handler, T value)
    {
        if (!IsDisposed)
            handler?.Invoke(value);
    }
}
