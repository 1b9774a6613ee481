/*
 * Runs the Tamsel game in TamselRig against scripted HTTP replies and printer outcomes, and checks
 * how a win gets paid and what the ticket book remembers. A test queues its replies and sets the
 * printer first, then acts through the view and calls Settle before it looks at the requests sent,
 * the toasts or the balance. Bets go into the controller's ticket book, and what became of the
 * print decides whether a win is claimed here or left to the scan. The book and the print switch
 * live in Prefs, so the restart test writes them before the rig is built.
 */
using Engine.Storage;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

/// <summary>Which wins the scan of a printed ticket pays and which are claimed here; the ticket book across a restart.</summary>
public sealed class TicketRuleTests
{
    /// <summary>
    /// 1285 is the 985 left after a bet of 15 plus the 300 claimed.
    /// </summary>
    private const string ClaimOk = "{\"success\":true,\"data\":{\"claimedAmount\":300,\"coins\":1285,\"pendingWinningCoins\":0}}";

    /// <summary>
    /// The default balance is the rig's starting 1000 less a stake of 15. A test with other stakes
    /// passes its own figure, because nothing here works it out.
    /// </summary>
    private static string Accepted(string ticket, long round = 7, long balance = 985) =>
        $"{{\"success\":true,\"data\":{{\"ticketId\":\"{ticket}\",\"roundNumber\":{round},\"currentBalance\":{balance}}}}}";

    /// <summary>
    /// Auto-claim is set before round 7 opens, so with the default a win stays pending until the
    /// test claims it.
    /// </summary>
    private static TamselRig Betting(bool autoClaim = false)
    {
        var rig = new TamselRig();
        rig.View.AutoClaimEnabled = autoClaim;
        rig.Timer(7, "bidding", 40);
        return rig;
    }

    /// <summary>
    /// The reply must be queued before Bet sends its request. Settle then runs acceptance and any
    /// print, so the caller has to set the printer outcome and the print switch before calling
    /// this.
    /// </summary>
    private static void Bet(TamselRig rig, string ticket, int symbol, int amount, long balance = 985)
    {
        rig.Reply("POST", "api/tamsel/bid", 200, Accepted(ticket, balance: balance));
        rig.Stake((symbol, amount));
        rig.View.Bet();
        rig.Settle();
    }

    public static TheoryData<string, bool, bool, bool> PrintCases => new()
    {
        // printer outcome, switch on for the bet, the scan pays (no claim here), kept for REPRINT
        { "POS-58", true, true, false },
        { "refused", true, false, true },
        { "Preview", true, false, true },
        { "POS-58", false, false, false },
    };

    [Theory]
    [MemberData(nameof(PrintCases))]
    public void Only_a_ticket_that_came_out_of_a_printer_leaves_its_win_to_the_scan(string outcome, bool printForBet, bool scanPays, bool reprintable)
    {
        using var rig = Betting();
        // "Preview" is a successful outcome like "POS-58" and differs only in the printer name,
        // yet its row expects a claim here. Success alone therefore doesn't leave a win to the
        // scan.
        rig.Printer.Outcome = outcome == "refused" ? new TamselPrintOutcome(false, "", "Connection refused") : new TamselPrintOutcome(true, outcome, "");
        rig.View.PrintEnabled = printForBet;
        Bet(rig, "123456000001", 3, 15);
        // The switch is on again when the win is collected, as after reopening the game.
        rig.View.PrintEnabled = true;
        Assert.Equal(reprintable ? 1 : 0, rig.View.Reprintable);

        rig.Balance(985, 300);
        // The claim reply is queued for each row, so the empty request list below means that the
        // game held the claim back, not that an answer was lacking.
        rig.Reply("POST", "api/tamsel/users/claim-winnings", 200, ClaimOk);
        rig.View.Claim();
        rig.Settle();

        if (scanPays)
        {
            Assert.Empty(rig.To("api/tamsel/users/claim-winnings"));
            Assert.Equal(TamselGameController.TicketsPayMessage, rig.View.LastToast);
            // Switching auto-claim on is a second way to a claim and must be stopped by the same
            // printed ticket.
            rig.View.ToggleAutoClaim(true);
            rig.Settle();
            Assert.Empty(rig.To("api/tamsel/users/claim-winnings"));
            Assert.True(rig.Logged("auto-claim skipped"));
        }
        else
        {
            Assert.Single(rig.To("api/tamsel/users/claim-winnings"));
            Assert.Equal(("CLAIMED 300", true), rig.View.Toasts[^1]);
            Assert.Equal(1285, rig.View.Balance);
        }
    }

