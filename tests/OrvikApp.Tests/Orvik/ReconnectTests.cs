/*
 * Drives a whole table through OrvikRig, with a simulated socket and HTTP server, and drops the
 * channel at a chosen moment. Tests act through the view or push phases, then step the host until
 * the table reaches the awaited state. Calls.IsSynced is the gate to watch: it is true again once
 * the reads after a reconnect have answered. Requests to api/bid are counted to show that no stake
 * was sent in between or sent twice.
 */
using Engine.Net.Testing;

namespace OrvikApp.Tests.Orvik;

/// <summary>
/// After a drop the table reads the winnings and the balance again before anything automatic runs:
/// a win settled while the terminal was away shows, and no stake goes out by itself meanwhile.
/// </summary>
public sealed class ReconnectTests
{
    // A bet of 100 on 3 accepted, the spin to 3 under way.
    private static void BetAndSpin(OrvikRig rig)
    {
        rig.AcceptBids();
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        // Set before the click, so that the balance read after the bid finds 1000 - 100 = 900.
        rig.SetProfile(900);
        rig.View.ClickBetOk();
        // The spin must not start until the bid is on the board, the overlay is gone and the new
        // balance has arrived; otherwise the drop would hit a half-finished bid.
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown && rig.Hud.ServerTotalCoins == 900);
        rig.Phase("playSpin");
        rig.PlaySpin(3);
    }

    [Fact]
    public void A_win_settled_while_the_channel_was_down_shows_after_the_reconnect_and_take_pays_it_once()
    {
        using var rig = new OrvikRig(coins: 1000);
        BetAndSpin(rig);
        rig.Socket.SimulateDisconnect();
        rig.Host.Step();
        rig.View.FinishSpin();
        // The server settled the round meanwhile; its win event never reached this terminal.
        rig.SetPending(200);
        rig.Socket.SimulateReconnect();
        // No win event is pushed here, so the 200 can only come from the winnings read after the
        // reconnect.
        rig.Until(() => rig.Table.Calls.IsSynced && !rig.Hud.LoadingShown);

        Assert.Equal(200, rig.Hud.PendingWinningCoins);
        Assert.Equal("200", rig.View.Winner);
        Assert.True(rig.View.TakeEnabled);
        Assert.Equal(("pv1-lastTenWinners", (string?)null), rig.Socket.Emitted[^1]);

        // The answers for after the claim are prepared before the click: 900 + 200 = 1100 coins
        // and nothing pending.
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, """{"success":true,"data":{"claimed":200}}""");
        rig.SetProfile(1100);
        rig.SetPending(0);
        rig.View.ClickTake();
        rig.View.FinishCollect();
        // A second press after the collect must not send another claim, which the single request
        // below confirms.
        rig.View.ClickTake();
        rig.Until(() => !rig.Hud.LoadingShown && rig.Hud.ServerTotalCoins == 1100);
        Assert.Single(rig.RequestsTo(rig.GameUrl("api/users/claim-winnings")));
        Assert.Equal("1100.00", rig.View.Score);
    }

    /// <summary>
    /// The two ways a stake can lie on the board when autosubmit arrives.
    /// </summary>
    public static TheoryData<string> Stakes => new() { "carried over from the win", "staged by the player" };

    [Theory]
    [MemberData(nameof(Stakes))]
    public void Nothing_is_placed_automatically_until_the_winnings_are_known_again(string stakes)
    {
        using var rig = new OrvikRig(coins: 1000);
        BetAndSpin(rig);
        rig.View.FinishSpin();
        rig.Socket.SimulateDisconnect();
        rig.Host.Step();

        // The winnings read after the reconnect does not answer yet.
        var winnings = new TaskCompletionSource();
        // The request hangs until winnings.SetResult is called, which holds the table in its
        // unsynced state; the token still lets it be cancelled.
        rig.Http.Respond("GET", rig.GameUrl("api/users/winning-balance"), async (_, ct) =>
        {
            await winnings.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(200, """{"success":true,"data":{"pendingWinningCoins":0}}""");
        });
        rig.Socket.SimulateReconnect();
        rig.Host.Step(3);
        rig.NewRound(round: 2);
        if (stakes == "staged by the player")
        {
            // Cancelling first makes the stake on 6 the player's own, not one carried over.
            rig.View.ClickCancelBet();
            rig.Tap(6);
        }
        // With an empty board, autosubmit would have nothing to send and the test would prove
        // nothing.
        Assert.NotEmpty(rig.Board.BetData);
        // The opening round already sent a bid, so the count is compared with this value, not with
        // zero.
        int bidsBefore = rig.RequestsTo(rig.GameUrl("api/bid")).Count;
        rig.Phase("autosubmit");
        rig.Settle();

        Assert.False(rig.Table.Calls.IsSynced);
        Assert.Equal(bidsBefore, rig.RequestsTo(rig.GameUrl("api/bid")).Count);
        winnings.SetResult();
        rig.Until(() => rig.Table.Calls.IsSynced);
        // The autosubmit that was held back is not replayed once the winnings are known.
        Assert.Equal(bidsBefore, rig.RequestsTo(rig.GameUrl("api/bid")).Count);
    }

    [Fact]
    public void A_bid_in_flight_when_the_connection_drops_is_settled_by_the_balance_after_the_reconnect()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.Http.Fail("POST", rig.GameUrl("api/bid"));
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        // The house is gone: the bid and the balance read both fail.
        rig.Http.Fail("GET", OrvikRig.BaseUrl + "api/users/profile");
        rig.Socket.SimulateDisconnect();
        rig.View.ClickBetOk();
        rig.Until(() => rig.RequestsTo(OrvikRig.BaseUrl + "api/users/profile").Count >= 2);
        // The balance read has failed too, so nobody knows yet whether the bid was taken and the
        // check must stay open.
        Assert.True(rig.Api.IsCheckingBid);

        // It is back, and it had taken the bid.
        rig.SetProfile(900);
        rig.Socket.SimulateReconnect();
        rig.Until(() => !rig.Api.IsCheckingBid && rig.Table.Calls.IsSynced);
        Assert.Single(rig.Board.SubmittedBetData);
        Assert.Equal(100, rig.View.Bets[3]);
        Assert.Equal("900.00", rig.View.Score);
        Assert.Single(rig.RequestsTo(rig.GameUrl("api/bid")));
    }

    [Fact]
    public void The_player_can_leave_the_overlay_while_the_channel_is_away_and_nothing_runs_by_itself_meanwhile()
    {
        using var rig = new OrvikRig(coins: 1000, loadingPage: true);
        var page = rig.LoadingPage!;
        rig.NewRound();
        rig.Tap(3);
        rig.Socket.SimulateDisconnect();
        rig.Host.Step();
        Assert.True(page.activeSelf);

        rig.Host.PressKey(Engine.Input.Key.Escape);
        rig.Host.Step(2);
        Assert.False(page.activeSelf);
        Assert.False(rig.Hud.LoadingShown);

        // The stake on 3 is still there and the overlay is closed, so only the missing channel
        // holds the bid back.
        rig.Phase("autosubmit");
        rig.Settle();
        Assert.Empty(rig.RequestsTo(rig.GameUrl("api/bid")));
    }
}
