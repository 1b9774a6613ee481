/*
 * Plays the symbol game's controller through TamselRig, with scripted HTTP replies, socket events,
 * a fake view, a printer and a scanner. The usual path is a timer that opens betting, chips on the
 * board, a bet, its answer, then the spin and the completed round that settle the win. Replies are
 * registered before the action that needs them, and Settle lets the pending work finish before the
 * checks. Much of the coverage concerns money whose state is unclear: lost answers, late answers,
 * repeated events and dropped connections.
 */
using Engine.Storage;

namespace OrvikApp.Tests.Tamsel;

public sealed class ControllerTests
{
    /// <summary>
    /// Fits a bet of 15 from a balance of 1000 in round 7. The 985 is fixed, so tests that stake 10
    /// with this reply still end on 985: the server's balance is shown, not a local subtraction.
    /// </summary>
    private const string Accepted = "{\"success\":true,\"message\":\"Bet placed\",\"data\":{\"ticketId\":\"123456000001\",\"roundNumber\":7,\"currentBalance\":985}}";

    /// <summary>
    /// Gives a rig with betting open in round 7 and 40 seconds left. The caller owns it and must
    /// dispose of it.
    /// </summary>
    private static TamselRig Betting(long coins = 1000, string platform = "app")
    {
        var rig = new TamselRig(platform, coins);
        rig.Timer(7, "bidding", 40);
        return rig;
    }

    [Fact]
    public void While_loading_the_screen_says_so_and_shows_no_made_up_round()
    {
        // Without a connection no timer has arrived, so the view has no round to show and must
        // keep betting closed.
        using var rig = new TamselRig(connect: false);
        Assert.True(rig.View.Loading);
        Assert.Equal(0, rig.View.GameId);
        Assert.False(rig.View.BettingOpen);
        rig.Socket.SimulateConnect();
        rig.Timer(7, "bidding", 40);
        Assert.False(rig.View.Loading);
        Assert.Equal(7, rig.View.GameId);
        Assert.True(rig.View.BettingOpen);
        Assert.Equal("NB10000001", rig.View.PlayerId);
    }

    [Fact]
    public void An_accepted_bet_takes_the_chips_records_the_stake_and_prints_its_ticket()
    {
        using var rig = Betting();
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.Stake((3, 10), (7, 5));
        rig.View.Bet();
        rig.Settle();

        var sent = Assert.Single(rig.To("api/tamsel/bid"));
        Assert.Equal("{\"platform\":\"app\",\"bets\":[{\"betType\":\"SYMBOL\",\"symbol\":3,\"amount\":10},{\"betType\":\"SYMBOL\",\"symbol\":7,\"amount\":5}]}", sent.Body);
        Assert.Equal("Bearer tok-123", sent.GetHeader("Authorization"));
        Assert.Equal(0, rig.View.Board.PendingTotal);
        Assert.Equal(15, rig.Controller.RoundStakeTotal);
        Assert.Equal(985, rig.View.Balance);
        // The accepted chips leave the pending total but are remembered as the bet to repeat, at
        // the same cost of 15.
        Assert.Equal(15, rig.View.Board.RepeatCost());
        Assert.Equal("BET ACCEPTED 15", rig.View.LastToast);
        // The board is locked while the bet is on its way and released once it is answered, each
        // exactly once.
        Assert.Equal([true, false], rig.View.FrozenChanges);
        var ticket = Assert.Single(rig.Printer.Printed);
        Assert.Equal(("123456000001", 7L, 15L), (ticket.TicketId, ticket.RoundNumber, ticket.Total));
        // The ticket's time is cut to whole seconds, with no fraction left over.
        Assert.Equal(0, ticket.PlacedAt.Ticks % TimeSpan.TicksPerSecond);
    }

