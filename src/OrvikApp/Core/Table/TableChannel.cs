using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using Engine.Threading;

namespace OrvikApp.Core;

/// <summary>
/// A table's own Socket.IO channel, under its mode's event prefix. Handlers run on the network thread:
/// they parse and queue; the queued work runs on the main loop, once per frame, in the order the server
/// sent it. A drop shows the loading overlay and forgets the money figures; after the reconnect the
/// table reads them again before the game may play on by itself.
/// </summary>
public sealed class TableChannel : Behaviour
{
    public const string ForceLogoutEvent = "device-forceLogout";
    public const int ReconnectionAttempts = 9999;

    private readonly MainThreadQueue _mainThreadActions = new();
    private readonly List<(string Name, Action<string> Handler)> _handlers = [];
    private ITableSession? _session;
    private GameRoute? _route;
    private TableHud? _hud;
    private TableCalls? _calls;
    private ITableGame? _game;
    private ISocketClientFactory? _socketFactory;
    private Action<string> _sessionLog = GameLog.Log;
    private ISocketClient? _socket;
    private volatile bool _closing;
    private bool _hadConnection;
    private bool _awaitingResync;

    /// <summary>How the channel reaches the server; a game that needs long polling first sets it before the table opens.</summary>
    public SocketTransport Transport { get; set; } = SocketTransport.WebSocket;

    /// <summary>The mode's event prefix.</summary>
    public string Prefix => _route?.EventStartPoint ?? "";
    public ISocketClient? Client => _socket;
    public bool IsConnected => _socket?.IsConnected ?? false;

    /// <summary>The channel (re)connected: raised on the main loop, before the table reads the money again.</summary>
    public event Action? Connected;

    /// <summary>The connection was lost (not our own disconnect): raised on the main loop with the reason.</summary>
    public event Action<string>? Dropped;

    /// <summary>True from a drop until the balance and winnings have been read again after the reconnect.</summary>
    public bool IsCatchingUp => _awaitingResync || (_hadConnection && !IsConnected);

    internal void Wire(ITableSession session, GameRoute route, TableHud hud, TableCalls calls, ITableGame game,
        ISocketClientFactory? socketFactory, Action<string> sessionLog)
    {
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _route = route ?? throw new ArgumentNullException(nameof(route));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _socketFactory = socketFactory;
        _sessionLog = sessionLog ?? throw new ArgumentNullException(nameof(sessionLog));
        _calls.Synced += OnSynced;
    }

    // ---- registration (before the first frame) ----

    /// <summary>
    /// Handles the game event prefix + <paramref name="name"/>: parsed on the network thread by
    /// <paramref name="parse"/>, applied on the main loop. A payload that does not parse is logged
    /// ("label Parse Error: ...") and changes nothing.
    /// </summary>
    public void On<T>(string name, string label, Func<string, T> parse, Action<T> effect) where T : class
    {
        OnRaw(name, json =>
        {
            T data;
            try
            {
                data = parse(json);
            }
            catch (Exception e)
            {
                Log.Error(label + " Parse Error: " + e.Message);
                return;
            }
            Post(() => effect(data));
        });
    }

    /// <summary>Handles prefix + <paramref name="name"/> with the raw text, on the network thread (parse and <see cref="Post"/> only).</summary>
    public void OnRaw(string name, Action<string> onNetworkThread)
    {
        if (_socket is not null) throw new InvalidOperationException("events are registered before the channel starts");
        _handlers.Add((name, onNetworkThread));
    }

    /// <summary>Queues work for the main loop (from any thread).</summary>
    public void Post(Action action)
    {
        if (!_closing) _mainThreadActions.Enqueue(action);
    }

    /// <summary>Sends prefix + <paramref name="name"/>; false when not connected (no answer will come).</summary>
    public bool Emit(string name, object? payload = null)
    {
        var client = _socket;
        return client is { IsConnected: true } && client.Emit(Prefix + name, payload);
    }

    // ---- lifecycle ----

