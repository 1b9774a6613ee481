using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Integration.Tests.Window;

namespace Integration.Tests.Orvik;

/// <summary>
/// A steady round against the house raises no exceptions at all, handled or not: polls, timers, the
/// loading dots and the sockets' ends are routine, and an exception each time would hide the real ones.
/// In the collection that runs alone, so the process's exceptions are this test's.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class QuietRoundTests(PersistentHouseServer house)
{
    private const int Mode = 1;

    [Fact]
    public void A_staked_round_won_and_taken_and_leaving_the_table_throw_no_exception()
    {
        var thrown = new ConcurrentQueue<string>();
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e) =>
            thrown.Enqueue(e.Exception.GetType().Name + ": " + e.Exception.Message + " at " + e.Exception.TargetSite);

        var rig = new HouseRig(house);
        bool left = false;
        try
        {
            rig.Channel.debugNewRound = null;
            house.Control("new-round", new JsonObject { ["mode"] = Mode });
            rig.Until(() => rig.Channel.debugNewRound is not null && rig.Board.IsCanBet, "a new round");
            AppDomain.CurrentDomain.FirstChanceException += Count;
            try
            {
                house.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = 4 });
                rig.View.PickChip(100);
                rig.View.ClickNumber(4);
                rig.View.ClickBetOk();
                rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown, "the accepted bid");
                rig.Until(() => rig.Hud.PendingWinningCoins > 0 && rig.View.TakeBlink, "the winnings");
                rig.Until(() => rig.Board.IsCanBet, "the next round");
                rig.View.ClickTake();
                rig.Until(() => rig.Hud.PendingWinningCoins == 0 && !rig.Hud.LoadingShown, "the claim");
                _ = house.State();
                // Leaving the table ends its socket: the house sees it go.
                rig.Dispose();
                left = true;
                Assert.True(SpinWait.SpinUntil(() => AfterLastStateCall(house.RecentOutput).Contains(" disconnected (", StringComparison.Ordinal),
                    TimeSpan.FromSeconds(10)), "the house did not see the table's socket end");
            }
            finally
            {
                AppDomain.CurrentDomain.FirstChanceException -= Count;
            }
        }
        finally
        {
            if (!left) rig.Dispose();
        }
        Assert.True(thrown.IsEmpty, "exceptions in a steady round:\n" + string.Join("\n", thrown));
    }

    /// <summary>
    /// A symbol-game bet prints its ticket through the machine's own print spooler, which is not running:
    /// asking it is routine (every ticket), so finding it silent throws nothing either.
    /// </summary>
    [SkippableFact]
    public void A_symbol_game_ticket_round_with_no_print_spooler_running_throws_no_exception()
    {
        Skip.If(SpoolerRuns(), "a print spooler answers on this machine's default address");
        var thrown = new ConcurrentQueue<string>();
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e) =>
            thrown.Enqueue(e.Exception.GetType().Name + ": " + e.Exception.Message + " at " + e.Exception.TargetSite);

        using var rig = new Tamsel.TamselHouseRig(house, "app", printTickets: true, printer: folder =>
            new OrvikApp.Tamsel.TamselTicketOutput(new OrvikApp.Tamsel.TamselReceiptPrinter(new Nalbo.Printing.DesktopRawPrinter(), folder,
                new OrvikApp.Tamsel.ReceiptPreview(folder))));
        int before = rig.View.NewRounds.Count;
        house.Control("tamsel/new-round", new JsonObject { ["platform"] = "app" });
        rig.Until(() => rig.View.NewRounds.Count > before && rig.View.BettingOpen, "a new round");
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            for (int bet = 1; bet <= 2; bet++)
            {
                rig.View.Board.Add(bet, 10);
                rig.View.Bet();
                rig.Until(() => rig.CountSessionLogged(" printed on '") + rig.CountSessionLogged(" NOT printed") == bet, "the ticket's print");
            }
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        Assert.True(thrown.IsEmpty, "exceptions in a ticket round:\n" + string.Join("\n", thrown));
    }

    // The spooler's own socket, else its port on this machine.
    private static bool SpoolerRuns()
    {
        if (File.Exists("/run/cups/cups.sock") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CUPS_SERVER"))) return true;
        using var probe = new System.Net.Sockets.TcpClient();
        try
        {
            probe.Connect("localhost", 631);
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    private static string AfterLastStateCall(string output)
    {
        int at = output.LastIndexOf("__house/state", StringComparison.Ordinal);
        return at < 0 ? string.Empty : output[at..];
    }
}