    /// <summary>
    /// Each row switches off one of the two conditions, so either alone must stop the printing. The
    /// stake is recorded all the same.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_ticket_prints_where_receipts_are_off_or_unsupported(bool toggle, bool supported)
    {
        using var rig = Betting();
        rig.View.PrintEnabled = toggle;
        rig.Printer.IsSupported = supported;
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.Stake((3, 10));
        rig.View.Bet();
        rig.Settle();
        Assert.Empty(rig.Printer.Printed);
        Assert.Equal(10, rig.Controller.RoundStakeTotal);
    }

    [Fact]
    public void A_bet_accepted_after_the_round_changed_is_still_recorded_charged_and_receipted()
    {
        using var rig = Betting();
        // Holding the answer open lets round 8 begin between the bet and its reply. The steps
        // after Bet let the request leave while round 7 is still current.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        rig.Http.Respond("POST", TamselRig.BaseUrl + "api/tamsel/bid", (_, _) => answer.Task);
        rig.Stake((3, 10));
        rig.View.Bet();
        rig.Host.Step(3);
        rig.Timer(8, "bidding", 60);
        answer.SetResult(Engine.Net.Testing.FakeHttpHandler.Reply(200, Accepted));
        rig.Settle();

        Assert.Equal(985, rig.View.Balance);
        Assert.Equal(7, Assert.Single(rig.Printer.Printed).RoundNumber);
        Assert.Equal("BET ACCEPTED 10", rig.View.LastToast);
        // The late bet belongs to round 7, so it must not count towards the stake of round 8,
        // although its balance and ticket are still handled.
        Assert.Equal(0, rig.Controller.RoundStakeTotal);
        Assert.True(rig.Logged("accepted for round 7 after round 8 began"));
    }

    /// <summary>
    /// Status 0 stands for a failed request and 504 for a gateway timeout. In both cases the server
    /// may have taken the bet, so neither may show as a rejection.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(504)]
    public void A_lost_answer_is_not_a_refusal_and_the_stakes_are_not_sent_again_until_the_server_was_asked(int status)
    {
        using var rig = Betting();
        if (status == 0)
            rig.Http.Fail("POST", TamselRig.BaseUrl + "api/tamsel/bid");
        else
            rig.Reply("POST", "api/tamsel/bid", status, "");
        // This reply never completes, which keeps the check open so that the locked state can be
        // examined.
        rig.Http.Respond("GET", TamselRig.BaseUrl + "api/tamsel/users/round-win?platform=app&roundNumber=7", (_, _) => new TaskCompletionSource<HttpResponseMessage>().Task);
        // A claim landed meanwhile: the balance proves nothing, so the round's stake on the server is asked.
        rig.Balance(1040, 0);
        rig.Stake((3, 10));
        rig.View.Bet();
        rig.Settle();

        Assert.Empty(rig.View.Rejections);
        Assert.True(rig.Controller.BetUncertain);
        Assert.True(rig.View.Frozen, "the stakes cannot change while the bet's outcome is open");
        // A second press must not send the chips again, since that could charge the player twice.
        // It shows the checking message and the count of bids stays at one.
        rig.View.Bet();
        rig.Settle();
        Assert.Single(rig.To("api/tamsel/bid"));
        Assert.Equal("CHECKING YOUR LAST BET...", rig.View.LastToast);
        Assert.Equal(10, rig.View.Board.PendingTotal);
    }

