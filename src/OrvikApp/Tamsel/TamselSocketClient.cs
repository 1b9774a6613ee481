/*
 * Keeps one socket to the game server and turns its messages into typed events. Connect creates
 * the client, registers the handlers and starts the first attempt. A message is parsed, queued,
 * drained by Update and, for round events, checked by Matches before its event is raised. Update
 * also starts the timed retries planned by ConnectNow and OnDisconnectedMain. Shutdown clears the
 * queue and releases the client.
 */
using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using Engine.Threading;
using Engine.Timing;
using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>
/// The symbol game's live channel. Socket handlers run on the network thread and only parse and queue;
/// every event is raised on the main loop, in arrival order, when the queue is drained each frame.
/// Round events of the other channel (platform or game type) are dropped.
/// </summary>
public sealed class TamselSocketClient : Behaviour
{
    public const string WelcomeEvent = "qz-welcome";
    public const string BalanceEvent = "qz-balanceUpdate";
    public const string JoinEvent = "qz-joinGame";
    public const string ForceLogoutEvent = "device-forceLogout";

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<TamselWelcome>? Welcome;
    public event Action? Joined;
    public event Action<TamselTimer>? TimerUpdated;
    public event Action<TamselNewRound>? NewRound;
    public event Action<TamselPhaseChange>? PhaseChanged;
    public event Action<TamselResult>? PlaySpin;
    public event Action<TamselResult>? RoundCompleted;
    public event Action<int[]>? LastTenWinners;
    public event Action<TamselPlaceBid>? BidPlaced;
    public event Action<TamselBalanceUpdate>? BalanceUpdated;

    public bool verboseLogging = true;

    /// <summary>Scene setting: where clients come from (tests hand in fakes).</summary>
    public ISocketClientFactory? _socketFactory;

    /// <summary>Who handles a forced logout; without one the event is only logged.</summary>
    public ITamselSession? _session;

    /// <summary>
    /// The crossing point between threads: socket handlers add to it and Update empties it, so that
    /// subscribers may touch the scene.
    /// </summary>
    private readonly MainThreadQueue m_MainThread = new();
    private ISocketClient? m_Socket;
    private string m_Platform = TamselPlatform.Web;
    /// <summary>
    /// Must match m_GameType and be set before Register, which builds the event names from it.
    /// </summary>
    private string m_Prefix = "qz-";
    private string m_GameType = "QZ";
    /// <summary>
    /// Volatile because it may be read on another thread than the one that sets it; it stops new
    /// retries once shutdown has begun.
    /// </summary>
    private volatile bool m_Quitting;
    /// <summary>
    /// Time of the next manual attempt in seconds since startup; -1 means none is planned.
    /// </summary>
    private double m_ManualReconnectAt = -1;

    public bool IsConnected => m_Socket?.IsConnected ?? false;
    public string Platform => m_Platform;
    public string Prefix => m_Prefix;
    public string GameType => m_GameType;
    public ISocketClient? Client => m_Socket;

    /// <summary>
    /// Any platform other than App, unknown names included, gets the web pair.
    /// </summary>
    public static (string Prefix, string GameType) ChannelOf(string platform) =>
        platform == TamselPlatform.App ? ("qz-app-", "QZ_APP") : ("qz-", "QZ");

