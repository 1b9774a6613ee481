using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using Engine.Threading;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's own Socket.IO channel. Handlers run on the network thread: they parse and queue;
/// the queued work runs on the main loop, once per frame, in the order the server sent it.
/// </summary>
public sealed class OrvikSocketManager : Behaviour
{
    public const string ForceLogoutEvent = "device-forceLogout";
    public const int ReconnectionAttempts = 9999;

    /// <summary>Editor-style mirrors of the last spin preview and the last result list.</summary>
    public WinnerPreviewData? debugWinnerPreview;
    public int[]? debugNewRound;

    /// <summary>Scene setting: where clients come from (tests hand in fakes).</summary>
    public ISocketClientFactory? _socketFactory;

    private ISocketClient? socket;
    private readonly MainThreadQueue mainThreadActions = new();
    private string m_Prefix = "";
    private volatile bool m_Closing;

    /// <summary>The mode's event prefix, fixed when the channel starts.</summary>
    public string Prefix => m_Prefix;
    public ISocketClient? Client => socket;
    public bool IsConnected => socket?.IsConnected ?? false;

    private static OrvikUIManager? Hud => OrvikUIManager.instance;
    private static OrvikBetManager? Board => OrvikBetManager.instance;

    protected override void Start()
    {
        var session = OrvikSession.Current;
        m_Prefix = session.EventStartPoint ?? "";
        if (!Uri.TryCreate(session.Url, UriKind.Absolute, out var server))
        {
            Log.Error("Connection failed: no valid server address");
            return;
        }

        var options = new SocketOptions
        {
            Transport = SocketTransport.WebSocket,
            Reconnection = true,
            ReconnectionAttempts = ReconnectionAttempts,
            ReconnectionDelay = TimeSpan.FromMilliseconds(2000),
            Auth = SocketOptions.TokenAuth(session.Token ?? ""),
        };
        try
        {
            socket = (_socketFactory ?? SocketClientFactory.Current).Create(server, options);
        }
        catch (Exception e)
        {
            Log.Error("Connection failed: " + e.Message);
            return;
        }

        socket.Connected += () => Log.Info("Connected to Socket.IO server!");
        socket.Disconnected += OnDisconnected;
        socket.Reconnected += OnReconnected;
        socket.Error += text => Log.Error("Socket.IO Error: " + text);
        RegisterEvents(socket);
        _ = ConnectAsync("Connection failed: ");
    }

    protected override void Update() => mainThreadActions.Drain();

    protected override void OnDestroy() => Close();

    protected override void OnApplicationQuit() => Close();