    [Fact]
    public void With_a_printed_ticket_out_the_unprinted_winning_bet_is_paid_by_its_own_number()
    {
        using var rig = Betting();
        // Symbol 3 wins at 10 times the stake: two bets of 10 give 200, and the round's stake is 3
        // x 10 = 30.
        rig.RoundWin(7, "{\"success\":true,\"data\":{\"win\":200,\"stake\":30,\"multiplier\":10}}");
        rig.Printer.Outcome = new TamselPrintOutcome(false, "", "Connection refused");
        Bet(rig, "111111000001", 3, 10, 990);
        rig.Printer.Outcome = new TamselPrintOutcome(true, "POS-58", "");
        Bet(rig, "222222000002", 3, 10, 980);
        rig.Printer.Outcome = new TamselPrintOutcome(true, "POS-58", "");
        Bet(rig, "333333000003", 5, 10, 970);
        Assert.Equal(1, rig.View.Reprintable);

        rig.Spin(7, 3);
        rig.View.FinishSpin();
        rig.Balance(970, 200);
        rig.Completed(7, 3);
        rig.Settle();
        Assert.Equal(200, rig.Controller.RoundWin);
        // The losing printed ticket has nothing to pay; the winning unprinted one is claimable.
        Assert.Equal(["111111000001", "222222000002"], rig.Controller.Book.Entries.Select(e => e.ticketId));
        // Of the 200 won, 100 belongs to the printed ticket 222222000002, which leaves 10 x 10 =
        // 100 to claim here.
        Assert.Equal(100, rig.View.Claimable);

        rig.Reply("POST", "api/tamsel/ticket/scan", 200, "{\"success\":true,\"won\":true,\"alreadyScanned\":false,\"amount\":100}");
        // This is the balance after the scan: 970 + 100 = 1070, with the printed ticket's 100
        // still pending.
        rig.Balance(1070, 100);
        rig.View.Claim();
        rig.Settle();
        Assert.Empty(rig.To("api/tamsel/users/claim-winnings"));
        // The scan names one ticket, so the printed one keeps its win and stays in the book.
        Assert.Equal("{\"ticketId\":\"111111000001\"}", Assert.Single(rig.To("api/tamsel/ticket/scan")).Body);
        Assert.Equal(("CLAIMED 100", true), rig.View.Toasts[^1]);
        Assert.Equal(1070, rig.View.Balance);
        Assert.Equal(0, rig.View.Reprintable);
        Assert.Equal("222222000002", Assert.Single(rig.Controller.Book.Entries).ticketId);
    }

