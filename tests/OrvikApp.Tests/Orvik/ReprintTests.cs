/*
 * Drives the game in its ticket mode with a fake receipt printer and checks which tickets are
 * still waiting for paper. Each bid is answered with a chosen ticket id, the printer then fails,
 * holds or previews the job, and the tests compare the waiting list, the session log and the
 * recorded jobs. A newly built queue for the same account stands for a restart, because it can
 * only know what was stored.
 */
using OrvikApp.Core;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>Tickets that did not print wait, by id and across restarts, until they print or are settled.</summary>
public sealed class ReprintTests
{
    private const string Account = "NB10000001";

    /// <summary>A receipt printer that fails while told to and holds each job until let go.</summary>
    private sealed class CounterPrinter : IReceiptPrinter
    {
        public string Failure { get; set; } = "";
        public bool Preview { get; set; }
        /// <summary>
        /// While set, a job waits on it before giving an outcome; null lets jobs through at once.
        /// </summary>
        public TaskCompletionSource? Gate { get; set; }
        public List<string> Jobs { get; } = [];
        public bool IsAvailable => true;

        /// <summary>
        /// Forwards to the fuller overload with an empty name, so such a job is recorded in Jobs as
        /// an empty string.
        /// </summary>
        public async Task<string> PrintAsync(ReadOnlyMemory<byte> job, CancellationToken cancellationToken) =>
            (await PrintAsync("", "", job, "", cancellationToken)).Error;

        public async Task<ReceiptPrintOutcome> PrintAsync(string jobName, string plainText, ReadOnlyMemory<byte> job, string lastReceiptName, CancellationToken cancellationToken)
        {
            // Recorded before the wait and before the outcome is known, so Jobs counts attempts,
            // failed ones included.
            Jobs.Add(jobName);
            if (Gate is { } gate) await gate.Task;
            // Preview wins over Failure and reports an outcome that is not printed but carries no
            // error.
            if (Preview) return new ReceiptPrintOutcome(false, true, "Preview", "");
            return Failure.Length > 0 ? ReceiptPrintOutcome.Failed(Failure) : new ReceiptPrintOutcome(true, false, "Counter", "");
        }
    }

    /// <summary>
    /// The response must be registered before the click that sends the bid; it supplies the id
    /// under which the ticket is tracked.
    /// </summary>
    private static void Bid(OrvikRig rig, string ticketId, int number)
    {
        rig.Http.Respond("POST", rig.GameUrl("api/bid"), 200, "{\"success\":true,\"message\":\"Bid placed\",\"data\":{\"roundNumber\":1,\"ticketId\":\"" + ticketId + "\"}}");
        rig.Chip(10);
        rig.Tap(number);
        rig.View.ClickBetOk();
        rig.Settle();
    }

    private static string[] Waiting(Pv3Tickets tickets) => tickets.WaitingForPaper.Select(w => w.Ticket.TicketId).ToArray();

    [Fact]
    public void Every_unprinted_ticket_waits_across_a_restart_and_quick_presses_print_each_once()
    {
        var printer = new CounterPrinter { Failure = "The printer \"Counter\" is stopped" };
        using var rig = new OrvikRig(mode: 4, coins: 5000, printer: printer);
        rig.NewRound();
        var tickets = rig.Game.Tickets!;
        Bid(rig, "T-1001", 3);
        Bid(rig, "T-1002", 5);
        Bid(rig, "T-1003", 7);
        Assert.Equal(["T-1001", "T-1002", "T-1003"], Waiting(tickets));
        Assert.True(rig.SessionLogged("PV3 TICKET NOT PRINTED T-1002: The printer \"Counter\" is stopped"));

        // What a restart reads back: every waiting ticket with what its paper shows.
        var stored = new Pv3ReprintQueue(Account).Waiting;
        Assert.Equal(["T-1001", "T-1002", "T-1003"], stored.Select(w => w.Ticket.TicketId));
        // The stored bets carry what the paper needs: a chip of 10 on number 5.
        Assert.Equal([(5, 10L)], stored[1].Ticket.Bets);

        // Settled by a scan: it needs no paper any more.
        rig.Http.Respond("POST", rig.GameUrl(Pv3Tickets.ScanPath), 200, """{"success":true,"message":"Ticket checked","won":false,"amount":0}""");
        tickets.ScanPv3Ticket("T-1003");
        rig.Settle();
        Assert.Equal(["T-1001", "T-1002"], Waiting(tickets));

        // Three presses 150 ms apart while the printer takes its time: each ticket goes out once.
        printer.Failure = "";
        printer.Gate = new TaskCompletionSource();
        // The failed attempts made while bidding are already in Jobs, so only entries after this
        // count belong to the reprint.
        int before = printer.Jobs.Count;
        for (int press = 0; press < 3; press++)
        {
            // The first press leaves a job held at the gate, so the later two arrive while a
            // reprint is still running and must not queue the same tickets again.
            tickets.Reprint();
            rig.Host.StepSeconds(0.15f);
        }
        // Releases the held job. Whether the next one still sees this gate or already null, it
        // does not block, since awaiting a completed task returns at once.
        printer.Gate.SetResult();
        printer.Gate = null;
        // Waits for both conditions, so the assertions do not run while the reprint is still
        // finishing.
        rig.Until(() => tickets.WaitingForPaper.Count == 0 && !tickets.IsReprinting, "the reprints");
        Assert.Equal(["Orvik 3 ticket T-1001", "Orvik 3 ticket T-1002"], printer.Jobs.Skip(before));
        Assert.True(rig.SessionLogged("PV3 TICKET PRINTED T-1002 on Counter"));
        Assert.Empty(new Pv3ReprintQueue(Account).Waiting);
    }

    [Fact]
    public void A_previewed_ticket_is_shown_but_never_counts_as_printed()
    {
        var printer = new CounterPrinter { Preview = true };
        using var rig = new OrvikRig(mode: 4, coins: 5000, printer: printer);
        rig.NewRound();
        Bid(rig, "T-2001", 4);

        Assert.True(rig.SessionLogged("PV3 TICKET PREVIEWED T-2001 on Preview (no paper)"));
        Assert.False(rig.SessionLogged("PV3 TICKET PRINTED T-2001"));
        Assert.Contains(rig.View.Toasts, t => t.Text == Pv3Tickets.PreviewOnlyToast);
        // No paper came out, so the ticket must stay in the list and remain available for a
        // reprint.
        Assert.Equal(["T-2001"], Waiting(rig.Game.Tickets!));
    }
}