    [Theory]
    // the balance after the bet, the round's stake the server holds, the chips left on the board, sent again
    [InlineData(990, 10, 0, false)]
    [InlineData(1000, 0, 10, true)]
    // a claim of 40 landed meanwhile: the balance proves nothing and the round's stake decides
    [InlineData(1040, 10, 0, false)]
    [InlineData(1040, 0, 10, true)]
    public void After_a_lost_answer_the_balance_or_else_the_round_stake_on_the_server_decides(long balanceAfter, long serverStake,
        long pendingLeft, bool resendable)
    {
        using var rig = Betting();
        rig.Http.Fail("POST", TamselRig.BaseUrl + "api/tamsel/bid");
        // With 1000 before and 10 staked, 990 proves the bet was taken and 1000 proves it was not.
        // 1040 matches neither, so the round's stake on the server has to be asked.
        rig.Balance(balanceAfter, 0);
        rig.RoundWin(7, $"{{\"success\":true,\"data\":{{\"stake\":{serverStake},\"settled\":false}}}}");
        rig.Stake((3, 10));
        rig.View.Bet();
        rig.Settle();

        Assert.False(rig.Controller.BetUncertain);
        Assert.False(rig.View.Frozen);
        Assert.Equal(pendingLeft, rig.View.Board.PendingTotal);
        Assert.Equal(serverStake, rig.Controller.RoundStakeTotal);
        Assert.Equal(balanceAfter, rig.View.Balance);
        // The round's stake is requested just where the balance gave no answer.
        Assert.Equal(balanceAfter is 990 or 1000 ? 0 : 1, rig.To("api/tamsel/users/round-win?platform=app&roundNumber=7").Count);
        // The second press shows whether the chips are free again. Refused chips are still on the
        // board and make a second request, while accepted ones have left it and there is nothing
        // to send.
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.View.Bet();
        rig.Settle();
        Assert.Equal(resendable ? 2 : 1, rig.To("api/tamsel/bid").Count);
    }

    [Fact]
    public void A_claim_paid_while_a_lost_bet_is_checked_leaves_the_balance_no_proof_and_the_round_stake_decides()
    {
        using var rig = Betting();
        rig.Http.Fail("POST", TamselRig.BaseUrl + "api/tamsel/bid");
        var held = new TaskCompletionSource<HttpResponseMessage>();
        // Holding the profile reply stops the check at its balance read, so the claim can be
        // slipped in at that moment.
        rig.Http.Respond("GET", TamselRig.BaseUrl + "api/users/profile", (_, _) => held.Task);
        rig.RoundWin(7, "{\"success\":true,\"data\":{\"stake\":10,\"settled\":false}}");
        rig.Stake((3, 10));
        rig.View.Bet();
        Assert.True(rig.Host.UntilReal(() => rig.Game.Table.Bid.IsChecking));

        // A claim of 10 is paid before the balance is read: the bet's 10 off and the claim's 10 on leave it where it was.
        rig.Game.Table.Calls.ClaimSent();
        held.SetResult(Engine.Net.Testing.FakeHttpHandler.Reply(200, "{}"));
        rig.Balance(1000, 0);
        rig.Game.Table.Calls.CallGetProfile();
        rig.Settle();

        Assert.False(rig.Controller.BetUncertain);
        Assert.Single(rig.To("api/tamsel/users/round-win?platform=app&roundNumber=7"));
        Assert.Equal(0, rig.View.Board.PendingTotal);
        Assert.Equal(10, rig.Controller.RoundStakeTotal);
    }

    /// <summary>
    /// The server's reason is shown in capitals. A missing or empty message falls back to BET
    /// REJECTED, and a 200 with success false is a refusal just like a 4xx.
    /// </summary>
    [Theory]
    [InlineData(400, "{\"success\":false,\"message\":\"Not enough Coin\"}", "NOT ENOUGH COIN")]
    [InlineData(200, "{\"success\":false}", "BET REJECTED")]
    [InlineData(403, "{\"message\":\"\"}", "BET REJECTED")]
    public void A_refusal_keeps_the_chips_and_shows_the_server_reason(int status, string body, string shown)
    {
        using var rig = Betting();
        rig.Reply("POST", "api/tamsel/bid", status, body);
        rig.Stake((3, 10));
        rig.View.Bet();
        rig.Settle();
        Assert.Equal(shown, Assert.Single(rig.View.Rejections));
        Assert.Equal(10, rig.View.Board.PendingTotal);
        Assert.Equal(0, rig.Controller.RoundStakeTotal);
        Assert.False(rig.Controller.BetUncertain);
    }

