/*
 * Plays rounds on the terminal through HouseRig and compares what the player sees with what the
 * house holds. A test usually forces a new round, fixes the coming result, stakes through the view
 * and then waits for the outcome, in that order, because the result must be set before the wheel
 * is due. Most check the balance on both sides: a stake leaves the account when the bid is
 * accepted, and a win stays pending until TAKE claims it. The later tests cut the connection or
 * restart the house mid-round and check that no bid is lost, repeated or placed unasked.
 */
using System.Text.Json.Nodes;
using Orvik.UI;
using OrvikApp.Orvik;

namespace Integration.Tests.Orvik;

/// <summary>Whole mode-1 rounds against the house server in fast mode, with the real HTTP and Socket.IO clients.</summary>
[Collection("Orvik house")]
public sealed class WheelRoundTests(PersistentHouseServer house)
{
    private const int Mode = 1;
    private const long StartCoins = 10000;

    /// <summary>
    /// The board stores bets by UI index and not by wheel number, so amounts must be looked up
    /// through this map.
    /// </summary>
    private static int Slot(int wheelNumber) => OrvikApp.Interfaces.WheelNumberMap.ToUiIndex(wheelNumber);

    /// <summary>Starts a new round at once, so the test has the whole bidding phase.</summary>
    private void FreshRound(HouseRig rig)
    {
        // A non-null value after this can only come from a round that began after the reset;
        // without it the wait could pass on the old round.
        rig.Channel.debugNewRound = null;
        house.Control("new-round", new JsonObject { ["mode"] = rig.Mode });
        rig.Until(() => rig.Channel.debugNewRound is not null && rig.Board.IsCanBet, "a new round");
    }

