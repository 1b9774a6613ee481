/*
 * Plays a round with a bet, a dropped and restored channel and a claim, then reads the session log
 * back. It waits for the claim's line before reading, because the table writes the log as it goes.
 * The expected lines must appear in order, though other entries may stand between them.
 */
namespace OrvikApp.Tests.Orvik;

/// <summary>The operator's log tells what happened at the table: channel connects, bets and claims; never the token.</summary>
public sealed class SessionLogTests
{
    [Fact]
    public void A_round_with_a_bet_and_a_claim_is_in_the_session_log_without_secrets()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 0);
        rig.AcceptBids();
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown);
        rig.Socket.SimulateDisconnect();
        rig.Host.Step();
        rig.SetPending(200);
        rig.Socket.SimulateReconnect();
        rig.Until(() => rig.Hud.PendingWinningCoins == 200 && rig.Table.Calls.IsSynced);
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, """{"success":true,"data":{"claimed":200,"coins":1100}}""");
        rig.View.ClickTake();
        rig.Until(() => rig.SessionLogged("CLAIM accepted"));

        string[] expected =
        [
            "[Quendal1] SOCKET connected",
            """[Quendal1] BID sent {"bids":[{"bidNumber":3,"amount":100}]}""",
            """[Quendal1] BID accepted {"bids":[{"bidNumber":3,"amount":100}]}""",
            "[Quendal1] SOCKET disconnected: transport close",
            "[Quendal1] CLAIM sent",
            "[Quendal1] CLAIM accepted 200",
        ];
        var lines = rig.SessionLines();
        int at = -1;
        foreach (string line in expected)
        {
            // Searching from just past the last match keeps one line from serving two
            // expectations. A missing line gives -1, which is never greater than at, so the
            // assertion fails.
            int found = lines.FindIndex(at + 1, l => l == line);
            Assert.True(found > at, $"'{line}' is not in the session log after line {at}:\n{string.Join("\n", lines)}");
            at = found;
        }
        // One connect at the start and one after the drop.
        Assert.Equal(2, lines.Count(l => l == "[Quendal1] SOCKET connected"));
        Assert.DoesNotContain(lines, l => l.Contains(rig.Session.Token, StringComparison.Ordinal));
    }
}
