/*
 * Drives the table's socket channel through OrvikRig and checks what each server event does to the
 * board, the HUD and the fake stage. The rig's constructor has already connected the socket and
 * loaded the balances, so each test starts from a running table, in mode 1 unless it asks for
 * another. Most tests use the rig's Push, which adds the event prefix and runs one frame. Those
 * that push on the socket directly must give the full event name and step the host themselves.
 */
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class ChannelTests
{
    /// <summary>
    /// Names without the mode's prefix. The forced logout event is missing here because it is
    /// listened to under the same bare name in each mode; the test below appends it.
    /// </summary>
    private static readonly string[] _events =
        ["welcome", "timerUpdate", "playSpin", "roundResult", "newRound", "lastTenWinners", "phaseChange", "balanceUpdate", "userLastBidResponse"];

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "pv1-")]
    [InlineData(4, "pv3-")]
    public void Each_mode_listens_under_its_own_prefix(int mode, string prefix)
    {
        using var rig = new OrvikRig(mode: mode);
        var expected = _events.Select(e => prefix + e).Append("device-forceLogout").Order();
        // Both sides are sorted, so the order of subscription does not matter.
        Assert.Equal(expected, rig.Socket.ListenedEvents.Order());
    }

    [Fact]
    public void The_channel_connects_to_the_backend_over_websocket_with_the_token()
    {
        using var rig = new OrvikRig();
        var options = rig.Socket.Options;
        Assert.Equal(new Uri(OrvikRig.BaseUrl), rig.Socket.ServerUri);
        Assert.Equal(SocketTransport.WebSocket, options.Transport);
        Assert.True(options.Reconnection);
        Assert.Equal(9999, options.ReconnectionAttempts);
        Assert.Equal(TimeSpan.FromMilliseconds(2000), options.ReconnectionDelay);
        var auth = Assert.IsAssignableFrom<IReadOnlyDictionary<string, string>>(options.Auth);
        Assert.Equal("tok-123", auth["token"]);
        // The one connect call comes from building the rig; the reconnect test counts on from it.
        Assert.Equal(1, rig.Socket.ConnectCalls);
    }

    [Fact]
    public void A_new_round_opens_betting_and_shows_the_results()
    {
        using var rig = new OrvikRig();
        Assert.False(rig.Board.IsCanBet);
        // The server sends 10 for the wheel's 0, so [3,10,7] has to arrive as 3, 0, 7.
        rig.NewRound("[3,10,7]");
        Assert.True(rig.Board.IsCanBet);
        Assert.True(rig.View.NumbersEnabled);
        Assert.True(rig.View.CancelEnabled);
        Assert.Equal(new[] { 3, 0, 7 }, rig.View.LastResults);
        Assert.Equal(new[] { 3, 0, 7 }, rig.Channel.debugNewRound);
    }

    /// <summary>
    /// Bidding locks the number buttons on the stage but leaves the board's own state open. The
    /// round starts with checkLastBid so that the previous bet is available and its survival can be
    /// seen.
    /// </summary>
    [Fact]
    public void A_bidding_phase_change_only_disables_the_controls()
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        rig.Phase("bidding");
        Assert.False(rig.View.NumbersEnabled);
        Assert.True(rig.Board.IsCanBet);
        Assert.True(rig.Board.IsPreviousBetAvailable);
    }

    [Theory]
    [InlineData("calculating")]
    [InlineData("playSpin")]
    [InlineData("hold")]
    [InlineData("autosubmit")]
    public void A_closing_phase_closes_betting(string phase)
    {
        using var rig = new OrvikRig();
        // Starting with betting open and a previous bet on offer makes the false results below
        // real changes, not defaults.
        rig.NewRound(checkLastBid: true);
        rig.Phase(phase, joker: true);
        Assert.False(rig.Board.IsCanBet);
        Assert.False(rig.Board.IsPreviousBetAvailable);
        Assert.False(rig.View.NumbersEnabled);
        Assert.False(rig.Hud.PreviousBetVisible);
        Assert.True(rig.Hud.BetOkVisible);
        Assert.True(rig.Wheel.IsJokerRound);
    }

    [Theory]
    [InlineData("calculating", false)]
    [InlineData("autosubmit", false)]
    [InlineData("bidding", true)]
    public void The_results_answer_sets_betting_from_its_phase(string phase, bool open)
    {
        using var rig = new OrvikRig();
        // Each case begins in the opposite state: the closing phases start from an open round, and
        // "bidding" starts from the closed board of a fresh rig. The answer itself must therefore
        // make the change.
        if (!open) rig.NewRound();
        rig.Push("lastTenWinners", $$$"""{"success":true,"data":{"lastTenWinners":[10,4],"currentPhase":"{{{phase}}}","count":2}}""");
        Assert.Equal(open, rig.Board.IsCanBet);
        Assert.Equal(open, rig.View.NumbersEnabled);
        Assert.Equal(new[] { 0, 4 }, rig.View.LastResults);
    }

    [Fact]
    public void An_unknown_phase_in_the_results_answer_leaves_betting_as_it_was()
    {
        using var rig = new OrvikRig();
        rig.NewRound();
        // Betting was opened by the new round, and "paused" matches no known phase, so it must
        // neither close it nor fail.
        rig.Push("lastTenWinners", """{"success":true,"data":{"lastTenWinners":[1],"currentPhase":"paused"}}""");
        Assert.True(rig.Board.IsCanBet);
    }

    [Theory]
    [InlineData("round_won", 1)]
    [InlineData("round_win", 1)]
    [InlineData("claimed", 0)]
    [InlineData(null, 0)]
    public void Only_a_round_win_fetches_the_winning_balance(string? type, int fetches)
    {
        using var rig = new OrvikRig();
        rig.SetPending(90);
        // The controller has already fetched the winning balance at start, so only the increase
        // from here on counts.
        int before = rig.RequestsTo(rig.GameUrl("api/users/winning-balance")).Count;
        string typeJson = type is null ? "null" : $"\"{type}\"";
        rig.Push("balanceUpdate", $$$"""{"success":true,"message":"You won","data":{"coins":10,"pendingWinningCoins":90,"type":{{{typeJson}}}}}""");
        // Waiting for the traffic to go quiet gives an unwanted fetch time to show up in the cases
        // that expect 0.
        rig.Settle();
        Assert.Equal(before + fetches, rig.RequestsTo(rig.GameUrl("api/users/winning-balance")).Count);
        if (fetches > 0)
        {
            rig.Until(() => rig.View.TakeBlink);
            Assert.Equal("90", rig.View.Winner);
        }
    }

    [Fact]
    public void A_previous_bet_list_is_found_under_data_bids()
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        rig.Board.BeginPreviousBetRequest();
        // The empty top-level "bets" must not hide the list under data.bids. The bet value is text
        // there, and "4" ends up as 25 on number 4.
        rig.Push("userLastBidResponse", """{"success":true,"bets":[],"data":{"bids":[{"betValue":"4","amount":25}],"hasLastBid":true}}""");
        Assert.Equal(25, rig.View.Bets[4]);
        Assert.True(rig.Board.IsPreviousBetAvailable);
        Assert.True(rig.SessionLogged("RAW userLastBidResponse => "));
        Assert.True(rig.SessionLogged("PrevBet APPLIED #1: 1 number(s), total 25"));
    }

    /// <summary>
    /// Two clicks are counted before the answer arrives. A failure or a "none found" answer takes
    /// one back, leaving 1, while an answer with bets keeps both. A failure leaves the button
    /// available for another try; hasLastBid false turns it off.
    /// </summary>
    [Theory]
    [InlineData("""{"success":false,"message":"Session ended"}""", "Could not load previous bet. Please try again.", true)]
    [InlineData("""{"success":true,"message":"No previous bet found","bets":[],"hasLastBid":false}""", "No older bet found.", false)]
    [InlineData("""{"success":true,"bets":[{"betValue":"3","amount":5}],"hasLastBid":false}""", null, false)]
    public void Previous_bet_answers_keep_the_click_count_in_step(string answer, string? toast, bool stillAvailable)
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        rig.Board.BeginPreviousBetRequest();
        rig.Board.BeginPreviousBetRequest();
        rig.Push("userLastBidResponse", answer);
        Assert.Equal(toast is null ? 2 : 1, rig.Board.PreviousBetClickCount);
        Assert.Equal(stillAvailable, rig.Board.IsPreviousBetAvailable);
        if (toast is not null) Assert.Equal(toast, rig.View.LastToast);
    }

    [Fact]
    public void Asking_for_a_previous_bet_while_disconnected_gives_the_click_back()
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        rig.Socket.SimulateDisconnect();
        rig.Host.StepSeconds(0.5f);
        // With a previous bet available, the bet button asks for it. The click is counted and then
        // undone, and nothing is sent over the lost connection.
        rig.View.ClickBetOk();
        Assert.Equal("Connection lost. Please try again.", rig.View.LastToast);
        Assert.Equal(0, rig.Board.PreviousBetClickCount);
        Assert.Empty(rig.Socket.Emitted);
    }

    [Fact]
    public void A_lost_connection_shows_the_overlay_until_the_channel_is_back()
    {
        using var rig = new OrvikRig();
        rig.NewRound();
        rig.Socket.SimulateDisconnect("transport close");
        rig.Host.Step();
        Assert.True(rig.Hud.LoadingShown);
        // The second connect call shows that the channel reconnects by itself after losing the
        // connection.
        Assert.Equal(2, rig.Socket.ConnectCalls);

        rig.Socket.SimulateReconnect(3);
        rig.Host.Step();
        Assert.False(rig.Hud.LoadingShown);
        // Once back, the channel asks for the latest results, whose answer also carries the
        // current phase, so the table can catch up on what it missed.
        Assert.Equal(("pv1-lastTenWinners", (string?)null), rig.Socket.Emitted[^1]);
    }

    [Fact]
    public void Welcome_hides_the_overlay_whatever_it_carries()
    {
        using var rig = new OrvikRig();
        // The overlay is shown by hand because the rig only finishes building once it is hidden.
        rig.Hud.ShowLoading(true);
        rig.Push("welcome", """{"message":"Welcome to Quendal1"}""");
        Assert.False(rig.Hud.LoadingShown);
    }

    [Theory]
    [InlineData("""{"forceLogout":true,"message":"Logged in elsewhere","reason":"new_device_login"}""", 1)]
    [InlineData("""{"forceLogout":false,"message":"x"}""", 0)]
    [InlineData("""{"forceLogout":tru""", 0)]
    public void A_forced_logout_goes_to_the_session_only_when_it_says_so(string json, int calls)
    {
        using var rig = new OrvikRig(mode: 1);
        // Pushed on the socket directly because this event carries no mode prefix. The cut-off
        // JSON in the last case must lead to no logout.
        rig.Socket.Push("device-forceLogout", json);
        rig.Host.Step();
        Assert.Equal(calls, rig.Session.ForceLogouts.Count);
        if (calls > 0) Assert.Equal("Logged in elsewhere", rig.Session.ForceLogouts[0].message);
    }

    /// <summary>
    /// Both events are pushed before a single step, so one frame handles the pair. Each pair would
    /// end in the opposite state if run in reverse: new round then "calculating" ends closed,
    /// "hold" then new round ends open.
    /// </summary>
    [Fact]
    public void Events_of_one_frame_run_in_the_order_they_arrived()
    {
        using var rig = new OrvikRig();
        rig.Socket.Push("pv1-newRound", """{"roundNumber":2,"lastTenWinners":[1]}""");
        rig.Socket.Push("pv1-phaseChange", """{"phase":"calculating"}""");
        rig.Host.Step();
        Assert.False(rig.Board.IsCanBet);

        rig.Socket.Push("pv1-phaseChange", """{"phase":"hold"}""");
        rig.Socket.Push("pv1-newRound", """{"roundNumber":3,"lastTenWinners":[2]}""");
        rig.Host.Step();
        Assert.True(rig.Board.IsCanBet);
    }

    [Fact]
    public void Leaving_the_scene_closes_the_channel()
    {
        using var rig = new OrvikRig();
        // The socket is kept in a local so it can still be inspected after the scene root is
        // destroyed.
        var socket = rig.Socket;
        Objects.Destroy(rig.Root);
        rig.Host.Step();
        Assert.Equal(1, socket.DisconnectCalls);
        Assert.True(socket.IsDisposed);
        Assert.Equal(1, socket.ConnectCalls); // our own disconnect is not a lost connection
    }

    [Fact]
    public void An_event_handled_after_the_board_is_gone_is_skipped()
    {
        using var rig = new OrvikRig();
        Objects.Destroy(rig.Board);
        rig.NewRound("[5]");
        rig.Phase("autosubmit");
        // The results still reach the stage although the board is destroyed, and the log must hold
        // no line from the main thread queue about the events.
        Assert.Equal(new[] { 5 }, rig.View.LastResults);
        Assert.False(rig.Logged("MainThreadQueue"));
    }

    [Fact]
    public void Events_written_loosely_still_play_the_round()
    {
        using var rig = new OrvikRig(coins: 1000);
        // The bid reply has to be registered before the closing phase, which sends the stakes.
        rig.AcceptBids();
        // A new round whose number is text opens betting.
        rig.Push("newRound", """{"roundNumber":"8","phase":"bidding","duration":60,"lastTenWinners":[1,2],"isCheckLastBid":false}""");
        Assert.True(rig.Board.IsCanBet);
        // A timer whose (unread) winning number is a number runs the countdown.
        rig.Push("timerUpdate", """{"roundNumber":8,"phase":"bidding","timeLeft":25,"status":"running","winningNumber":4,"isJoker":false}""");
        Assert.Equal("0:25", rig.View.Timer);
        // The stake must go down while betting is open; it is what the closing phase submits
        // below.
        rig.Tap(3);
        // A phase change with a null joker flag and a fractional duration closes betting and places the stakes.
        rig.Push("phaseChange", """{"roundNumber":8,"phase":"autosubmit","duration":4.5,"isJoker":null}""");
        Assert.False(rig.Board.IsCanBet);
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1);
        Assert.Single(rig.RequestsTo(rig.GameUrl("api/bid")));
        Assert.False(rig.Logged("Parse Error"));
    }
}
