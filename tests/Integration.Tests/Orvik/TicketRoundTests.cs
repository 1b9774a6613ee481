/*
 * Plays mode 4 rounds against the house with a recording printer and a scanner the test triggers
 * itself. Each test forces a new round, places bids through the view and compares three things:
 * the ticket book, the printed jobs and the coins the house holds. The tests steer the rounds of a
 * shared house, so they rely on the collection to run one at a time.
 */
using System.Text.Json.Nodes;
using OrvikApp.Core;
using OrvikApp.Orvik;

namespace Integration.Tests.Orvik;

/// <summary>Mode-4 rounds against the house: a printed ticket per bid, paid once by scan or TAKE.</summary>
[Collection("Orvik house")]
public sealed class TicketRoundTests(PersistentHouseServer house)
{
    private const int Mode = 4;

    /// <summary>A printer that keeps every job and fails while told to.</summary>
    private sealed class RecordingPrinter : IReceiptPrinter
    {
        public List<byte[]> Jobs { get; } = [];
        /// <summary>
        /// Empty means printing works; any other text is returned as the error of every job until
        /// it is cleared.
        /// </summary>
        public string Failure { get; set; } = "";
        public bool IsAvailable => true;

        /// <summary>
        /// The short overload goes through the full one and returns only its error, so both obey
        /// Failure and record in Jobs.
        /// </summary>
        public async Task<string> PrintAsync(ReadOnlyMemory<byte> job, CancellationToken cancellationToken) =>
            (await PrintAsync("", "", job, "", cancellationToken)).Error;

        public Task<ReceiptPrintOutcome> PrintAsync(string jobName, string plainText, ReadOnlyMemory<byte> job, string lastReceiptName, CancellationToken cancellationToken)
        {
            // A failed job is not recorded, so Jobs counts successful prints only.
            if (Failure.Length > 0) return Task.FromResult(ReceiptPrintOutcome.Failed(Failure));
            Jobs.Add(job.ToArray());
            return Task.FromResult(new ReceiptPrintOutcome(true, false, "Counter", ""));
        }
    }

    private sealed class TypedScanner : IBarcodeScanner
    {
        public event Action<string>? Scanned;
        public bool IsCollecting => false;
        public void Scan(string code) => Scanned?.Invoke(code);
    }

    /// <summary>
    /// Asks the house rather than the screen, so a payment counts only once it is booked there.
    /// </summary>
    private long HouseCoins(HouseRig rig) => (long)house.Account(rig.AccountNumber)["coins"]!;

    /// <summary>
    /// Reads the barcode back out of the raw print job, which lets the tests compare the printed id
    /// with the booked one.
    /// </summary>
    private static string Decoded(byte[] job) =>
        Printing.BarcodeReading.Decode(job) ?? "(no barcode)";

    private void Bid(HouseRig rig, int chip, int number)
    {
        // The book may not exist before the first bid, which counts as zero tickets.
        int tickets = rig.Game.Tickets!.Book?.Tickets.Count ?? 0;
        rig.View.PickChip(chip);
        rig.View.ClickNumber(number);
        rig.View.ClickBetOk();
        // Exactly one more ticket must appear and the loading overlay must be gone, so the next
        // bid starts from a settled screen.
        rig.Until(() => rig.Game.Tickets!.Book?.Tickets.Count == tickets + 1 && !rig.Hud.LoadingShown, "the ticket of the bid");
    }

