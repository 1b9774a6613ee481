/*
 * Plays rounds end to end: a test asks the house for a new round, may fix the symbol it will draw,
 * places stakes through the view and then waits for what the controller, the view and the house's
 * own account show. Sums start from a balance of 10000 and a win pays ten times the stake on the
 * drawn symbol. Who collects the win depends on the printer: without a printed ticket it is
 * claimed automatically, with one it waits for the scan. The house is shared by the collection,
 * while each test makes its own rig and account checks.
 */
using System.Text.Json.Nodes;
using OrvikApp.Tamsel;
using ZXing;
using ZXing.Common;

namespace Integration.Tests.Tamsel;

/// <summary>Whole symbol-game rounds against the house in fast mode, on both channels, with the real clients.</summary>
[Collection("Orvik house")]
public sealed class TamselRoundTests(PersistentHouseServer house)
{
    private void FreshRound(TamselHouseRig rig, string platform)
    {
        // Counted before the request, so a round that was already running cannot be taken for the
        // new one. Waiting for open betting as well lets the caller bet straight away.
        var before = rig.View.NewRounds.Count;
        house.Control("tamsel/new-round", new JsonObject { ["platform"] = platform });
        rig.Until(() => rig.View.NewRounds.Count > before && rig.View.BettingOpen, "a new round");
    }

    /// <summary>
    /// Fixes the draw so that the win can be worked out beforehand. It goes to the house directly,
    /// not through the rig's channel, and has to arrive before the round is drawn.
    /// </summary>
    private void NextSymbol(string platform, int symbol) =>
        house.Control("tamsel/next-symbol", new JsonObject { ["platform"] = platform, ["symbol"] = symbol });

    private JsonNode Account(TamselHouseRig rig) => house.Account(rig.AccountNumber);

    private static void Bet(TamselHouseRig rig, params (int Symbol, int Amount)[] stakes)
    {
        // The stakes are gathered on the board first and leave together with one Bet call, so (4,
        // 50) and (9, 20) become one bet of 70.
        foreach (var (s, a) in stakes)
            rig.View.Board.Add(s, a);
        rig.View.Bet();
    }

    [Theory]
    [InlineData("app")]
    [InlineData("web")]
    public void A_won_round_shows_ten_times_the_stake_and_the_claim_pays_it_once(string platform)
    {
        using var rig = new TamselHouseRig(house, platform);
        FreshRound(rig, platform);
        NextSymbol(platform, 4);
        Bet(rig, (4, 50), (9, 20));
        rig.Until(() => rig.Controller.RoundStakeTotal == 70, "the accepted bet");
        // The stake leaves the balance on acceptance, before the draw, and the board must have
        // handed over its pending stakes or they could be bet again.
        Assert.Equal(10000 - 70, rig.View.Balance);
        Assert.Equal(0, rig.View.Board.PendingTotal);

        // Symbol 4 is drawn: 50 x 10 = 500, and the 20 on symbol 9 is lost. The longer wait leaves
        // time for the round to run out.
        rig.Until(() => rig.Controller.RoundWin == 500, "the round's win", 40);
        Assert.Equal((4, 500L), rig.View.Wins[^1]);
        Assert.Equal(10, rig.Controller.Multiplier);
        // Auto-claim is on and no tickets print here: the win lands in the balance once.
        rig.Until(() => rig.View.Balance == 10000 - 70 + 500, "the claimed win");
        // The house's books are compared with the screen: 10000 - 70 + 500 = 10430, with nothing
        // left pending that a second claim could pay.
        Assert.Equal(10000 - 70 + 500, (long)Account(rig)["coins"]!);
        Assert.Equal(0, (long)Account(rig)["tamselPending"]!);
    }

    [Fact]
    public void A_dropped_connection_keeps_the_bet_once_and_the_round_still_settles()
    {
        // Only the rig goes through the proxy, so cutting it drops the client while the house
        // plays the round on.
        using var proxy = new Orvik.DropProxy(house.Port);
        using var rig = new TamselHouseRig(house, "app", proxy.Url);
        FreshRound(rig, "app");
        NextSymbol("app", 7);
        Bet(rig, (7, 30));
        rig.Until(() => rig.Controller.RoundStakeTotal == 30, "the accepted bet");
        proxy.Cut();
        // The drop must have been noticed before the line is restored; otherwise the wait for
        // IsConnected could be met by the old state.
        rig.Until(() => !rig.View.BettingOpen && rig.View.LastToast == "CONNECTION LOST - RECONNECTING", "the drop to close betting");
        proxy.Restore();
        rig.Until(() => rig.Game.Channel.IsConnected, "the reconnect", 30);
        // One bet gives 10000 - 30 + 300 = 10270. A bet repeated after the reconnect would give
        // 10000 - 60 + 600 = 10540, so the sum also shows that it counted once.
        rig.Until(() => rig.View.Balance == 10000 - 30 + 300, "the settled and claimed win", 40);
        Assert.Equal(1, rig.CountSessionLogged("bet 30 on round"));
        Assert.Equal(10000 - 30 + 300, (long)Account(rig)["coins"]!);
    }

    [Fact]
    public void A_bet_whose_answer_was_lost_is_settled_by_the_balance_neither_lost_nor_sent_twice()
    {
        // The bid reaches the house, but its answer does not come back, so the client cannot tell
        // from the request whether the bet was taken.
        using var proxy = new AnswerLosingProxy(house.Port, "POST /api/tamsel/bid");
        using var rig = new TamselHouseRig(house, "app", proxy.Url);
        FreshRound(rig, "app");
        Bet(rig, (5, 40));
        // The stake total can reach 40 here only by another way than the answer: the log line
        // checked below names the balance as the proof.
        rig.Until(() => rig.Controller.RoundStakeTotal == 40, "the bet the balance confirmed");
        Assert.Equal(1, proxy.Lost);
        Assert.True(rig.SessionLogged("BID confirmed by the balance"));
        Assert.Equal(0, rig.View.Board.PendingTotal);
        Assert.Equal(10000 - 40, rig.View.Balance);
        Assert.Equal(10000 - 40, (long)Account(rig)["coins"]!);
        // Sending again would risk a second stake of 40, so one logged send and a balance of 9960
        // belong together.
        Assert.Equal(1, rig.CountSessionLogged("BID sent"));
    }

