/*
 * Clicks the scene's buttons and keys and checks what the controller sends, shows and refuses.
 * Take collects winnings and claims them over HTTP, while one shared button either places staged
 * bets over HTTP or asks for an earlier bet over the socket, depending on what is staged. Waiting
 * winnings block both uses of that button, so several tests set them before clicking. Replies that
 * a test relies on are scripted before the click, and Until or Settle then runs the host until the
 * requests are through.
 */
using Engine.Input;
using Orvik.UI;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class ControllerTests
{
    [Fact]
    public void Take_counts_the_winnings_into_the_balance_clears_the_board_and_claims()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 250);
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, """{"success":true,"message":"Winnings claimed"}""");
        rig.NewRound();
        Assert.Equal("1000.00", rig.View.Score);

        // What the server says once the claim went through.
        rig.SetProfile(1250);
        rig.SetPending(0);
        rig.View.ClickTake();
        // The count-up gets the amount won and the balance it starts from.
        Assert.Equal((250L, 1000d), rig.View.Collects.Single());
        Assert.True(rig.View.IsCollecting);
        Assert.False(rig.View.TakeEnabled);
        Assert.Empty(rig.Board.BetData);
        rig.Until(() => rig.RequestsTo(OrvikRig.BaseUrl + "api/users/profile").Count == 2 && !rig.Hud.LoadingShown);
        // While the count-up runs the fields are the stage's.
        Assert.Equal("1000.00", rig.View.Score);
        // The HUD already holds the server's 1250 while the view still shows 1000.00; the two meet
        // when the count-up ends.
        Assert.Equal(1250, rig.Hud.ServerTotalCoins);
        Assert.Equal(0, rig.Hud.PendingWinningCoins);

        rig.View.FinishCollect();
        Assert.Equal("0", rig.View.Winner);
        Assert.Equal("1250.00", rig.View.Score);
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/users/claim-winnings")).Count == 1 && !rig.Hud.LoadingShown);
        var claim = rig.RequestsTo(rig.GameUrl("api/users/claim-winnings")).Single();
        Assert.Equal("Bearer tok-123", claim.GetHeader("Authorization"));
        Assert.StartsWith("application/x-www-form-urlencoded", claim.GetHeader("Content-Type"));
        // The claim has no fields, so the form body is empty; the token in the header identifies
        // the player.
        Assert.Equal("", claim.Body);
    }

    [Fact]
    public void Take_without_winnings_does_nothing()
    {
        using var rig = new OrvikRig();
        rig.View.ClickTake();
        Assert.Empty(rig.View.Collects);
        Assert.True(rig.Logged("Take ignored - no pending winnings to claim."));
    }

    /// <summary>
    /// Space follows the Take button: it works with 250 waiting, but not while a claim is running
    /// and not with nothing to take.
    /// </summary>
    [Theory]
    [InlineData(250, false, 1)]
    [InlineData(250, true, 0)]
    [InlineData(0, false, 0)]
    public void Space_takes_only_while_take_could_be_pressed(long pending, bool claimRunning, int collects)
    {
        using var rig = new OrvikRig(pending: pending);
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, "{}");
        if (claimRunning) rig.Hud.SetClaimInProgress(true);
        rig.Host.PressKey(Key.Space);
        rig.Host.Step(2);
        Assert.Equal(collects, rig.View.Collects.Count);
    }

    [Fact]
    public void Bet_ok_places_the_staged_bets_and_closes_betting()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.AcceptBids();
        rig.NewRound();
        // A chip applies to the taps after it, giving 100 on 1 and 50 on 0. The request lists the
        // bets in the order they were tapped.
        rig.Chip(100);
        rig.Tap(1);
        rig.Chip(50);
        rig.Tap(0);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 2 && !rig.Hud.LoadingShown);

        var bid = rig.RequestsTo(rig.GameUrl("api/bid")).Single();
        Assert.Equal("""{"bids":[{"bidNumber":1,"amount":100},{"bidNumber":0,"amount":50}]}""", bid.Body);
        Assert.Equal("Bearer tok-123", bid.GetHeader("Authorization"));
        Assert.StartsWith("application/json", bid.GetHeader("Content-Type"));
        Assert.False(rig.Board.IsCanBet);
        Assert.Empty(rig.Board.BetData);
        Assert.False(rig.View.NumbersEnabled);
        Assert.Equal(100, rig.View.Bets[1]); // the stage keeps the stakes until the next round
        Assert.Equal(("Bid placed", 1.5f), rig.View.Toasts[^1]);
    }

    [Fact]
    public void Bet_ok_with_nothing_staged_or_winnings_waiting_sends_nothing()
    {
        using var rig = new OrvikRig();
        rig.NewRound();
        rig.View.ClickBetOk();
        Assert.Equal("Please select at least one bet!", rig.View.LastToast);

        rig.Tap(3);
        // Winnings arrive after the stake, so it is the waiting 5 coins that stop the bid and not
        // an empty board.
        rig.Hud.UpdateWinningCoins(5);
        rig.View.ClickBetOk();
        Assert.Equal(OrvikBetManager.TakeFirstMessage, rig.View.LastToast);
        // Gives a wrongly sent request time to appear before the empty check.
        rig.Settle();
        Assert.Empty(rig.RequestsTo(rig.GameUrl("api/bid")));
    }

    [Fact]
    public void A_click_right_after_the_button_changed_meaning_is_ignored()
    {
        using var rig = new OrvikRig();
        rig.AcceptBids();
        rig.NewRound(checkLastBid: true);
        rig.Host.StepSeconds(0.5f);
        rig.Tap(3); // previous bet -> BET OK
        // At 0.3 seconds after the change the click is still ignored; the further 0.2 below makes
        // 0.5, which is enough.
        rig.Host.StepSeconds(0.3f);
        rig.View.ClickBetOk();
        rig.Settle();
        Assert.Empty(rig.RequestsTo(rig.GameUrl("api/bid")));

        rig.Host.StepSeconds(0.2f);
        rig.View.ClickBetOk();
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/bid")).Count == 1);
    }

    [Fact]
    public void The_previous_bet_button_asks_one_round_further_back_each_time()
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        rig.Host.StepSeconds(0.5f);
        rig.View.ClickBetOk();
        // No answer has come in between, so the count rises with the click itself and the second
        // request asks for 2.
        rig.View.ClickBetOk();
        Assert.Equal(new[] { ("pv1-getUserLastBid", """{"clickCount":1}"""), ("pv1-getUserLastBid", """{"clickCount":2}""") },
            rig.Socket.Emitted.Select(e => (e.Name, e.Json ?? "")));
        Assert.True(rig.SessionLogged("EMIT pv1-getUserLastBid { clickCount: 2 }"));
        Assert.Equal(2, rig.Board.PreviousBetClickCount);
    }

    [Fact]
    public void The_previous_bet_is_refused_while_betting_is_closed_or_winnings_wait()
    {
        using var rig = new OrvikRig();
        // Called directly on the controller, so the refusal is tested without depending on what
        // the button currently does. No round has started, so betting is closed.
        rig.Controller.CheckPreviousBid();
        Assert.Equal("Betting is closed for this round.", rig.View.LastToast);
        rig.NewRound(checkLastBid: true);
        rig.Hud.UpdateWinningCoins(1);
        rig.Controller.CheckPreviousBid();
        Assert.Equal(OrvikBetManager.TakeFirstMessage, rig.View.LastToast);
        Assert.Empty(rig.Socket.Emitted);
        Assert.Equal(0, rig.Board.PreviousBetClickCount);
    }

    [Fact]
    public void F11_toggles_full_screen_in_this_scene()
    {
        using var rig = new OrvikRig();
        // The test compares with the starting state, so it works whichever mode the platform
        // starts in.
        bool before = rig.Host.Platform.FullScreen;
        rig.Host.PressKey(Key.F11);
        rig.Host.Step();
        Assert.NotEqual(before, rig.Host.Platform.FullScreen);
        Assert.Equal(rig.Host.Platform.FullScreen, rig.Controller.isWindowsFullscreen);
    }

    [Fact]
    public void Cancel_forgets_the_winning_round()
    {
        using var rig = new OrvikRig(coins: 1000);
        // Leaves a won round with 100 on number 3, which the next round stages again on its own.
        BetBoardTests.PlayWinningRound(rig, (3, 100));
        rig.NewRound();
        Assert.True(rig.Board.CarriedOverStaged);
        rig.View.ClickCancelBet();
        // Emptying the staged bets alone would not be enough: the remembered round would be staged
        // again when round 3 opens.
        Assert.Empty(rig.Board.LastRoundBets);
        rig.NewRound(round: 3);
        Assert.Empty(rig.Board.BetData);
    }
}
