/*
 * Links one table channel to the round controller. Wire comes first: it registers the payload
 * handlers, and until it has run Update finds no channel and returns. Update then looks each frame
 * for the channel's client and, once there is one, follows its connects and drops. A connect
 * resets the controller's live state and sends the requests, whose answers come back through the
 * registered handlers. No round state is kept here.
 */
using Engine.Logging;
using Engine.Net;
using System.Runtime.CompilerServices;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>
/// The roulette's events on its table's channel, under the mode's prefix ("ro-"): each payload is read
/// on the network thread and handed to the controller on the main loop. After every connect it asks for
/// the last winners (which carry the round's phase) and the player's last bid.
/// </summary>
public sealed class BrelkoSocketManager : Behaviour
{
    public const string Prefix = "[BrelkoSocketManager] ";

    public bool requestLastTenOnConnect = true;

    private TableChannel? channel;
    private BrelkoManager? _controller;
    /// <summary>
    /// Set once and never cleared, so the connection handlers are attached a single time, to the
    /// first client seen.
    /// </summary>
    private bool _listening;

    internal void Wire(TableChannel tableChannel, BrelkoManager brelko)
    {
        channel = tableChannel ?? throw new ArgumentNullException(nameof(tableChannel));
        _controller = brelko ?? throw new ArgumentNullException(nameof(brelko));
        // Polling first, then the upgrade: the roulette still plays where a network blocks WebSockets.
        tableChannel.Transport = SocketTransport.PollingWithUpgrade;
        Register(tableChannel, brelko);
        // Lets the controller ask for the round again after Resynced; a second Wire call would add
        // a second subscription and double each request.
        brelko.RoundStateWanted += RequestLastTenWinners;
    }

    protected override void Update()
    {
        // The table's channel makes its client when it starts; its connection events are ours to follow too.
        if (_listening || channel?.Client is not { } client) return;
        _listening = true;
        client.Connected += () => channel.Post(OnConnectedMain);
        client.Disconnected += reason =>
        {
            // Socket.IO gives this reason when the client itself closed the connection, so a
            // deliberate close does not lock betting through this path.
            if (reason == "io client disconnect") return;
            Log.Warning(Prefix + "Disconnected from socket server: " + reason);
            channel.Post(() => _controller?.HandleSocketDisconnected());
        };
        // A client that connected before the handlers were attached raises no further event for
        // it, so the connect steps run here.
        if (client.IsConnected) OnConnectedMain();
    }

    private void OnConnectedMain()
    {
        Log.Info(Prefix + "Connected to socket server.");
        // Must precede the requests: it clears the live-state flag and starts the 3-second
        // watchdog, which an answer handled earlier would have had undone.
        _controller?.HandleSocketConnected();
        if (requestLastTenOnConnect) RequestLastTenWinners();
        RequestUserLastBid();
    }

    public void RequestLastTenWinners()
    {
        Log.Info(Prefix + "EVENT => " + channel?.Prefix + "lastTenWinners");
        channel?.Emit("lastTenWinners");
    }

    public void RequestUserLastBid()
    {
        Log.Info(Prefix + "EVENT => " + channel?.Prefix + "getUserLastBid");
        channel?.Emit("getUserLastBid");
    }

    private static void Register(TableChannel ch, BrelkoManager c)
    {
        // In bidding, timeLeft 11 already sends staged stakes (10 lock seconds + 1 lead second >=
        // 11); at 10 the table locks.
        ch.On("timerUpdate", Prefix + "timerUpdate", RoPayloadReader.Timer, d => c.UpdateServerTimer(d.timeLeft, d.phase));
        ch.On("phaseChange", Prefix + "phaseChange", RoPayloadReader.PhaseChange, d => c.ApplyPhase(d.phase, d.duration));
        ch.On("playSpin", Prefix + "playSpin", json => Boxed(RoPayloadReader.PlaySpin(json)), d =>
        {
            Log.Info(Prefix + "EVENT <= playSpin | winningNumber=" + d.Value.winningNumber + " spinTime=" + d.Value.spinTime
                + " duration=" + d.Value.duration + " timeLeft=" + d.Value.timeLeft);
            c.HandleSocketPlaySpin(d.Value.winningNumber, d.Value.spinSeconds);
        });
        // Both names lead to the same call, so a round that sends both events reaches
        // HandleRoundResult twice.
        foreach (string name in new[] { "roundResult", "roundCompleted" })
            ch.On(name, Prefix + name, json => Boxed(RoPayloadReader.RoundResult(json)), d =>
            {
                Log.Info(Prefix + "EVENT <= " + name + " | winner=" + d.Value.winningNumber + " color=" + d.Value.winningColor);
                c.HandleRoundResult(d.Value.winningNumber, d.Value.winningColor);
            });
        ch.On("newRound", Prefix + "newRound", RoPayloadReader.NewRound, d =>
        {
            Log.Info(Prefix + "EVENT <= newRound | round=" + d.roundNumber + " duration=" + d.duration);
            c.HandleNewRound(d);
        });
        // A null result becomes an exception in the reader, so the handler can use d without a
        // null check.
        ch.On("lastTenWinners", Prefix + "lastTenWinners", json => RoPayloadReader.LastTenWinners(json) ?? throw new FormatException("no payload"), d =>
        {
            Log.Info(Prefix + "EVENT <= lastTenWinners | count=" + (d.lastTenWinners?.Count ?? 0));
            c.HandleLastTenWinners(d);
        });
        ch.On("balanceUpdate", Prefix + "balanceUpdate", RoPayloadReader.BalanceUpdate, d =>
        {
            Log.Info(Prefix + "EVENT <= balanceUpdate | type=" + d.data?.type + " coins=" + d.data?.coins);
            if (d.data is not null) c.HandleBalanceUpdate(d);
        });
        ch.On("placeBid", Prefix + "placeBid", RoPayloadReader.PlaceBid, c.OnSocketPlaceBid);
        // Only logged: no stake is restored or confirmed from this answer.
        ch.On("userLastBidResponse", Prefix + "userLastBidResponse", RoPayloadReader.UserLastBid, d =>
            Log.Info(Prefix + "EVENT <= userLastBidResponse | bets=" + (d.bets?.Count ?? 0) + " success=" + d.success + " msg=" + d.message));
    }

    private static StrongBox<T> Boxed<T>(T value) where T : struct => new(value);
}
