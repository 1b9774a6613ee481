/*
 * Tests the betting board through an OrvikRig: staking by tap and digit key, limits, cancelling,
 * carrying winning stakes over and applying a previous bet. A typical test opens a round, picks a
 * chip and taps numbers, then compares the board's staged list, the amounts on the view and the
 * balance on the HUD, which have to agree. Stakes wait in BetData and appear in SubmittedBetData
 * once the bid is accepted. The spin's result then decides whether the next round starts with the
 * same stakes or an empty board.
 */
using Engine.Input;
using Engine.Storage;
using Orvik.UI;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class BetBoardTests
{
    /// <summary>
    /// The board keeps its stakes by UI index, while taps and View.Bets go by wheel number, so a
    /// number must be converted before it is compared with BetData or SlotAmount.
    /// </summary>
    private static int Slot(int wheelNumber) => OrvikApp.Interfaces.WheelNumberMap.ToUiIndex(wheelNumber);

    [Fact]
    public void Taps_stake_the_selected_chip_and_take_it_off_the_shown_balance()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(7, 7, 0);

        Assert.Equal(200, rig.Board.SlotAmount(Slot(7)));
        Assert.Equal(100, rig.Board.SlotAmount(Slot(0)));
        Assert.Equal(200, rig.View.Bets[7]);
        Assert.Equal(100, rig.View.Bets[0]);
        Assert.Equal(300, rig.View.TotalBet);
        Assert.Equal(700, rig.Hud.CurrentTotalCoins);
        Assert.Equal("700.00", rig.View.Score);
        // Staged list keeps the order slots were first staged in.
        Assert.Equal(new[] { Slot(7), Slot(0) }, rig.Board.BetData.Select(b => b.bidNumber));
    }

    /// <summary>
    /// The cap itself is allowed: 4950 + 50 gives 5000. A chip that would pass it is refused whole,
    /// so 4950 + 100 stays at 4950 and is not topped up to 5000.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> CapCases => new()
    {
        // already on 7, chip, cap, expected on 7, toast
        { 4950, 100, 5000, 4950, "Maximum bet on one number is 5000." },
        { 4950, 50, 5000, 5000, null },
        { 900, 100, 1000, 1000, null },
        { 1000, 1, 1000, 1000, "Maximum bet on one number is 1000." },
    };

    [Theory]
    [MemberData(nameof(CapCases))]
    public void The_per_number_cap_holds(int already, int chip, int cap, int expected, string? toast)
    {
        using var rig = new OrvikRig(coins: 100_000);
        rig.Board._maxBetPerNumber = cap;
        rig.NewRound();
        // The starting stake is made a chip of its own so that one tap can place it; a value
        // outside this list would be ignored by Chip.
        rig.Board._betAmounts = [1, 50, 100, already];
        rig.Chip(already);
        rig.Tap(7);
        rig.Chip(chip);
        // Clears earlier toasts so that the null cases prove the second tap itself said nothing.
        rig.View.Toasts.Clear();
        rig.Tap(7);

        Assert.Equal(expected, rig.Board.SlotAmount(Slot(7)));
        Assert.Equal(toast, rig.View.LastToast);
    }

    [Fact]
    public void A_settings_asset_sets_the_cap()
    {
        using var rig = new OrvikRig(coins: 100_000);
        // Set after the rig has started and still obeyed: the first 100 fits under 150, the second
        // would make 200 and is refused.
        rig.Board.bettingConfig = new OrvikApp.Core.BettingConfig { MaxBetPerNumber = 150 };
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3, 3);
        Assert.Equal(100, rig.Board.SlotAmount(Slot(3)));
        Assert.Equal("Maximum bet on one number is 150.", rig.View.LastToast);
    }

    [Fact]
    public void A_chip_above_the_shown_balance_is_refused()
    {
        using var rig = new OrvikRig(coins: 150);
        rig.NewRound();
        rig.Chip(100);
        // The first chip leaves 50 of the 150, so the second is measured against 50 and refused.
        // The stakes already placed count against the balance although no bid has been sent.
        rig.Tap(1, 2);
        Assert.Equal(100, rig.Board.GetTotalBetAmount());
        Assert.Equal("Insufficient Balance!", rig.View.LastToast);
        Assert.Equal(50, rig.Hud.CurrentTotalCoins);
    }

    [Fact]
    public void Nothing_is_staged_while_betting_is_closed_and_nothing_is_said()
    {
        using var rig = new OrvikRig();
        rig.Tap(4);
        rig.Board.ArmCancelSpecificBet();
        Assert.Empty(rig.Board.BetData);
        Assert.False(rig.Board.CancelSpecificArmed);
        Assert.Empty(rig.View.Toasts);
    }

    [Fact]
    public void Pending_winnings_refuse_stakes_until_take()
    {
        // A single pending coin is enough to block staking.
        using var rig = new OrvikRig(pending: 1);
        rig.NewRound();
        rig.Tap(5);
        Assert.Empty(rig.Board.BetData);
        Assert.Equal((OrvikBetManager.TakeFirstMessage, 2f), rig.View.Toasts[^1]);
    }

    [Fact]
    public void Chip_choice_is_remembered_and_unknown_values_change_nothing()
    {
        using (var rig = new OrvikRig())
        {
            rig.Chip(500);
            Assert.Equal(500, rig.Board.CurrentBetAmount);
            Assert.Equal(500, rig.View.SelectedChip);
            rig.Chip(5); // offered by the stage, not by this board
            Assert.Equal(500, rig.Board.CurrentBetAmount);
            Assert.Equal(500, Prefs.GetInt("CurrentBetAmount"));
        }
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(7, 1)] // not a chip of the board: the first chip
    public void The_stored_chip_is_read_when_the_board_starts(int stored, int expected)
    {
        // Stored through beforeStart because the board reads the preference while it starts;
        // setting it after the rig is built would be too late.
        using var rig = new OrvikRig(beforeStart: _ => Prefs.SetInt("CurrentBetAmount", stored));
        Assert.Equal(expected, rig.Board.CurrentBetAmount);
        Assert.Equal(expected, rig.View.SelectedChip);
    }

    [Fact]
    public void Cancel_all_and_cancel_one()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.NewRound();
        rig.Chip(10);
        rig.Tap(1, 2, 3);

        // Arming lasts for one tap, whether or not that tap finds a bet. Here it takes the whole
        // stake off number 2, leaving 20 staked and 980 shown.
        rig.View.ClickCancelSpecific();
        Assert.Equal("Tap the number whose bet you want to cancel.", rig.View.LastToast);
        rig.Tap(2);
        Assert.Equal(new[] { Slot(1), Slot(3) }, rig.Board.BetData.Select(b => b.bidNumber));
        Assert.Equal(0, rig.View.Bets[2]);
        Assert.Equal(980, rig.Hud.CurrentTotalCoins);

        // Armed, then a tap on an empty number: a message, and the next tap stakes again.
        rig.View.ClickCancelSpecific();
        rig.Tap(9);
        Assert.Equal("There is no bet on that number.", rig.View.LastToast);
        Assert.False(rig.Board.CancelSpecificArmed);
        rig.Tap(9);
        Assert.Equal(10, rig.Board.SlotAmount(Slot(9)));

        rig.View.ClickCancelBet();
        Assert.Empty(rig.Board.BetData);
        Assert.All(rig.View.Bets, b => Assert.Equal(0, b));
        Assert.Equal(0, rig.View.TotalBet);
        Assert.Equal(1000, rig.Hud.CurrentTotalCoins);

        // With an empty board the button only gives a message and does not arm, so the next tap
        // would stake as usual.
        rig.View.ClickCancelSpecific();
        Assert.Equal("There is no bet to cancel.", rig.View.LastToast);
        Assert.False(rig.Board.CancelSpecificArmed);
    }

    [Fact]
    public void Disabling_the_controls_disarms_cancel_one()
    {
        using var rig = new OrvikRig();
        rig.NewRound();
        rig.Tap(1);
        rig.View.ClickCancelSpecific();
        // If the armed state outlived this, the player's next tap would cancel a bet instead of
        // placing one.
        rig.Phase("bidding");
        Assert.False(rig.Board.CancelSpecificArmed);
    }

    [Fact]
    public void Digit_keys_pressed_together_stake_each_number_once()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.NewRound();
        rig.Chip(10);
        rig.Host.PressKey(Key.Alpha3);
        rig.Host.Step(2); // about 33 ms apart
        rig.Host.PressKey(Key.Keypad7);
        rig.Host.Step();
        Assert.Empty(rig.Board.BetData); // the chord is still open
        // Long enough for the chord to close. Only then are both numbers staked, once each with
        // chip 10, which makes 20. One key is from the top row and one from the keypad, and they
        // count alike.
        rig.Host.StepSeconds(0.2f);

        Assert.Equal(10, rig.Board.SlotAmount(Slot(3)));
        Assert.Equal(10, rig.Board.SlotAmount(Slot(7)));
        Assert.Equal(20, rig.Board.GetTotalBetAmount());
    }

    [Fact]
    public void A_scanner_burst_of_digits_stakes_nothing_and_keys_do_nothing_while_closed()
    {
        using var rig = new OrvikRig();
        rig.NewRound();
        // Seven different digits, one frame apart, come faster than a player would choose numbers.
        // The whole burst is dropped, not just its later keys, and the wait below gives it time to
        // close before the board is checked.
        foreach (var key in new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7 })
        {
            rig.Host.PressKey(key);
            rig.Host.Step();
        }
        rig.Host.StepSeconds(0.3f);
        Assert.Empty(rig.Board.BetData);

        // The same single key press that would stake in an open round must have no effect here.
        rig.Phase("calculating");
        rig.Host.PressKey(Key.Alpha4);
        rig.Host.StepSeconds(0.3f);
        Assert.Empty(rig.Board.BetData);
    }

    [Fact]
    public void A_won_round_is_staged_again_without_lowering_the_shown_balance()
    {
        using var rig = new OrvikRig(coins: 1000);
        PlayWinningRound(rig, (3, 100), (5, 50));
        rig.NewRound();

        Assert.True(rig.Board.CarriedOverStaged);
        Assert.Equal(100, rig.Board.SlotAmount(Slot(3)));
        Assert.Equal(50, rig.Board.SlotAmount(Slot(5)));
        Assert.Equal(150, rig.View.TotalBet);
        // The 150 carried over is on the board but not yet taken off the balance. The first change
        // to the board takes it off together with the new stake: 100 + 50 + 10 makes the 160
        // below.
        Assert.Equal(1000, rig.Hud.CurrentTotalCoins);
        Assert.Equal(BetButtonMode.BetOk, rig.View.BetButton);
        Assert.True(rig.View.BetButtonEnabled);
        Assert.True(rig.SessionLogged("NewRound: re-staged 2 bet(s) from the winning round, total 150"));

        // Touching them makes them ordinary stakes, checked against the true spendable balance.
        rig.Chip(10);
        rig.Tap(8);
        Assert.False(rig.Board.CarriedOverStaged);
        Assert.Equal(1000 - 160, rig.Hud.CurrentTotalCoins);
    }

    [Fact]
    public void A_won_round_is_not_staged_again_when_the_balance_is_short()
    {
        using var rig = new OrvikRig(coins: 1000);
        PlayWinningRound(rig, (3, 100), (5, 50));
        // 120 would cover the 100 on number 3 but not the full 150. The stakes are brought back
        // all together or not at all.
        rig.Hud.UpdateTotalCoins(120);
        rig.NewRound();

        Assert.Empty(rig.Board.BetData);
        Assert.True(rig.SessionLogged("NewRound: not re-staging last round's bets (needs 150, balance 120)."));
    }

    [Fact]
    public void Restaged_winners_wait_for_take_at_autosubmit_and_come_back_next_round()
    {
        using var rig = new OrvikRig(coins: 1000);
        PlayWinningRound(rig, (3, 100));
        // Winnings waiting for TAKE hold back any bid, so the autosubmit below must send nothing
        // and tell the player why.
        rig.Hud.UpdateWinningCoins(900);
        rig.NewRound(round: 2);
        int bidsBefore = rig.RequestsTo(rig.GameUrl("api/bid")).Count;

        rig.Phase("autosubmit");
        rig.Settle();
        Assert.Equal(bidsBefore, rig.RequestsTo(rig.GameUrl("api/bid")).Count);
        Assert.Equal(("Bet not submitted because TAKE button was not pressed", 3f), rig.View.Toasts[^1]);

        rig.Phase("playSpin");
        // The wheel lands on 9 while the stake is on 3, yet this is no loss: nothing was submitted
        // for the round, so the earlier winning stakes are staged once more.
        rig.PlaySpin(9);
        rig.View.FinishSpin();
        rig.NewRound(round: 3);
        Assert.True(rig.Board.CarriedOverStaged);
        Assert.Equal(100, rig.Board.SlotAmount(Slot(3)));
    }

    [Fact]
    public void A_lost_round_clears_the_board_at_the_next_round()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.AcceptBids();
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1);
        // Only 3 was staked and submitted, so landing on 4 loses the round, and the next one must
        // start with both lists empty.
        rig.PlaySpin(4);
        rig.View.FinishSpin();
        rig.NewRound(round: 2);
        Assert.Empty(rig.Board.BetData);
        Assert.Empty(rig.Board.SubmittedBetData);
        Assert.False(rig.Board.WonLastRound);
    }

    /// <summary>
    /// Entries on the same number add up (100 + 50 = 150). A missing betType counts as a number
    /// bet, the type's case is ignored, and COLOR entries are skipped. "10" means wheel number 0,
    /// an unreadable betValue falls back to bidNumber, and 2.5 becomes 2. An amount over the limit
    /// is cut to 5000 with a toast, whereas a tap over the limit is refused.
    /// </summary>
    public static TheoryData<string, int[], string?> PreviousBetCases => new()
    {
        // entries, expected stake per wheel number 0..9 (or null for "board unchanged"), toast
        { """[{"betType":"NUMBER","betValue":"7","amount":100},{"betValue":"7","amount":50}]""", [0, 0, 0, 0, 0, 0, 0, 150, 0, 0], null },
        { """[{"betType":"COLOR","betValue":"red","amount":100},{"betType":"number","betValue":"2","amount":30}]""", [0, 0, 30, 0, 0, 0, 0, 0, 0, 0], null },
        { """[{"betValue":"10","amount":40},{"betValue":"x","bidNumber":4,"amount":2.5}]""", [40, 0, 0, 0, 2, 0, 0, 0, 0, 0], null },
        { """[{"betValue":"2","amount":8000}]""", [0, 0, 5000, 0, 0, 0, 0, 0, 0, 0], "Previous bet reduced to the 5000 per-number limit." },
    };

    [Theory]
    [MemberData(nameof(PreviousBetCases))]
    public void A_previous_bet_replaces_the_board(string entries, int[] perNumber, string? toast)
    {
        using var rig = new OrvikRig(coins: 100_000);
        rig.NewRound(checkLastBid: true);
        // Counts as the player's click on the button, which is where the click count of 1 below
        // comes from. It has to come before the server's answer is pushed.
        rig.Board.BeginPreviousBetRequest();
        rig.Push("userLastBidResponse", $$"""{"success":true,"bets":{{entries}},"hasLastBid":true}""");

        for (int n = 0; n < 10; n++)
        {
            Assert.Equal(perNumber[n], rig.Board.SlotAmount(Slot(n)));
            Assert.Equal(perNumber[n], rig.View.Bets[n]);
        }
        if (toast is not null) Assert.Contains((toast, 2f), rig.View.Toasts);
        Assert.Equal(1, rig.Board.PreviousBetClickCount);
        Assert.True(rig.Board.IsPreviousBetAvailable);
    }

    /// <summary>
    /// The first answer costs more than the balance. The second has nothing to use: a COLOR entry
    /// is skipped, and 12 is not a wheel number and has no bidNumber to fall back on.
    /// </summary>
    [Theory]
    [InlineData("""[{"betValue":"3","amount":600}]""", 500, "Insufficient Balance for Previous Bid!", "PrevBet REJECTED: needs 600 but server balance is 500.")]
    [InlineData("""[{"betType":"COLOR","betValue":"red","amount":10},{"betValue":"12","amount":10}]""", 500, "Previous bet could not be applied.", "PrevBet REJECTED: no usable NUMBER entries in the response.")]
    public void A_previous_bet_that_cannot_be_applied_keeps_the_board_and_gives_the_click_back(string entries, long coins, string toast, string sessionLine)
    {
        using var rig = new OrvikRig(coins: coins);
        rig.NewRound(checkLastBid: true);
        rig.Chip(10);
        // A stake that must survive the rejection, which shows that the answer is checked before
        // the board is cleared. The cost is compared with the server's 500 and not the 490 left on
        // show, since the previous bet would replace this stake.
        rig.Tap(1);
        rig.Board.BeginPreviousBetRequest();
        rig.Push("userLastBidResponse", $$"""{"success":true,"bets":{{entries}}}""");

        Assert.Equal(10, rig.Board.SlotAmount(Slot(1)));
        Assert.Single(rig.Board.BetData);
        // The click is given back, so the rejected attempt does not use up the button.
        Assert.Equal(0, rig.Board.PreviousBetClickCount);
        Assert.Equal(toast, rig.View.LastToast);
        Assert.True(rig.SessionLogged(sessionLine));
    }

    [Fact]
    public void The_previous_bet_button_is_usable_with_an_empty_board_or_after_a_first_click()
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        Assert.True(rig.Hud.PreviousBetVisible);
        Assert.True(rig.Hud.PreviousBetInteractable);
        Assert.Equal(BetButtonMode.PrevBet, rig.View.BetButton);

        // One button serves both purposes: it offers the previous bet while the board is empty and
        // becomes BET OK with the first stake.
        rig.Tap(1);
        Assert.False(rig.Hud.PreviousBetInteractable);
        Assert.Equal(BetButtonMode.BetOk, rig.View.BetButton);
    }

    /// <summary>Stakes, bids and lands on the first stake's number; the winnings are not fetched.</summary>
    internal static void PlayWinningRound(OrvikRig rig, params (int Number, int Amount)[] stakes)
    {
        rig.AcceptBids();
        rig.NewRound();
        foreach (var (number, amount) in stakes)
        {
            // Makes the amount the board's only chip, so any stake can be placed with one tap.
            rig.Board._betAmounts = [amount];
            rig.Chip(amount);
            rig.Tap(number);
        }
        rig.View.ClickBetOk();
        // Compares the number of submitted entries with the number of stakes, so callers must pass
        // different wheel numbers; two stakes on one number would merge and the wait would never
        // be met.
        rig.Until(() => rig.Board.SubmittedBetData.Count == stakes.Length, "the bid");
        // The profile read after the bid sets the balance again, so it has to finish before the
        // spin or it could change the amounts later in the test.
        rig.Until(() => !rig.Hud.LoadingShown, "the profile after the bid");
        rig.Phase("calculating");
        rig.PlaySpin(stakes[0].Number);
        rig.View.FinishSpin();
        // Puts a full set of chips back; with the single chip left from the loop, a later
        // rig.Chip(10) would be ignored.
        rig.Board._betAmounts = [1, 10, 50, 100, 500, 1000, 5000];
    }
}