    [Fact]
    public void The_receipt_of_an_accepted_bet_carries_the_house_ticket_id_in_its_barcode()
    {
        // Filled by the factory while the rig is being constructed, because the data folder it
        // needs is known only there.
        TamselReceiptPrinter? receipts = null;
        using var rig = new TamselHouseRig(house, "app", printTickets: true,
            printer: folder => new TamselTicketOutput(receipts = new TamselReceiptPrinter(null, folder, new ReceiptPreview(folder))));
        FreshRound(rig, "app");
        Bet(rig, (2, 10), (6, 20));
        rig.Until(() => rig.SessionLogged("printed on 'Preview'"), "the printed receipt");
        var ticketId = rig.Controller.LastTicketId!;
        Assert.Matches("^[0-9]{12}$", ticketId);
        // The raw printer bytes are drawn as an image and the barcode is read from it, as a
        // scanner would do from paper. A wrong barcode is caught even when the controller holds
        // the right id.
        var bytes = File.ReadAllBytes(Path.Combine(rig.DataFolder, "tamsel-last-receipt.bin"));
        var image = EscPosRenderer.Render(bytes);
        var source = new RGBLuminanceSource(image.ToRgba(), image.Width, image.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.CODE_128], TryHarder = true } };
        Assert.Equal(ticketId, reader.Decode(source)?.Text);
        // 30 is 10 + 20: both stakes stand on one receipt.
        Assert.Contains("TP : 30", File.ReadAllText(Path.Combine(rig.DataFolder, "tamsel-last-receipt.txt")), StringComparison.Ordinal);
        Assert.NotNull(receipts!.Preview!.Latest);
    }

    [Fact]
    public void A_house_restart_mid_round_keeps_the_ticket_and_its_scan_pays_once()
    {
        using var rig = new TamselHouseRig(house, "web", printTickets: true);
        FreshRound(rig, "web");
        NextSymbol("web", 12);
        Bet(rig, (12, 40));
        rig.Until(() => rig.Printer.Printed.Count == 1, "the printed ticket");
        // Kept from before the restart, so the scan below shows that the house still knows a
        // ticket it issued earlier.
        var ticket = rig.Printer.Printed[0].TicketId;
        house.Restart();
        // 40 x 10 = 400. The wait is longer because it covers the restart, the reconnect and the
        // rest of the round.
        rig.Until(() => rig.Controller.RoundWin == 400, "the round's win after the restart", 60);
        // Tickets print here: the win waits for the scan instead of an automatic claim.
        Assert.Equal(10000 - 40, (long)Account(rig)["coins"]!);
        rig.Controller.RedeemTicket(ticket);
        rig.Until(() => rig.View.Messages.Count == 1, "the scan answer");
        Assert.True(rig.View.Messages[0].Win);
        rig.Until(() => rig.View.Balance == 10000 - 40 + 400, "the paid ticket");
        rig.Host.StepSeconds(6);
        rig.Controller.RedeemTicket(ticket);
        rig.Until(() => rig.View.Messages.Count == 2, "the second scan answer");
        // The second scan must get an answer, but not a paying one: the account stays at 10000 -
        // 40 + 400 = 10360 instead of rising to 10760.
        Assert.False(rig.View.Messages[1].Win);
        Assert.Contains("already", rig.View.Messages[1].Text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(10000 - 40 + 400, (long)Account(rig)["coins"]!);
    }

    [Fact]
    public void A_ticket_the_printer_refused_leaves_its_win_to_the_claim_and_waits_for_reprint_until_then()
    {
        int deadPort;
        // Opening a listener and closing it again yields a port on which nothing listens any more,
        // so the print fails by a refused connection.
        using (var gone = new Printing.RawListener()) deadPort = gone.Port;
        using var rig = new TamselHouseRig(house, "app", printTickets: true, printer: folder =>
        {
            // Written before the printer is created on the same folder, so that its configuration
            // names the dead port.
            File.WriteAllText(Path.Combine(folder, TamselReceiptPrinter.ConfigFileName), "socket://127.0.0.1:" + deadPort + "\n");
            return new TamselTicketOutput(new TamselReceiptPrinter(new Nalbo.Printing.DesktopRawPrinter("127.0.0.1:1"), folder));
        });
        FreshRound(rig, "app");
        NextSymbol("app", 5);
        Bet(rig, (5, 20));
        rig.Until(() => rig.SessionLogged("NOT printed"), "the refused print");
        // The unprinted ticket is offered for reprint only until its win is claimed; the count is
        // back to 0 at the end, so a later print cannot pay it again.
        Assert.Equal(1, rig.View.Reprintable);

        // Nothing came out of the printer: the win is claimed (automatically here), exactly once.
        rig.Until(() => rig.Controller.RoundWin == 200, "the round's win", 40);
        rig.Until(() => rig.View.Balance == 10000 - 20 + 200, "the claimed win", 20);
        Assert.Equal(10000 - 20 + 200, (long)Account(rig)["coins"]!);
        Assert.Equal(0, (long)Account(rig)["tamselPending"]!);
        Assert.Equal(0, rig.View.Reprintable);
    }
}
