/*
 * Drives the roulette through betting, countdown, spin and claim: each test builds a BrelkoRig,
 * pushes server events into it, acts through clicks, keys or the stakes object, and then checks
 * requests, stakes, toasts and stage. Most tests start from OpenRound, which leaves betting open.
 * The HTTP answer has to be registered before the action that triggers the call, because the rig
 * sets none for bets by itself. Rig.Until waits for something to happen, while a few extra host
 * steps give an unwanted effect the time to appear before its absence is asserted.
 */
using OrvikApp.Brelko;

namespace OrvikApp.Tests.Brelko;

public sealed class BrelkoControllerTests
{
    /// <summary>
    /// The timer stands at 40, well above the two points that matter here: staged stakes are sent
    /// at 11 and the table locks at 10. The caller owns the rig and must dispose it.
    /// </summary>
    private static BrelkoRig OpenRound(long coins = 100_000)
    {
        var rig = new BrelkoRig(coins);
        rig.NewRound(45);
        rig.Timer(40);
        return rig;
    }

    [Fact]
    public void Bet_ok_sends_the_stakes_once_and_they_are_placed_on_the_answer()
    {
        using var rig = OpenRound();
        // The answer has to be held before BET OK is clicked; otherwise there is no in-flight
        // state to inspect.
        rig.HoldBets();
        rig.Stakes.SelectChip(10);
        rig.Stakes.PlaceBet("NUMBER|17");
        rig.Stakes.PlaceBet("SPLIT|14,17");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.RequestsTo(BrelkoRig.BetUrl).Count == 1, "the bet");
        var sent = rig.RequestsTo(BrelkoRig.BetUrl)[0];
        // The body is compared as exact text: a single number travels as a string, a split as an
        // array of strings, and each stake carries the selected chip of 10.
        Assert.Equal("""{"gameType":"RO","bets":[{"betType":"NUMBER","betValue":"17","amount":10},{"betType":"SPLIT","betValue":["14","17"],"amount":10}]}""", sent.Body);
        Assert.Equal("Bearer tok-123", sent.GetHeader("Authorization"));

        // In flight: nothing looks placed, the table is locked, a second BET OK or a packet sends nothing.
        Assert.False(rig.Stakes.IsConfirmed("NUMBER|17"));
        Assert.False(rig.Stakes.bettingInteractable);
        rig.Host.Click("brelko-betok");
        // 11 would normally send staged stakes and 10 locks the table, so these two packets cover
        // both moments at which a second request could slip out.
        rig.Timer(11);
        rig.Timer(10);
        rig.Host.Step(5);
        Assert.Single(rig.RequestsTo(BrelkoRig.BetUrl));

