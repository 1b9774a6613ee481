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

    private static string AfterLastStateCall(string output)
    {
        int at = output.LastIndexOf("__house/state", StringComparison.Ordinal);
        return at < 0 ? string.Empty : output[at..];
    }
}