    [Fact]
    public void A_bet_accepted_before_a_restart_is_known_after_it_reprints_and_counts_as_the_rounds_stake()
    {
        // The callback fills Prefs before the controller starts. Open comes before Add so that the
        // entry is saved under an account key.
        using var rig = new TamselRig(before: _ =>
        {
            // What the last run saved between the bet's acceptance and its print.
            var book = new TamselTicketBook();
            book.Open("NB10000001");
            book.Add(new TamselTicketBook.Entry
            {
                ticketId = "123456000001", platform = "app", round = 7, slip = new() { [3] = 10 },
                state = TamselTicketBook.TicketState.AwaitingPrint,
                drawTime = new DateTime(2026, 1, 1, 10, 2, 0), placedAt = new DateTime(2026, 1, 1, 10, 1, 0),
            });
            Prefs.SetString(TamselGameController.PrintPrefKey, "0");
        });
        rig.Timer(7, "bidding", 30);
        Assert.False(rig.View.PrintEnabled);
        Assert.Equal(1, rig.View.Reprintable);
        // The saved entry is for round 7, the one now open, so its slip of 10 counts as staked in
        // this round.
        Assert.Equal(10, rig.Controller.RoundStakeTotal);

        // The print switch is still off here: it governs new bets and doesn't hold back a reprint.
        rig.View.Reprint();
        rig.Settle();
        var ticket = Assert.Single(rig.Printer.Printed);
        Assert.Equal(("123456000001", 7L, 10L), (ticket.TicketId, ticket.RoundNumber, ticket.Total));
        Assert.Equal(0, rig.View.Reprintable);
        Assert.Equal(TamselTicketBook.TicketState.Printed, rig.Controller.Book.Find("123456000001")!.state);

        rig.View.TogglePrint(true);
        Assert.Equal("1", Prefs.GetString(TamselGameController.PrintPrefKey));
    }

    [Fact]
    public void A_lost_scan_answer_reads_the_balance_again_until_it_comes()
    {
        using var rig = new TamselRig();
        rig.Http.Fail("POST", TamselRig.BaseUrl + "api/tamsel/ticket/scan");
        // The balance read after the scan fails too, so the view keeps the starting 1000 until a
        // later read succeeds.
        rig.Http.Fail("GET", TamselRig.BaseUrl + "api/tamsel/users/winning-balance");
        rig.View.Claim("123456000001");
        rig.Settle();
        Assert.Equal(1000, rig.View.Balance);
        // The house paid all the same; the next read shows it.
        rig.Balance(2000, 0);
        rig.Host.StepSeconds(4);
        rig.Settle();
        Assert.Equal(2000, rig.View.Balance);
    }

    [Fact]
    public void A_bet_made_while_the_profile_could_not_be_read_is_kept_under_the_account_once_it_is()
    {
        // The failure has to be in place before start-up, when the profile is first read.
        using var rig = new TamselRig(before: r => r.Http.Fail("GET", TamselRig.BaseUrl + "api/users/profile"));
        rig.View.AutoClaimEnabled = false;
        rig.Timer(7, "bidding", 40);
        Bet(rig, "123456000001", 3, 15);
        // Without an account the entry has no key to be saved under. It is held by the book until
        // the profile is read again, within the 3.5 seconds below, and is then written to Prefs.
        Assert.Null(rig.Controller.Book.Key);

        rig.Reply("GET", "api/users/profile", 200, "{\"success\":true,\"data\":{\"user\":{\"acnumber\":\"NB10000001\"}}}");
        rig.Host.StepSeconds(3.5f);
        rig.Settle();
        Assert.Equal("NB10000001", rig.View.PlayerId);
        Assert.Contains("123456000001", Prefs.GetString(TamselTicketBook.PrefsKeyPrefix + "NB10000001"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("KeypadEnter")]
    public void The_keypad_neither_claims_past_the_ticket_book_nor_bets(string key)
    {
        // A pending win of 300 and, further down, a stake of 10 give the key both something to
        // claim and something to bet, so neither check passes for want of an occasion.
        using var rig = new TamselRig(before: r =>
        {
            r.View.AutoClaimEnabled = false;
            r.Balance(1000, 300);
        });
        rig.Reply("POST", "api/tamsel/users/claim-winnings", 200, "{\"success\":true,\"data\":{\"claimedAmount\":300}}");
        rig.Timer(7, "bidding", 40);
        rig.Stake((3, 10));
        rig.Host.PressKey(Enum.Parse<Engine.Input.Key>(key));
        rig.Host.Step(3);
        rig.Settle();
        Assert.Empty(rig.To("api/tamsel/users/claim-winnings"));
        Assert.Empty(rig.To("api/tamsel/bid"));
        // The key must leave the stake on the board as well as send nothing.
        Assert.Equal(10, rig.View.Board.PendingTotal);
    }
}