        rig.ReleaseBet();
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|17"), "the confirmation");
        // The total still counts placed stakes, 10 + 10 = 20, while ActiveTotal counts only what
        // is staged and so falls to 0 on confirmation.
        Assert.Equal(20, rig.Stakes.GetTotalBetAmount());
        Assert.Equal(0, rig.Stakes.ActiveTotal);
        Assert.Single(rig.RequestsTo(BrelkoRig.BetUrl));
    }

    [Fact]
    public void Stakes_left_staged_go_out_on_their_own_near_the_lock_and_are_placed_only_on_the_answer()
    {
        using var rig = OpenRound();
        rig.HoldBets();
        rig.Stakes.SelectChip(50);
        rig.Stakes.PlaceBet("COLOR|RED");
        // 12 is one above the sending point, so nothing may go out yet; the packet at 11 then
        // sends the stake without a click.
        rig.Timer(12);
        Assert.Empty(rig.RequestsTo(BrelkoRig.BetUrl));
        rig.Timer(11);
        rig.Until(() => rig.RequestsTo(BrelkoRig.BetUrl).Count == 1, "the automatic bet");
        Assert.False(rig.Stakes.IsConfirmed("COLOR|RED"));
        // The phase change comes while the first request is still unanswered, so it must not start
        // another.
        rig.Phase("autosubmit", 2);
        rig.Host.Step(3);
        Assert.Single(rig.RequestsTo(BrelkoRig.BetUrl));
        rig.ReleaseBet();
        rig.Until(() => rig.Stakes.IsConfirmed("COLOR|RED"), "the confirmation");
    }

    [Fact]
    public void A_refusal_after_the_lock_clears_the_stakes_with_a_message_and_keeps_them_out_of_the_previous_bet()
    {
        using var rig = OpenRound();
        rig.RefuseBets(400, "Betting is locked. Please wait for the next round.");
        rig.Stakes.PlaceBet("NUMBER|5");
        // The stakes leave by the automatic send at 11, and the 400 answer removes them instead of
        // returning them to staged.
        rig.Timer(11);
        rig.Until(() => !rig.Stakes.HasBets, "the refused stakes to go");
        Assert.Contains(rig.Toasts, t => t.Contains("not placed", StringComparison.Ordinal));
        Assert.Equal(0, rig.Stakes.GetTotalBetAmount());
        // A round result is what turns placed stakes into the previous round's bets, so it has to
        // run before the flag can prove that refused ones were left out.
        rig.RoundResult("5", "red");
        Assert.False(rig.Stakes.HasPreviousRoundBets);
    }

    [Fact]
    public void A_refused_manual_bet_in_an_open_round_stays_staged_for_another_try()
    {
        using var rig = OpenRound();
        rig.RefuseBets(500, "Server busy");
        // The timer is still at 40, so unlike a refusal near the lock this one leaves the stake
        // staged and BET OK usable.
        rig.Stakes.PlaceBet("DOZEN|2");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Toasts.Contains("Server busy"), "the refusal");
        rig.Host.Step(2);
        Assert.True(rig.Stakes.HasBets);
        Assert.False(rig.Stakes.IsConfirmed("DOZEN|2"));
        Assert.True(rig.Stakes.IsBetOkInteractable);
        // One request in total shows that the refusal is not followed by an automatic retry.
        Assert.Single(rig.RequestsTo(BrelkoRig.BetUrl));
    }

    [Fact]
    public void Only_a_404_moves_on_to_the_next_bet_path()
    {
        using var rig = OpenRound();
        // The first path answers 404 and the second accepts; other refusals, such as the 400 and
        // 500 above, stay on the first path.
        rig.Http.Respond("POST", BrelkoRig.BetUrl, 404, "{}");
        rig.Http.Respond("POST", BrelkoRig.BaseUrl + "api/roulette/bet", 200, "{\"success\":true,\"message\":\"ok\"}");
        rig.Stakes.PlaceBet("NUMBER|1");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|1"), "the bet on the second path");
        // Counts POSTs to any address, so a third path tried after the success would show up too.
        Assert.Equal(2, rig.Http.Requests.Count(r => r.Method == "POST"));
    }

    [Fact]
    public void A_401_on_a_bet_ends_the_session_without_a_failure_toast()
    {
        using var rig = OpenRound();
        rig.RefuseBets(401, "Unauthorized");
        rig.Stakes.PlaceBet("NUMBER|1");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Session.ExpiredChecks.Contains(401), "the session check");
        // Waiting for the session check alone would end too early to catch a toast that comes a
        // little later.
        rig.Host.Step(3);
        Assert.DoesNotContain(rig.Toasts, t => t.Contains("Unauthorized", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unanswered_bet_is_never_resent_and_the_balance_says_whether_it_landed()
    {
        using var rig = OpenRound(coins: 1000);
        rig.Http.Fail("POST", BrelkoRig.BetUrl, "timed out");
        rig.Stakes.SelectChip(100);
        rig.Stakes.PlaceBet("NUMBER|7");
        // Set before the click, because the profile decides the outcome once the call fails: 1000
        // - 100 = 900 matches the stake exactly, so it counts as placed.
        rig.SetProfile(900);
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|7"), "the balance to confirm the bet");
        Assert.Single(rig.RequestsTo(BrelkoRig.BetUrl));

        // The balance did not drop this time: the stakes are back to staged, ready for another BET OK.
        rig.Stakes.PlaceBet("NUMBER|8");
        // The profile still answers 900, where a second stake of 100 that had landed would leave
        // 800.
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Toasts.Contains("The bet did not reach the server."), "the balance to show the bet did not land");
        rig.Host.Step(2);
        Assert.False(rig.Stakes.IsConfirmed("NUMBER|8"));
        Assert.Equal(100, rig.Stakes.ActiveTotal);
        Assert.True(rig.Stakes.IsBetOkInteractable);
        // Two clicks, two requests: neither failure caused a resend.
        Assert.Equal(2, rig.RequestsTo(BrelkoRig.BetUrl).Count);
    }

    [Fact]
    public void An_unanswered_bet_is_not_shown_as_placed_when_the_balance_moved_by_another_amount()
    {
        using var rig = OpenRound(coins: 1000);
        rig.Http.Fail("POST", BrelkoRig.BetUrl, "timed out");
        rig.Stakes.SelectChip(100);
        rig.Stakes.PlaceBet("NUMBER|7");
        // 150 went: the bet and something else, or something else alone; the screen cannot tell.
        rig.SetProfile(850);
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Toasts.Contains(BrelkoManager.UnconfirmedText), "the balance check");
        rig.Host.Step(2);
        Assert.False(rig.Stakes.IsConfirmed("NUMBER|7"));
        // The stake does not return to staged, since sending it again could pay twice for a bet
        // that may have landed.
        Assert.Equal(0, rig.Stakes.ActiveTotal);
        Assert.Single(rig.RequestsTo(BrelkoRig.BetUrl));
    }

    [Fact]
    public void A_socket_bet_acknowledgement_with_nothing_in_flight_confirms_nothing()
    {
        using var rig = OpenRound();
        rig.Stakes.PlaceBet("NUMBER|3");
        rig.Push("placeBid", """{"success":true,"message":"","totalBetAmount":1,"roundId":"ro-1"}""");
        rig.Host.Step(2);
        Assert.False(rig.Stakes.IsConfirmed("NUMBER|3"));
        Assert.True(rig.Stakes.HasBets);
    }

    [Fact]
    public void Without_live_state_the_local_countdown_runs_but_no_result_is_made_up()
    {
        using var rig = new BrelkoRig();
        Assert.Equal(BrelkoTexts.WaitingText, rig.Stage.StatusText);
        // No round packet has arrived, so after 3.5 seconds the screen has switched to its own
        // countdown.
        rig.Host.StepSeconds(3.5f);
        Assert.True(rig.Controller.IsUsingLocalFallback);
        Assert.Equal(BrelkoTexts.BettingText, rig.Stage.StatusText);
        // Long enough for the local betting time to run out; the screen then goes back to waiting,
        // because a winning number comes only from the server.
        rig.Host.StepSeconds(62f);
        Assert.Equal(BrelkoTexts.WaitingText, rig.Stage.StatusText);
        Assert.False(rig.Stage.Wheel!.IsSpinning);
        Assert.Equal("", rig.Stakes.highlightedWinningNumber);
        Assert.False(rig.Stakes.bettingInteractable);
    }

    [Fact]
    public void A_spin_runs_to_the_server_number_and_the_cell_blinks_when_the_ball_stops()
    {
        using var rig = OpenRound();
        rig.AcceptBets();
        rig.Stakes.PlaceBet("NUMBER|17");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|17"), "the bet");
        rig.Phase("autosubmit", 2);
        rig.PlaySpin("17", 2);
        Assert.True(rig.Stage.Wheel!.IsSpinning);
        // One second into a two-second spin the zoom is full; the next 1.2 seconds carry it past
        // the end.
        rig.Host.StepSeconds(1f);
        Assert.Equal(1f, rig.Stage.Zoom);
        rig.Host.StepSeconds(1.2f);
        Assert.False(rig.Stage.Wheel.IsSpinning);
        Assert.Equal("17", rig.Stage.Wheel.PocketUnderBall);
        Assert.Equal("17", rig.Stakes.highlightedWinningNumber);
        // Winnings may have been read before, so only a rise above this count shows that the round
        // result caused a new read.
        int before = rig.RequestsTo(BrelkoRig.WinningsUrl).Count;
        rig.RoundResult("17", "black");
        rig.Until(() => rig.RequestsTo(BrelkoRig.WinningsUrl).Count > before, "the winning balance");
        Assert.Equal("17", rig.Controller.History[^1]);
        Assert.True(rig.Stakes.HasPreviousRoundBets);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, rig.Stage.Zoom);
    }

    [Fact]
    public void Joining_during_the_spin_puts_the_ball_on_the_pocket_and_locks_the_table()
    {
        using var rig = new BrelkoRig();
        // The snapshot already carries the winner with no time left, so the ball is placed on "00"
        // directly instead of being spun there.
        rig.Push("lastTenWinners", """{"success":true,"data":{"lastTenWinners":["1","2"],"currentPhase":"playSpin","timeLeft":0,"duration":4,"roundNumber":3,"winningNumber":"00"}}""");
        Assert.False(rig.Stage.Wheel!.IsSpinning);
        Assert.Equal("00", rig.Stage.Wheel.PocketUnderBall);
        Assert.False(rig.Stakes.bettingInteractable);
        Assert.Equal(BrelkoTexts.LockedText, rig.Stage.StatusText);
    }

    [Fact]
    public void Keypad_enter_is_bet_ok_and_space_takes_the_winnings()
    {
        using var rig = OpenRound();
        rig.AcceptBets();
        rig.Stakes.PlaceBet("NUMBER|3");
        rig.Host.PressKey(Engine.Input.Key.KeypadEnter);
        rig.Host.Step();
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|3"), "the bet from keypad Enter");

        // The pending amount must be in place before the round result, whose winnings read is what
        // brings up TAKE.
        rig.SetPending(36);
        rig.RoundResult("3", "red");
        rig.Until(() => rig.Stage.IsTakeShown, "TAKE");
        rig.Http.Respond("POST", BrelkoRig.ClaimUrl, 200, "{\"success\":true,\"message\":\"Winnings claimed successfully.\",\"data\":{\"claimed\":36,\"coins\":100035,\"pendingWinningCoins\":0,\"totalBalance\":100035}}");
        rig.SetPending(0);
        rig.Host.PressKey(Engine.Input.Key.Space);
        rig.Host.Step();
        rig.Until(() => rig.RequestsTo(BrelkoRig.ClaimUrl).Count == 1, "the claim from Space");
    }

    [Fact]
    public void Timer_packets_lock_the_table_at_ten_seconds()
    {
        using var rig = OpenRound();
        // Checks both sides of the limit: 11 is still open, 10 is already locked.
        rig.Timer(11);
        Assert.True(rig.Stakes.bettingInteractable);
        rig.Timer(10);
        Assert.False(rig.Stakes.bettingInteractable);
        Assert.Equal(BrelkoTexts.LockedText, rig.Stage.StatusText);
    }
}