    protected override void Start()
    {
        var session = _session ?? throw new InvalidOperationException("the table channel was not wired by its table");
        if (!Uri.TryCreate(session.Url, UriKind.Absolute, out var server))
        {
            Log.Error("Connection failed: no valid server address");
            return;
        }

        var options = new SocketOptions
        {
            Transport = Transport,
            Reconnection = true,
            ReconnectionAttempts = ReconnectionAttempts,
            ReconnectionDelay = TimeSpan.FromMilliseconds(2000),
            // A guest watches the rounds without an account: no auth at all, not an empty token.
            Auth = string.IsNullOrEmpty(session.Token) ? null : SocketOptions.TokenAuth(session.Token),
        };
        try
        {
            _socket = (_socketFactory ?? SocketClientFactory.Current).Create(server, options);
        }
        catch (Exception e)
        {
            Log.Error("Connection failed: " + e.Message);
            return;
        }

        _socket.Connected += OnConnected;
        _socket.Disconnected += OnDisconnected;
        _socket.Reconnected += attempt => Log.Info("Reconnected to Socket.IO server after attempt " + attempt.ToString(CultureInfo.InvariantCulture));
        _socket.Error += text => Log.Error("Socket.IO Error: " + text);
        _socket.On(ForceLogoutEvent, OnForceLogoutRaw);
        _socket.On(Prefix + "welcome", _ => Post(() => _hud?.ShowLoading(false)));
        foreach (var (name, handler) in _handlers) _socket.On(Prefix + name, handler);
        _ = ConnectAsync("Connection failed: ");
    }

    protected override void Update() => _mainThreadActions.Drain();

    protected override void OnDestroy()
    {
        if (_calls is not null) _calls.Synced -= OnSynced;
        Close();
    }

    protected override void OnApplicationQuit() => Close();

    private void Close()
    {
        if (_closing) return;
        _closing = true;
        _mainThreadActions.Clear();
        var client = _socket;
        _socket = null;
        if (client is null) return;
        _ = CloseAsync(client);
    }

    private static async Task CloseAsync(ISocketClient client)
    {
        try
        {
            if (client.IsConnected) await client.DisconnectAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Leaving the scene: nothing to report to anyone.
        }
        try
        {
            client.Dispose();
        }
        catch (Exception)
        {
            // As above.
        }
    }

    private async Task ConnectAsync(string failurePrefix)
    {
        var client = _socket;
        if (client is null) return;
        try
        {
            if (!await client.ConnectAsync()) Log.Error(failurePrefix + "first attempt did not connect");
        }
        catch (Exception e)
        {
            Log.Error(failurePrefix + e.Message);
        }
    }

    public void Connect()
    {
        if (_socket is null || _socket.IsConnected) return;
        _ = ConnectAsync("Manual connection failed: ");
    }

    public void Disconnect()
    {
        var client = _socket;
        if (client is null || !client.IsConnected) return;
        _ = DisconnectQuietly(client);
    }

    private static async Task DisconnectQuietly(ISocketClient client)
    {
        try
        {
            await client.DisconnectAsync();
        }
        catch (Exception e)
        {
            Log.Warning("Manual disconnect error: " + e.Message);
        }
    }

    // ---- network thread ----

    private void OnConnected()
    {
        Log.Info("Connected to Socket.IO server!");
        _sessionLog("SOCKET connected");
        Post(OnConnectedMain);
    }

    private void OnDisconnected(string reason)
    {
        Log.Info("Disconnected from Socket.IO server: " + reason);
        // Our own disconnect (leaving the scene) is not a lost connection.
        if (_closing || reason == "io client disconnect") return;
        _sessionLog("SOCKET disconnected: " + reason);
        Post(() =>
        {
            _hud?.ShowLoading(true);
            _calls?.MarkUnsynced();
            Dropped?.Invoke(reason);
            Log.Info("Attempting auto reconnect...");
            _ = ConnectAsync("Connection failed: ");
        });
    }


    private void OnForceLogoutRaw(string json)
    {
        Log.Info("[TableChannel] " + ForceLogoutEvent + " " + json);
        if (!BackendJson.TryParse<ForceLogoutData>(json, out var data, out string error))
        {
            Log.Error("Error parsing device-forceLogout: " + error);
            return;
        }
        if (!data.forceLogout) return;
        Post(() => _session?.HandleForceLogout(data));
    }

    // ---- main loop ----

    private void OnConnectedMain()
    {
        Connected?.Invoke();
        if (!_hadConnection)
        {
            _hadConnection = true;
            return;
        }
        // Back after a drop: what happened meanwhile (a win settled, a bid taken) is read from the server
        // before anything automatic may run.
        _hud?.ShowLoading(false);
        _awaitingResync = true;
        _calls?.Resync();
    }

    private void OnSynced()
    {
        if (!_awaitingResync) return;
        _awaitingResync = false;
        _game?.Resynced();
    }
}