    [Fact]
    public void Each_bid_prints_a_ticket_a_won_one_pays_once_by_scan_and_TAKE_pays_the_other()
    {
        var printer = new RecordingPrinter();
        var scanner = new TypedScanner();
        using var rig = new HouseRig(house, mode: Mode, devices: new DeviceServices { Printer = printer, Scanner = scanner });
        // Cleared first, so that a value seen afterwards can only come from the round requested on
        // the next line.
        rig.Channel.debugNewRound = null;
        house.Control("new-round", new JsonObject { ["mode"] = Mode });
        rig.Until(() => rig.Channel.debugNewRound is not null && rig.Board.IsCanBet, "a new round");
        // With 7 as the result, the bids of 100 and 10 pay nine times their stake, 900 and 90, and
        // the 50 on number 3 loses.
        house.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = 7 });
        // Read before the first bid, so the stakes of 100 + 10 + 50 = 160 come off this amount in
        // every later check.
        long start = HouseCoins(rig);

        Bid(rig, 100, 7);
        Assert.True(rig.Board.IsCanBet, "betting stays open for the next ticket");
        Bid(rig, 10, 7);
        Bid(rig, 50, 3);
        var ids = rig.Game.Tickets!.Book!.Tickets.Select(t => t.ticketId).ToList();
        rig.Until(() => printer.Jobs.Count == 3, "three printed tickets");
        // Comparing the lists in order shows that every ticket was printed once and in the order
        // of the bids.
        Assert.Equal(ids, printer.Jobs.Select(Decoded).ToList());

        // Each winner carries its own reward: 900 and 90; the losing ticket leaves the book.
        rig.Until(() => rig.Hud.PendingWinningCoins == 990 && rig.Game.Tickets.Book!.Tickets.Count == 2, "the winning tickets", 40);
        Assert.True(rig.Hud.TakeVisible);

        scanner.Scan(ids[0]);
        // If the start was 10000, the house must now hold 10740, with only the second ticket's 90
        // still pending.
        rig.Until(() => HouseCoins(rig) == start - 160 + 900 && rig.Hud.PendingWinningCoins == 90, "the scanned ticket paid");
        Assert.Equal("Ticket won 900 coins", rig.View.LastToast);

        rig.For(3.2);
        scanner.Scan(ids[0]);
        rig.Until(() => rig.View.LastToast == "Ticket " + ids[0] + " was already paid.", "the second scan refused");
        // The refused scan must leave the balance as it was; the toast alone would not show that.
        Assert.Equal(start - 160 + 900, HouseCoins(rig));

        rig.View.ClickTake();
        // TAKE adds the remaining 90, which brings the total paid to 990 and empties the book.
        rig.Until(() => HouseCoins(rig) == start - 160 + 990 && rig.Game.Tickets.Book!.Tickets.Count == 0, "TAKE paying the other ticket");
        rig.Until(() => rig.Hud.PendingWinningCoins == 0 && !rig.Hud.TakeVisible, "TAKE going dark");
    }

    [Fact]
    public void A_ticket_that_did_not_print_is_named_at_once_and_reprints()
    {
        // The printer fails from the start, so the bid is accepted and booked while its ticket
        // stays unprinted.
        var printer = new RecordingPrinter { Failure = "The printer \"Counter\" is stopped" };
        using var rig = new HouseRig(house, mode: Mode, devices: new DeviceServices { Printer = printer });
        rig.Channel.debugNewRound = null;
        house.Control("new-round", new JsonObject { ["mode"] = Mode });
        rig.Until(() => rig.Channel.debugNewRound is not null && rig.Board.IsCanBet, "a new round");

        Bid(rig, 10, 2);
        var tickets = rig.Game.Tickets!;
        rig.Until(() => tickets.Unprinted is not null, "the failed print");
        string id = tickets.Book!.Tickets.Single().ticketId;
        // The ticket reported as unprinted must be the one in the book, since its id is what the
        // reprint has to carry.
        Assert.Equal(id, tickets.Unprinted!.TicketId);
        Assert.Contains(rig.View.Toasts, t => t.Text == "Ticket not printed: The printer \"Counter\" is stopped");

        // The failure is cleared before Reprint, or the second attempt would fail like the first.
        printer.Failure = "";
        tickets.Reprint();
        // One job is expected, not two, because the failed attempt was never recorded.
        rig.Until(() => tickets.Unprinted is null && printer.Jobs.Count == 1, "the reprint");
        Assert.Equal(id, Decoded(printer.Jobs[0]));
    }
}