    [Fact]
    public void Auto_submit_runs_once_at_ten_seconds_and_says_so_when_the_balance_is_short()
    {
        // A balance of 8 cannot cover the stake of 10, so the auto bet has to stop before a
        // request is made.
        using var rig = Betting(coins: 8);
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.Stake((3, 10));
        // Twelve seconds is still too early, and the auto bet acts when the timer reaches ten.
        rig.Timer(7, "autosubmit", 12);
        rig.Timer(7, "autosubmit", 10);
        rig.Settle();
        Assert.Empty(rig.To("api/tamsel/bid"));
        Assert.Equal("NOT ENOUGH BALANCE FOR THE AUTO BET - CHIPS NOT SENT", rig.View.LastToast);
        Assert.Equal(10, rig.View.Board.PendingTotal);

        rig.View.SetBalance(1000);
        // The attempt in round 7 is used up, so a new round is needed for another. The tick at
        // nine seconds then checks that it does not run twice.
        rig.Timer(8, "autosubmit", 12);
        rig.Stake((3, 10));
        rig.Timer(8, "autosubmit", 10);
        rig.Timer(8, "autosubmit", 9);
        rig.Settle();
        Assert.Single(rig.To("api/tamsel/bid"));
    }

    /// <summary>
    /// The stakes are 10 on the winning symbol 3 and 5 on 7, 15 in all. A reported stake of 25 does
    /// not match, so a stored multiplier of 10 gives 10 x 10 = 100 instead of the reported 400.
    /// Without a stored one, 400 is shown and nothing is learnt. With no reply, the stored
    /// multiplier gives 100 again, and without it the win stays -1, meaning unknown. The rise in
    /// pending from 500 to 650 is never taken as the win.
    /// </summary>
    public static TheoryData<string?, long?, long, long, long, long> SettleCases => new()
    {
        // round-win reply, stored multiplier, pending before, pending after, expected WIN, multiplier after
        { "{\"success\":true,\"data\":{\"win\":100,\"stake\":15,\"multiplier\":10}}", null, 0, 0, 100, 10 },
        { "{\"success\":true,\"data\":{\"win\":400,\"stake\":25}}", 10, 0, 0, 100, 10 },
        { "{\"success\":true,\"data\":{\"win\":400,\"stake\":25}}", null, 0, 0, 400, -1 },
        { null, 10, 500, 650, 100, 10 },
        { null, null, 500, 650, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(SettleCases))]
    public void The_round_win_comes_from_the_server_or_from_the_learnt_multiplier(string? reply, long? stored, long pendingBefore,
        long pendingAfter, long win, long multiplierAfter)
    {
        // The stored multiplier and the pending amount must be in place before the rig starts, so
        // they are set in the before callback.
        using var rig = new TamselRig(before: r =>
        {
            if (stored is { } m)
                Prefs.SetString("Tamsel.Multiplier.app.NB10000001", m.ToString(System.Globalization.CultureInfo.InvariantCulture));
            r.Balance(1000, pendingBefore);
        });
        rig.Timer(7, "bidding", 40);
        rig.Settle();
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.Stake((3, 10), (7, 5));
        rig.View.Bet();
        rig.Settle();
        if (reply is null)
            rig.Reply("GET", "api/tamsel/users/round-win?platform=app&roundNumber=7", 500, "");
        else
            rig.RoundWin(7, reply);
        rig.Balance(985, pendingAfter);

        rig.Spin(7, 3);
        rig.View.FinishSpin();
        rig.Completed(7, 3);
        rig.Settle();

        // The spin's result is recorded with -1 because the win is not known yet. The amount is
        // delivered separately, through Wins.
        Assert.Equal((3, -1L), rig.View.Results[^1]);
        Assert.Equal(win, rig.View.Win);
        // The controller reports an unknown win as 0, while the view keeps -1 and so can tell
        // unknown from nothing won.
        Assert.Equal(Math.Max(win, 0), rig.Controller.RoundWin);
        Assert.Equal(multiplierAfter, rig.Controller.Multiplier ?? -1);
        if (win > 0)
            Assert.Equal((3, win), rig.View.Wins[^1]);
    }

