using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's events on its table's channel: each payload is parsed on the network thread and
/// applied on the main loop, in the order the server sent it. It also asks for previous bets.
/// </summary>
public sealed class OrvikSocketManager : Behaviour
{
    public const string ForceLogoutEvent = TableChannel.ForceLogoutEvent;

    /// <summary>Editor-style mirrors of the last spin preview and the last result list.</summary>
    public WinnerPreviewData? debugWinnerPreview;
    public int[]? debugNewRound;

    private TableChannel? _channel;
    private OrvikBetManager? _board;
    private OrvikUIManager? _hud;
    private Action<string> _sessionLog = GameLog.Log;

    /// <summary>The mode's event prefix.</summary>
    public string Prefix => Channel.Prefix;
    public ISocketClient? Client => Channel.Client;
    public bool IsConnected => Channel.IsConnected;

    private TableChannel Channel => _channel ?? throw new InvalidOperationException("the wheel's channel was not wired");

    internal void Wire(TableChannel channel, OrvikBetManager board, OrvikUIManager hud, OrvikRoundEffects rounds, Action<string> sessionLog)
    {
        _channel = channel ?? throw new ArgumentNullException(nameof(channel));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        ArgumentNullException.ThrowIfNull(rounds);
        _sessionLog = sessionLog ?? throw new ArgumentNullException(nameof(sessionLog));
        RegisterEvents(channel, rounds);
    }

    private void RegisterEvents(TableChannel channel, OrvikRoundEffects rounds)
    {
        channel.On<TimerData>("timerUpdate", "TimerUpdate", ReadTimer, rounds.OnTimerUpdate);
        channel.On<WinnerPreviewData>("playSpin", "PlaySpin", OrvikJson.Parse<WinnerPreviewData>, d =>
        {
            debugWinnerPreview = d;
            rounds.OnPlaySpin(d);
        });
        channel.On<RoundResultData>("roundResult", "RoundResult", OrvikJson.Parse<RoundResultData>, d => Log.Info("Round Result: " + d.winningNumber));
        channel.On<NewRoundData>("newRound", "NewRound", ReadNewRound, d =>
        {
            debugNewRound = d.lastTenWinners;
            rounds.OnNewRound(d);
        });
        channel.On<LastTenWinnersResponse>("lastTenWinners", "LastTenWinners", OrvikJson.Parse<LastTenWinnersResponse>, rounds.OnLastTenWinners);
        channel.On<PhaseChangeData>("phaseChange", "PhaseChange", OrvikJson.Parse<PhaseChangeData>, rounds.OnPhaseChange);
        channel.On<BalanceUpdateData>("balanceUpdate", "BalanceUpdate", OrvikJson.Parse<BalanceUpdateData>, rounds.OnBalanceUpdate);
        channel.OnRaw("userLastBidResponse", OnPreviousBetRaw);
    }

    /// <summary>The longest countdown a round phase can have; anything longer is no countdown.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    // A countdown below 0 or a round before the first would close betting or stamp tickets wrongly.
    private static TimerData ReadTimer(string json)
    {
        var d = OrvikJson.Parse<TimerData>(json);
        if (d.timeLeft is < 0 or > MaxSeconds) throw new System.Text.Json.JsonException("timeLeft out of range: " + d.timeLeft);
        if (d.roundNumber < 0) throw new System.Text.Json.JsonException("roundNumber out of range: " + d.roundNumber);
        return d;
    }

    // A new round clears the board, so it must say which round it is.
    private static NewRoundData ReadNewRound(string json)
    {
        if (Json.ParseNode(json).GetLong("roundNumber") is not >= 0)
            throw new System.Text.Json.JsonException("newRound names no round");
        var d = OrvikJson.Parse<NewRoundData>(json);
        if (d.duration is < 0 or > MaxSeconds) throw new System.Text.Json.JsonException("duration out of range: " + d.duration);
        return d;
    }

    // ---- operations ----

    public void Connect() => Channel.Connect();

    public void Disconnect() => Channel.Disconnect();

    /// <summary>Asks the server for the current phase and results (after a reconnect).</summary>
    public void RequestLastTenWinners() => Channel.Emit("lastTenWinners");

    /// <summary>Asks for the bet of the round <paramref name="clickCount"/> rounds back (1 = the last one).</summary>
    public void GetUserLastBid(int clickCount)
    {
        if (Channel.IsConnected)
        {
            _sessionLog(string.Format(CultureInfo.InvariantCulture, "EMIT {0}getUserLastBid {{ clickCount: {1} }}", Prefix, clickCount));
            if (Channel.Emit("getUserLastBid", new PreviousBetRequest { clickCount = clickCount })) return;
        }
        // No answer will come, so the click is given back at once.
        Log.Warning("[OrvikSocketManager] Cannot request previous bet - socket not connected.");
        _hud?.Toast("Connection lost. Please try again.", 1.5f);
        _board?.RollbackPreviousBetClick();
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

    private void OnPreviousBetRaw(string json)
    {
        _sessionLog("RAW userLastBidResponse => " + json);
        PreviousBetResponse? res;
        try
        {
            res = OrvikJson.Parse<PreviousBetResponse>(json);
        }
        catch (Exception e)
        {
            Log.Error("UserLastBidResponse Parse Error: " + e.Message);
            // The click that asked for it is given back, so the count stays in step with the answers.
            Channel.Post(() => _board?.RollbackPreviousBetClick());
            return;
        }
        Channel.Post(() => ApplyPreviousBetResponse(res));
    }

    // ---- main loop ----

    /// <summary>A previous-bet answer, on the main loop.</summary>
    public void ApplyPreviousBetResponse(PreviousBetResponse? res)
    {
        var board = _board;
        var hud = _hud;
        if (board is null || hud is null) return;
        if (res is null || !res.success)
        {
            Log.Warning("[OrvikSocketManager] Previous bet request failed: " + (res is null ? "null response" : res.message));
            hud.Toast("Could not load previous bet. Please try again.", 1.5f);
            board.RollbackPreviousBetClick();
            return;
        }

        var bets = res.ResolveBets();
        if (bets is null)
        {
            _sessionLog("PrevBet REJECTED: response parsed but carried no bets. msg=" + res.message);
            hud.Toast("No older bet found.", 1.5f);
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