    private void NextResult(int number) => house.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = number });

    /// <summary>
    /// Needs at least one recorded spin, because a wheel that has not turned yet is also "not
    /// spinning" and may already show the number.
    /// </summary>
    private void WaitForLanding(HouseRig rig, int number) =>
        rig.Until(() => rig.View.Spins.Count > 0 && !rig.View.IsSpinning && rig.View.WheelNumber == number && !rig.Wheel.isSpinning,
            "the wheel to land on " + number);

    private long HouseCoins(HouseRig rig) => (long)house.Account(rig.AccountNumber)["coins"]!;

    /// <summary>
    /// Pending winnings are kept per end point: the empty key for mode 0, "pv1/" otherwise. A
    /// missing entry counts as 0.
    /// </summary>
    private long HousePending(HouseRig rig) =>
        (long?)house.Account(rig.AccountNumber)["pending"]![rig.Mode == 0 ? "" : "pv1/"] ?? 0;

    /// <summary>
    /// Each number is one click with the chosen chip, so a repeated number stacks: chip 10 on 7, 7,
    /// 8 puts 20 on 7 and 10 on 8.
    /// </summary>
    private static void Stake(HouseRig rig, int chip, params int[] numbers)
    {
        rig.View.PickChip(chip);
        foreach (int n in numbers) rig.View.ClickNumber(n);
    }

    [Fact]
    public void A_staked_bid_is_accepted_and_a_lost_round_clears_the_board()
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        NextResult(5);
        Stake(rig, 100, 3);
        Stake(rig, 50, 0);
        // The displayed total drops as soon as chips are staged, before the bid is sent: 10000 -
        // 150 = 9850.
        Assert.Equal(StartCoins - 150, rig.Hud.CurrentTotalCoins);
        rig.View.ClickBetOk();

        // Two entries, one for each number staked, not one for each chip or coin.
        rig.Until(() => rig.Board.SubmittedBetData.Count == 2 && !rig.Hud.LoadingShown, "the accepted bid");
        Assert.False(rig.Board.IsCanBet);
        Assert.Equal("Bid placed", rig.View.LastToast);
        // This figure comes from the server, unlike the staged total above, so it has to be waited
        // for.
        rig.Until(() => rig.Hud.ServerTotalCoins == StartCoins - 150, "the balance after the bid");
        Assert.Equal(StartCoins - 150, HouseCoins(rig));

        WaitForLanding(rig, 5);
        Assert.False(rig.Board.WonLastRound);
        Assert.Equal(5, rig.View.WinningNumber);
        // Betting open alone would not prove a new round; the submitted bets must be gone as well.
        rig.Until(() => rig.Board.IsCanBet && rig.Board.SubmittedBetData.Count == 0, "the next round");
        Assert.Empty(rig.Board.BetData);
        Assert.Equal(0, rig.Hud.PendingWinningCoins);
        Assert.False(rig.View.TakeEnabled);
        Assert.Equal(5, rig.View.LastResults[^1]);
    }

    [Fact]
    public void A_won_round_makes_take_blink_and_take_claims_the_winnings()
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        NextResult(10); // the house writes this 0 as 10
        Stake(rig, 100, 0);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1, "the accepted bid");

        // The terminal shows the 10 sent by the house as wheel number 0.
        WaitForLanding(rig, 0);
        Assert.True(rig.Board.WonLastRound);
        // The reward is nine times the stake: 100 on the winning number gives 900.
        rig.Until(() => rig.Hud.PendingWinningCoins == 900 && rig.View.TakeBlink, "the winnings and a blinking TAKE");
        Assert.True(rig.View.TakeEnabled);
        Assert.Equal("900", rig.View.Winner);
        // The win is only pending at the house; the balance does not contain it before TAKE.
        Assert.Equal(900, HousePending(rig));

        // Until TAKE the board refuses new stakes.
        rig.Until(() => rig.Board.IsCanBet, "the next round");
        Assert.True(rig.Board.CarriedOverStaged); // the winning bet is offered again
        rig.View.ClickNumber(4);
        Assert.Equal(OrvikBetManager.TakeFirstMessage, rig.View.LastToast);

        rig.View.ClickTake();
        // Collect gets the 900 to add and the balance it starts from, 10000 - 100 = 9900. Single
        // also proves that one click collects once.
        Assert.Equal((900L, (double)(StartCoins - 100)), rig.View.Collects.Single());
        Assert.Empty(rig.Board.BetData);
        // After the claim the balance is 10000 - 100 + 900 = 10800, which is StartCoins + 800.
        rig.Until(() => HousePending(rig) == 0 && rig.Hud.ServerTotalCoins == StartCoins + 800 && !rig.Hud.LoadingShown,
            "the claim and the refreshed balance");
        Assert.Equal(StartCoins + 800, HouseCoins(rig));
        Assert.Equal(0, rig.Hud.PendingWinningCoins);
        Assert.False(rig.View.TakeEnabled);
        Assert.Equal("10800.00", rig.View.Score);
    }

    [Fact]
    public void Stakes_left_staged_are_placed_at_autosubmit()
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        NextResult(2);
        Stake(rig, 10, 7, 7, 8);
        // BetOk is not clicked here: the staged chips must be sent by the terminal when the round
        // reaches autosubmit.
        rig.Until(() => rig.Board.SubmittedBetData.Count == 2, "the automatic bid", 20);
        // The two clicks on 7 arrive as one bid of 20, not as two bids of 10.
        Assert.Equal(20, rig.Board.SubmittedBetData.Single(b => b.bidNumber == Slot(7)).amount);
        rig.Until(() => HouseCoins(rig) == StartCoins - 30, "the house to take the stakes");
        WaitForLanding(rig, 2);
        rig.Until(() => rig.Hud.ServerTotalCoins == StartCoins - 30, "the balance");
    }

    [Fact]
    public void The_previous_bet_button_fetches_the_last_round_bet()
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        NextResult(9);
        // Different chips on the two numbers, so that the restored bet shows whether each amount
        // returned to its own slot.
        Stake(rig, 50, 4);
        Stake(rig, 10, 6);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 2, "the accepted bid");
        WaitForLanding(rig, 9);

        rig.Until(() => rig.Board.IsCanBet && rig.Board.SubmittedBetData.Count == 0, "the next round");
        Assert.True(rig.Board.IsPreviousBetAvailable);
        // With an empty board and a previous bet on offer, the same button fetches that bet
        // instead of submitting.
        Assert.Equal(BetButtonMode.PrevBet, rig.View.BetButton);
        rig.For(0.5); // past the right-hand button's guard
        rig.View.ClickBetOk();

        rig.Until(() => rig.Board.BetData.Count == 2, "the previous bet on the board");
        Assert.Equal(50, rig.Board.SlotAmount(Slot(4)));
        Assert.Equal(10, rig.Board.SlotAmount(Slot(6)));
        Assert.Equal(1, rig.Board.PreviousBetClickCount);
        // That was the only round this account played.
        Assert.False(rig.Board.IsPreviousBetAvailable);
    }

    public enum Refusal
    {
        RoundClosed,
        NotEnoughCoin,
        InvalidBid,
    }

    /// <summary>
    /// The last value tells whether the staged 100 is still on the board after the refusal; only
    /// the lack of coins clears it.
    /// </summary>
    [Theory]
    [InlineData(Refusal.RoundClosed, "Round closed", true)]
    [InlineData(Refusal.NotEnoughCoin, OrvikApiManager.BalanceRefusalToast, false)]
    [InlineData(Refusal.InvalidBid, "Invalid bid: bids must list bidNumber 0-9 with a positive whole amount", true)]
    public void Refused_bids_are_shown_to_the_player(Refusal refusal, string toast, bool boardKept)
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        Stake(rig, 100, 1);
        switch (refusal)
        {
            case Refusal.RoundClosed:
                // Each call moves the round one phase on, so two are needed to pass autosubmit and
                // reach calculating.
                house.Control("phase", new JsonObject { ["mode"] = Mode }); // autosubmit
                house.Control("phase", new JsonObject { ["mode"] = Mode }); // calculating
                rig.Until(() => !rig.Board.IsCanBet, "betting to close");
                // Goes straight to the API because the closed board would not send a bid by
                // itself.
                rig.Api.CallPlaceBid(rig.Board.BetData);
                break;
            case Refusal.NotEnoughCoin:
                // Changes the balance at the house only; the terminal still believes it can afford
                // the 100 and sends the bid.
                house.Control("coins", new JsonObject { ["acnumber"] = rig.AccountNumber, ["coins"] = 50 });
                rig.View.ClickBetOk();
                break;
            case Refusal.InvalidBid:
                // An amount of 0 cannot be staged with a chip, so this bid bypasses the board,
                // whose own 100 stays in place.
                rig.Api.CallPlaceBid([new BetData { bidNumber = Slot(1), amount = 0 }]);
                break;
        }

        rig.Until(() => rig.View.Toasts.Any(t => t.Text == toast), "the refusal toast");
        rig.Until(() => !rig.Hud.LoadingShown, "the overlay to go");
        Assert.Equal(boardKept ? 100 : 0, rig.Board.SlotAmount(Slot(1)));
        Assert.Empty(rig.Board.SubmittedBetData);
        Assert.True(rig.Logged("SERVER ERROR (400) "));
    }

    [Fact]
    public void A_connection_lost_mid_round_comes_back_without_losing_or_doubling_the_bet()
    {
        // The terminal connects through the proxy while the test's control calls go directly to
        // the house, so they still work during the cut.
        using var proxy = new DropProxy(house.Port);
        using var rig = new HouseRig(house, proxy.Url);
        FreshRound(rig);
        NextResult(6);
        Stake(rig, 100, 6);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown, "the accepted bid");

        proxy.Cut();
        // Waits until the loss is noticed; restoring earlier could let the cut go by without a
        // reconnect to test.
        rig.Until(() => rig.Hud.LoadingShown && !rig.Channel.IsConnected, "the channel to notice the loss");
        rig.For(1.5);
        proxy.Restore();
        rig.Until(() => rig.Channel.IsConnected && !rig.Hud.LoadingShown, "the channel to come back", 20);

        // The results answer after the reconnect brings the round back.
        string phase = (string)house.Mode(Mode)["phase"]!;
        rig.Until(() => rig.View.LastResults.Count == 10, "the results");
        Assert.Equal(StartCoins - 100, HouseCoins(rig));
        // Single fails if the reconnect added the bet a second time, and the amount shows it was
        // not summed either.
        Assert.Equal(100, rig.Board.SubmittedBetData.Single().amount);
        // Betting may be open only if the house reported the bidding phase just before.
        Assert.False(rig.Board.IsCanBet && phase != "bidding");

        rig.Until(() => HousePending(rig) == 900 || rig.Hud.PendingWinningCoins == 900, "the round to be won", 25);
        rig.Until(() => rig.Hud.PendingWinningCoins == 900, "the winnings on the terminal", 25);
        // The stake was taken once, and the win is still pending, so the house stays at 9900.
        Assert.Equal(StartCoins - 100, HouseCoins(rig));
    }

    [Fact]
    public void A_house_restart_mid_round_brings_the_round_back_without_losing_or_doubling_the_bet()
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        NextResult(2);
        Stake(rig, 100, 2);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown, "the accepted bid");
        // The number of bid log lines so far; the same count after the restart proves that the
        // terminal did not resend.
        int bidsSent = rig.CountLogs("Sending JSON ");

        // The house keeps its state in a file: after the restart the session and the open round are still there.
        house.Restart();
        // The overlay must be seen first: right after the restart the terminal may still look
        // connected, and the next wait would pass too early.
        rig.Until(() => rig.Hud.LoadingShown, "the loading overlay while the house is away");
        rig.Until(() => rig.Channel.IsConnected && !rig.Hud.LoadingShown, "the channel to come back", 30);
        rig.Until(() => rig.View.LastResults.Count == 10, "the results after the reconnect");

        Assert.False(rig.Gs.HasExecutedForceLogout);
        Assert.Equal(bidsSent, rig.CountLogs("Sending JSON "));
        Assert.Equal(100, rig.Board.SubmittedBetData.Single().amount);
        Assert.Equal(StartCoins - 100, HouseCoins(rig));

        rig.Until(() => rig.Hud.PendingWinningCoins == 900, "the round to be won once", 40);
        // Exactly 900 at the house: a doubled bet would have won 1800.
        Assert.Equal(900, HousePending(rig));
        Assert.Equal(StartCoins - 100, HouseCoins(rig));
    }

    [Fact]
    public void A_house_restart_during_the_spin_of_a_winning_bet_shows_the_win_and_bets_nothing_by_itself()
    {
        using var rig = new HouseRig(house);
        FreshRound(rig);
        NextResult(4);
        Stake(rig, 100, 4);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown, "the accepted bid");
        int bidsSent = rig.CountLogs("Sending JSON ");

        // Killed while the wheel turns: the house settles the win while the terminal is away.
        rig.Until(() => rig.View.IsSpinning, "the spin", 30);
        house.Restart();
        // A connected channel is not enough; the figures must be synced too before the win can be
        // judged.
        rig.Until(() => rig.Channel.IsConnected && rig.Game.Table.Calls.IsSynced && !rig.Hud.LoadingShown, "the channel and the figures to come back", 30);
        rig.Until(() => rig.Hud.PendingWinningCoins == 900 && rig.View.TakeEnabled, "the win after the reconnect", 30);
        Assert.Equal("900", rig.View.Winner);
        Assert.Equal(900, HousePending(rig));

        // Rounds go by with the winning stake offered again: nothing is placed without the player.
        int round = (int)house.Mode(Mode)["roundNumber"]!;
        // Two rounds further on, the staged winning bet has had autosubmits that could have placed
        // it.
        rig.Until(() => (int)house.Mode(Mode)["roundNumber"]! >= round + 2, "two more rounds", 60);
        Assert.Equal(bidsSent, rig.CountLogs("Sending JSON "));
        Assert.Equal(StartCoins - 100, HouseCoins(rig));

        // Two clicks in a row must pay once: the balance ends at 10800, not at 11700.
        rig.View.ClickTake();
        rig.View.ClickTake();
        rig.Until(() => HousePending(rig) == 0 && rig.Hud.ServerTotalCoins == StartCoins + 800 && !rig.Hud.LoadingShown, "the claim", 20);
        // Leaves time for a second claim, if one were sent, to show in the balance read next.
        rig.For(1.0);
        Assert.Equal(StartCoins + 800, HouseCoins(rig));
        Assert.Equal(0, rig.Hud.PendingWinningCoins);
        Assert.False(rig.View.TakeEnabled);
        Assert.Equal(bidsSent, rig.CountLogs("Sending JSON "));
    }

    [Fact]
    public void Mode_0_plays_on_its_own_channel_end_point_and_results()
    {
        using var rig = new HouseRig(house, mode: 0);
        FreshRound(rig);
        // Spelled out because NextResult always addresses mode 1.
        house.Control("next-result", new JsonObject { ["mode"] = 0, ["number"] = 8 });
        Stake(rig, 100, 8);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1, "the accepted bid");
        WaitForLanding(rig, 8);
        rig.Until(() => rig.Hud.PendingWinningCoins == 900, "the mode-0 winnings");
        Assert.Equal(900, HousePending(rig));
        // The win must not appear under the mode-1 key as well; a missing entry passes as 0.
        Assert.Equal(0, (long?)house.Account(rig.AccountNumber)["pending"]!["pv1/"] ?? 0);
        // The last results are stored under a key that ends in the end point, empty for mode 0;
        // the newest number comes last, and the mode-1 key must not exist.
        Assert.EndsWith(",8", Engine.Storage.Prefs.GetString("Orvik.LastResults."));
        Assert.False(Engine.Storage.Prefs.HasKey("Orvik.LastResults.pv1/"));
    }
}