    /// <summary>
    /// Does nothing while a client exists, so a second call cannot change the channel or the token.
    /// After a bad address or a failed creation m_Socket is still null, and Connect may be called
    /// again.
    /// </summary>
    public void Connect(string serverUrl, string? token, string? platform)
    {
        if (m_Socket is not null)
            return;
        m_Platform = platform == TamselPlatform.App ? TamselPlatform.App : TamselPlatform.Web;
        (m_Prefix, m_GameType) = ChannelOf(m_Platform);
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var server))
        {
            Log.Warning("[Tamsel] connect failed: no valid server address");
            return;
        }
        // The client itself retries dropped connections every two seconds without a practical
        // limit. An empty token sends no login data at all.
        var options = new SocketOptions
        {
            Transport = SocketTransport.WebSocket,
            Reconnection = true,
            ReconnectionAttempts = int.MaxValue,
            ReconnectionDelay = TimeSpan.FromMilliseconds(2000),
            Auth = string.IsNullOrEmpty(token) ? null : SocketOptions.TokenAuth(token),
        };
        try
        {
            m_Socket = (_socketFactory ?? SocketClientFactory.Current).Create(server, options);
        }
        catch (Exception e)
        {
            Log.Warning("[Tamsel] connect failed: " + e.Message);
            return;
        }
        // All handlers are attached before the first attempt starts, so that no early event is
        // missed.
        m_Socket.Connected += () => m_MainThread.Enqueue(OnConnectedMain);
        m_Socket.Disconnected += reason => m_MainThread.Enqueue(() => OnDisconnectedMain(reason));
        // Logged directly on the calling thread; this needs no queue because it touches no scene
        // state.
        m_Socket.Error += text => Log.Warning("[Tamsel] socket error: " + text);
        Register(m_Socket);
        // Not awaited: ConnectNow catches connection errors itself and plans the next attempt.
        _ = ConnectNow();
    }

    /// <summary>
    /// Returns false when there is no open connection; the message is then dropped and not kept for
    /// later.
    /// </summary>
    public bool Emit(string eventName, object? payload)
    {
        var client = m_Socket;
        return client is not null && client.IsConnected && client.Emit(eventName, payload);
    }

    /// <summary>
    /// Can run twice, from OnDestroy and from OnApplicationQuit; the second call finds no client
    /// and releases nothing. The flag is set first, so that an attempt still under way plans no
    /// retry when it fails.
    /// </summary>
    public void Shutdown()
    {
        m_Quitting = true;
        m_MainThread.Clear();
        var client = m_Socket;
        m_Socket = null;
        if (client is not null)
            _ = Release(client);
    }

    protected override void Update()
    {
        // Drained before the retry check, so that connection changes already queued are known to
        // it.
        m_MainThread.Drain();
        if (m_ManualReconnectAt > 0 && Time.realtimeSinceStartup >= m_ManualReconnectAt)
        {
            // Cleared before the attempt, since ConnectNow sets a new time if it fails.
            m_ManualReconnectAt = -1;
            // By now the client may have reconnected by itself or been released; neither needs
            // another attempt.
            if (m_Socket is { IsConnected: false })
                _ = ConnectNow();
        }
    }

    protected override void OnDestroy() => Shutdown();

    protected override void OnApplicationQuit() => Shutdown();

    /// <summary>
    /// Welcome, balance and forced logout have fixed names and skip the channel check, as they are
    /// not bound to one channel's rounds. The other events carry the channel's prefix and are
    /// checked with Matches.
    /// </summary>
    private void Register(ISocketClient client)
    {
        client.On(WelcomeEvent, json => Parse(json, WelcomeEvent, TamselWelcome.Parse, w => Welcome?.Invoke(w)));
        client.On(m_Prefix + "gameJoined", json => Parse(json, "gameJoined", TamselPayload.Parse, p => { if (Matches(p)) Joined?.Invoke(); }));
        // Quiet leaves the frequent timer messages out of the log; parse errors are still logged,
        // under the type name.
        Round(client, "timerUpdate", TamselTimer.Parse, t => TimerUpdated?.Invoke(t), quiet: true);
        Round(client, "newRound", TamselNewRound.Parse, r => NewRound?.Invoke(r));
        Round(client, "phaseChange", TamselPhaseChange.Parse, p => PhaseChanged?.Invoke(p));
        Round(client, "playSpin", TamselResult.Parse, r => PlaySpin?.Invoke(r));
        Round(client, "roundCompleted", TamselResult.Parse, r => RoundCompleted?.Invoke(r));
        Round(client, "placeBid", TamselPlaceBid.Parse, b => BidPlaced?.Invoke(b));
        Round(client, "lastTenWinners", TamselLastTen.Parse, l =>
        {
            // A message without a list raises nothing, so the history already shown stays.
            if (l.data?.lastTenWinners is { } winners)
                LastTenWinners?.Invoke(winners);
        });
        client.On(BalanceEvent, json => Parse(json, BalanceEvent, TamselBalanceUpdate.Parse, b => BalanceUpdated?.Invoke(b)));
        client.On(ForceLogoutEvent, json => Parse(json, ForceLogoutEvent, TamselForceLogout.Parse, f =>
        {
            if (f.forceLogout)
                _session?.HandleForceLogout(new ForceLogoutData { forceLogout = true, message = f.message ?? "" });
        }));
    }

    /// <summary>
    /// Registers a round event under its full name, for example qz-app-newRound on the app channel.
    /// The Matches check sits in the queued action, so it runs on the main loop.
    /// </summary>
    private void Round<T>(ISocketClient client, string name, Func<string?, T?> parse, Action<T> raise, bool quiet = false)
        where T : TamselPayload
    {
        var eventName = m_Prefix + name;
        client.On(eventName, json => Parse(json, quiet ? null : eventName, parse, payload =>
        {
            if (Matches(payload))
                raise(payload);
            else
                Log.Warning("[Tamsel] dropped " + eventName + ": platform=" + payload.platform + " gameType=" + payload.gameType);
        }, typeof(T).Name));
    }

    /// <summary>A payload of this channel: no platform or ours, no game type or ours.</summary>
    public bool Matches(TamselPayload? payload) =>
        payload is not null &&
        (string.IsNullOrEmpty(payload.platform) || payload.platform == m_Platform) &&
        (string.IsNullOrEmpty(payload.gameType) || payload.gameType == m_GameType);

    // Network thread: parse, log, queue.
    private void Parse<T>(string json, string? logName, Func<string?, T?> parse, Action<T> handOn, string? typeName = null)
        where T : class
    {
        if (logName is not null && verboseLogging)
            Log.Info("[Tamsel] " + logName + " " + Clip(json));
        T? record;
        try
        {
            record = parse(json);
        }
        catch (Exception e)
        {
            // One unreadable message is logged and dropped; the exception must not escape into the
            // socket's own thread.
            record = null;
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Tamsel] could not parse {0}: {1}\n{2}", logName ?? typeName, e.Message, Clip(json)));
            return;
        }
        // The parsers give null for text that is not a JSON object, which is logged apart from an
        // exception.
        if (record is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Tamsel] could not parse {0}: {1}\n{2}", logName ?? typeName, "not a JSON object", Clip(json)));
            return;
        }
        // From here on the record belongs to the main loop; handOn runs when Update next drains
        // the queue.
        m_MainThread.Enqueue(() => handOn(record));
    }

    private void OnConnectedMain()
    {
        if (verboseLogging)
            Log.Info("[Tamsel] connected, joining " + m_Platform);
        // Sent at every connection the client reports, reconnections included, because the new
        // connection has to join again. It goes out before Connected is raised, so what
        // subscribers send follows the join.
        Emit(JoinEvent, new Dictionary<string, string> { ["platform"] = m_Platform });
        Connected?.Invoke();
    }

    /// <summary>
    /// Plans a manual attempt two seconds ahead only for a close by the server; other reasons are
    /// left to the client's own reconnection.
    /// </summary>
    private void OnDisconnectedMain(string reason)
    {
        if (verboseLogging)
            Log.Info("[Tamsel] disconnected: " + reason);
        // After a server-side close the connection is not retried by itself.
        if (!m_Quitting && reason == "io server disconnect")
            m_ManualReconnectAt = Time.realtimeSinceStartup + 2;
        Disconnected?.Invoke(reason);
    }

    /// <summary>
    /// Used for the first attempt and for manual retries. A false result and an exception are
    /// treated alike: a failure at second 10 lets Update try again from second 13, unless shutdown
    /// has begun.
    /// </summary>
    private async Task ConnectNow()
    {
        // A local copy, because Shutdown may clear the field while the attempt is awaited.
        var client = m_Socket;
        if (client is null)
            return;
        try
        {
            if (await client.ConnectAsync())
                return;
            Log.Warning("[Tamsel] connect failed: the first attempt did not connect");
        }
        catch (Exception e)
        {
            Log.Warning("[Tamsel] connect failed: " + e.Message);
        }
        if (!m_Quitting)
            m_ManualReconnectAt = Time.realtimeSinceStartup + 3;
    }

    /// <summary>
    /// Disposal has its own try block, so that it still happens when disconnecting fails.
    /// </summary>
    private static async Task Release(ISocketClient client)
    {
        try
        {
            // ConfigureAwait(false) lets the disposal go on without the main loop, which may have
            // stopped by then.
            if (client.IsConnected)
                await client.DisconnectAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Leaving the scene; nobody to tell.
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

    /// <summary>
    /// Keeps log entries short: text of up to 2000 characters stays whole, longer text is cut there
    /// and marked with dots.
    /// </summary>
    private static string Clip(string text) => text.Length <= 2000 ? text : text[..2000] + "...";
}