    private void Close()
    {
        if (m_Closing) return;
        m_Closing = true;
        mainThreadActions.Clear();
        var client = socket;
        socket = null;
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
        var client = socket;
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

    // ---- operations ----

    public void Connect()
    {
        if (socket is null || socket.IsConnected) return;
        _ = ConnectAsync("Manual connection failed: ");
    }

    public void Disconnect()
    {
        var client = socket;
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

    /// <summary>Asks for the bet of the round <paramref name="clickCount"/> rounds back (1 = the last one).</summary>
    public void GetUserLastBid(int clickCount)
    {
        var client = socket;
        if (client is { IsConnected: true })
        {
            GameLog.Log(string.Format(CultureInfo.InvariantCulture, "EMIT {0}getUserLastBid {{ clickCount: {1} }}", m_Prefix, clickCount));
            if (client.Emit(m_Prefix + "getUserLastBid", new PreviousBetRequest { clickCount = clickCount })) return;
        }
        // No answer will come, so the click is given back at once.
        Log.Warning("[OrvikSocketManager] Cannot request previous bet - socket not connected.");
        OrvikUIManager.Toast("Connection lost. Please try again.", 1.5f);
        Board?.RollbackPreviousBetClick();
    }

    /// <summary>10 is how the server may write the wheel's 0.</summary>
    public static int NormalizeWinningNumber(int value) => value == 10 ? 0 : value;

    public static int[]? NormalizeWinningNumbers(int[]? values)
    {
        if (values is null) return null;
        for (int i = 0; i < values.Length; i++) values[i] = NormalizeWinningNumber(values[i]);
        return values;
    }

    // ---- network thread ----

    private void OnDisconnected(string reason)
    {
        Log.Info("Disconnected from Socket.IO server: " + reason);
        // Our own disconnect (leaving the scene) is not a lost connection.
        if (m_Closing || reason == "io client disconnect") return;
        mainThreadActions.Enqueue(() =>
        {
            Hud?.ShowLoading(true);
            Log.Info("Attempting auto reconnect...");
            _ = ConnectAsync("Connection failed: ");
        });
    }

    private void OnReconnected(int attempt)
    {
        Log.Info("Reconnected to Socket.IO server after attempt " + attempt);
        mainThreadActions.Enqueue(() =>
        {
            Hud?.ShowLoading(false);
            // The answer brings the current phase and results.
            socket?.Emit(m_Prefix + "lastTenWinners");
        });
    }

    private void RegisterEvents(ISocketClient client)
    {
        client.On(ForceLogoutEvent, OnForceLogoutRaw);
        client.On(m_Prefix + "welcome", _ => mainThreadActions.Enqueue(() => Hud?.ShowLoading(false)));
        On<TimerData>(client, "timerUpdate", "TimerUpdate", OrvikRoundEffects.OnTimerUpdate);
        On<WinnerPreviewData>(client, "playSpin", "PlaySpin", d =>
        {
            debugWinnerPreview = d;
            OrvikRoundEffects.OnPlaySpin(d);
        });
        On<RoundResultData>(client, "roundResult", "RoundResult", d => Log.Info("Round Result: " + d.winningNumber));
        On<NewRoundData>(client, "newRound", "NewRound", d =>
        {
            debugNewRound = d.lastTenWinners;
            OrvikRoundEffects.OnNewRound(d);
        });
        On<LastTenWinnersResponse>(client, "lastTenWinners", "LastTenWinners", OrvikRoundEffects.OnLastTenWinners);
        On<PhaseChangeData>(client, "phaseChange", "PhaseChange", OrvikRoundEffects.OnPhaseChange);
        On<BalanceUpdateData>(client, "balanceUpdate", "BalanceUpdate", OrvikRoundEffects.OnBalanceUpdate);
        client.On(m_Prefix + "userLastBidResponse", OnPreviousBetRaw);
    }

    /// <summary>Parses on the network thread and queues the effect; a payload that does not parse queues nothing.</summary>
    private void On<T>(ISocketClient client, string name, string label, Action<T> effect) where T : class
    {
        client.On(m_Prefix + name, json =>
        {
            T data;
            try
            {
                data = OrvikJson.Parse<T>(json);
            }
            catch (Exception e)
            {
                Log.Error(label + " Parse Error: " + e.Message);
                return;
            }
            mainThreadActions.Enqueue(() => effect(data));
        });
    }

    private void OnForceLogoutRaw(string json)
    {
        Log.Info("[OrvikSocketManager] " + ForceLogoutEvent + " " + json);
        if (!BackendJson.TryParse<ForceLogoutData>(json, out var data, out string error))
        {
            Log.Error("Error parsing device-forceLogout in Orvik: " + error);
            return;
        }
        if (!data.forceLogout) return;
        mainThreadActions.Enqueue(() => OrvikSession.Current.HandleForceLogout(data));
    }

    private void OnPreviousBetRaw(string json)
    {
        GameLog.Log("RAW userLastBidResponse => " + json);
        PreviousBetResponse? res;
        try
        {
            res = OrvikJson.Parse<PreviousBetResponse>(json);
        }
        catch (Exception e)
        {
            Log.Error("UserLastBidResponse Parse Error: " + e.Message);
            // The click that asked for it is given back, so the count stays in step with the answers.
            mainThreadActions.Enqueue(() => Board?.RollbackPreviousBetClick());
            return;
        }
        mainThreadActions.Enqueue(() => ApplyPreviousBetResponse(res));
    }

    // ---- main loop ----

    /// <summary>A previous-bet answer, on the main loop.</summary>
    public void ApplyPreviousBetResponse(PreviousBetResponse? res)
    {
        var board = Board;
        if (board is null) return;
        if (res is null || !res.success)
        {
            Log.Warning("[OrvikSocketManager] Previous bet request failed: " + (res is null ? "null response" : res.message));
            OrvikUIManager.Toast("Could not load previous bet. Please try again.", 1.5f);
            board.RollbackPreviousBetClick();
            return;
        }

        var bets = res.ResolveBets();
        if (bets is null)
        {
            GameLog.Log("PrevBet REJECTED: response parsed but carried no bets. msg=" + res.message);
            OrvikUIManager.Toast("No older bet found.", 1.5f);
            board.OnPreviousBetHistoryExhausted();
            return;
        }

        board.ApplyPreviousBet(bets);
        if (!res.ResolveHasLastBid())
        {
            board.IsPreviousBetAvailable = false;
            board.ApplyPreviousBetButtonState();
        }
    }
}