    [Fact]
    public void No_stake_on_the_winner_shows_a_zero_win_once()
    {
        using var rig = Betting();
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.Stake((7, 5));
        rig.View.Bet();
        rig.Settle();
        rig.RoundWin(7, "{\"success\":true,\"data\":{\"win\":0,\"stake\":5}}");
        rig.Completed(7, 3);
        rig.Settle();
        // The same round may be reported as completed twice, and the second report must not show
        // the zero win again.
        rig.Completed(7, 3);
        rig.Settle();
        Assert.Equal([true], rig.View.NoWins);
        Assert.Equal(0, rig.View.Win);
    }

    [Fact]
    public void The_learnt_multiplier_is_kept_under_the_profile_account_number_not_the_typed_login()
    {
        // The login is typed in small letters, but the keys below use the account number
        // NB10000001. A key built from the typed text would depend on how the player wrote it.
        using var rig = new TamselRig(acnumber: "nb10000001");
        rig.Timer(7, "bidding", 40);
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted);
        rig.Stake((3, 10));
        rig.View.Bet();
        rig.Settle();
        rig.RoundWin(7, "{\"success\":true,\"data\":{\"win\":100,\"stake\":10,\"multiplier\":10}}");
        rig.Completed(7, 3);
        rig.Settle();
        // The multiplier is stored for the platform and also under "any", both as plain text.
        Assert.Equal("10", Prefs.GetString("Tamsel.Multiplier.app.NB10000001"));
        Assert.Equal("10", Prefs.GetString("Tamsel.Multiplier.any.NB10000001"));
        Assert.True(rig.Logged("payout multiplier x10"));
    }

    [Fact]
    public void Auto_claim_takes_pending_winnings_where_no_tickets_print()
    {
        using var rig = new TamselRig(before: r =>
        {
            // With no printer there is no ticket to redeem, so the pending 300 is claimed as the
            // rig starts, without a press. 1000 + 300 gives the 1300 from the reply.
            r.Printer.IsSupported = false;
            r.Balance(1000, 300);
            r.Reply("POST", "api/tamsel/users/claim-winnings", 200, "{\"success\":true,\"data\":{\"claimedAmount\":300,\"totalCoins\":1300,\"pendingWinningCoins\":0}}");
        });
        Assert.Single(rig.To("api/tamsel/users/claim-winnings"));
        Assert.Equal(1300, rig.View.Balance);
        Assert.Equal(0, rig.Controller.PendingWinnings);
    }

    /// <summary>
    /// A win needs a successful reply, won as a real boolean true and a ticket not scanned before.
    /// An amount alone, the string "true", a repeated scan or a 404 with won true must not show as
    /// one. Where no message arrives, the text depends on whether the check succeeded.
    /// </summary>
    public static TheoryData<int, string, bool, string> ScanCases => new()
    {
        { 200, "{\"success\":true,\"message\":\"Ticket won 100 coins\",\"won\":true,\"amount\":100,\"alreadyScanned\":false}", true, "Ticket won 100 coins" },
        { 200, "{\"success\":true,\"message\":\"Ticket checked\",\"amount\":100}", false, "Ticket checked" },
        { 200, "{\"success\":true,\"won\":\"true\",\"amount\":100}", false, "Ticket checked." },
        { 200, "{\"success\":true,\"message\":\"Ticket already paid\",\"won\":true,\"amount\":100,\"alreadyScanned\":true}", false, "Ticket already paid" },
        { 404, "{\"success\":false,\"message\":\"Ticket not found\",\"won\":true}", false, "Ticket not found" },
        { 0, "", false, "Ticket could not be checked." },
    };

    [Theory]
    [MemberData(nameof(ScanCases))]
    public void Only_an_explicit_won_true_of_a_first_scan_shows_as_a_win(int status, string body, bool win, string message)
    {
        using var rig = new TamselRig();
        if (status == 0)
            rig.Http.Fail("POST", TamselRig.BaseUrl + "api/tamsel/ticket/scan");
        else
            rig.Reply("POST", "api/tamsel/ticket/scan", status, body);
        rig.View.TicketText = "123456000001";
        // The spaces around the number are removed before use, as the logged line below shows.
        rig.View.Claim(" 123456000001 ");
        rig.Settle();
        Assert.Equal((message, win), Assert.Single(rig.View.Messages));
        Assert.Equal("", rig.View.TicketText);
        Assert.True(rig.Logged("[http #"));
        Assert.True(rig.Logged("Tamsel ticket 123456000001 redeem -> "));
    }

    [Fact]
    public void A_scanned_code_redeems_once_within_five_seconds()
    {
        using var rig = new TamselRig();
        rig.Reply("POST", "api/tamsel/ticket/scan", 200, "{\"success\":true,\"won\":false}");
        rig.Scanner.Scan("123456000001");
        rig.Settle();
        Assert.Equal("", rig.View.TicketText);
        // The scanner and typed entry share one guard, so typing the number just scanned sends
        // nothing new.
        rig.View.SubmitTicket("123456000001");
        rig.Settle();
        Assert.Single(rig.To("api/tamsel/ticket/scan"));
        Assert.Equal("{\"ticketId\":\"123456000001\"}", rig.To("api/tamsel/ticket/scan")[0].Body);

        // Six seconds is past the five-second window, so the same ticket may be sent again.
        rig.Host.StepSeconds(6);
        rig.View.SubmitTicket("123456000001");
        rig.Settle();
        Assert.Equal(2, rig.To("api/tamsel/ticket/scan").Count);
    }

    [Fact]
    public void A_dropped_connection_closes_betting_until_the_next_timer_and_rereads_the_balance()
    {
        using var rig = Betting();
        rig.Socket.SimulateDisconnect();
        rig.Host.Step();
        Assert.False(rig.View.BettingOpen);
        Assert.Equal("CONNECTION LOST - RECONNECTING", rig.View.LastToast);
        // Counted after the drop, so the comparison shows exactly one balance read on
        // reconnecting.
        var before = rig.To("api/tamsel/users/winning-balance").Count;
        rig.Balance(777, 0);
        rig.Socket.SimulateConnect();
        rig.Settle();
        Assert.Equal(before + 1, rig.To("api/tamsel/users/winning-balance").Count);
        Assert.Equal(777, rig.View.Balance);
        // A connection alone does not say which phase the round is in, so betting waits for the
        // next timer.
        Assert.False(rig.View.BettingOpen);
        rig.Timer(7, "bidding", 30);
        Assert.True(rig.View.BettingOpen);
    }

    [Fact]
    public void The_spin_drops_unsent_chips_with_a_word_and_the_next_round_settles_the_board()
    {
        using var rig = Betting();
        rig.Stake((4, 20));
        // These chips were never sent, so they come off the board without a charge. With 9 seconds
        // left, the spin is given 6.
        rig.Spin(7, 4, left: 9);
        Assert.Equal(0, rig.View.Board.PendingTotal);
        Assert.Equal("UNSENT CHIPS RETURNED", rig.View.LastToast);
        Assert.Equal(6f, rig.View.Spin!.Value.Seconds);
        // A spin for the earlier round 6 arrives late and must not replace the winner of round 7.
        rig.Spin(6, 5);
        Assert.Equal(4, rig.View.Spin!.Value.Symbol);
        rig.View.FinishSpin();
        Assert.Equal(4, rig.View.Results[^1].Symbol);
        Assert.Equal(4, rig.View.History[^1].symbol);
        rig.Timer(8, "bidding", 60);
        Assert.Equal([8L], rig.View.NewRounds);
    }
}
