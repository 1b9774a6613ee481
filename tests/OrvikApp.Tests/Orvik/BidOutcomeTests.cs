/*
 * Plays a bid against a scripted HTTP backend and compares the board, the toasts and the shown
 * balance with what the server took. The tests share one path: build a rig with 1000 coins, script
 * the bid's reply, open a round, stake 100 on number 3 and click bet OK. They differ in what
 * happens next: the player acts before the answer, the answer is lost, or the balance can't be
 * read either. The bid's reply has to be scripted before the click, because the click sends the
 * request.
 */
using Engine.Input;
using Engine.Net.Testing;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>What the board shows as placed is exactly what the server took, however the bid's answer goes.</summary>
public sealed class BidOutcomeTests
{
    private const string Accepted = """{"success":true,"message":"Bid placed","data":{"roundNumber":1}}""";

    public static TheoryData<string> StakesDuringTheBid => new() { "digit key", "tap", "cancel all", "cancel one" };

    [Theory]
    [MemberData(nameof(StakesDuringTheBid))]
    public void Stakes_made_while_a_bid_is_on_its_way_are_refused(string how)
    {
        using var rig = new OrvikRig(coins: 1000);
        // The bid handler awaits this source, so the request hangs until SetResult is called and
        // the test decides when the answer lands.
        var answer = new TaskCompletionSource();
        rig.Http.Respond("POST", rig.GameUrl("api/bid"), async (_, ct) =>
        {
            await answer.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(200, Accepted);
        });
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        rig.View.ClickBetOk();
        // These frames run with the answer held back, so the action below meets a bid that is
        // still pending.
        rig.Host.Step(2);

        switch (how)
        {
            case "digit key":
                rig.Host.PressKey(Key.Alpha7);
                rig.Host.StepSeconds(0.3f);
                break;
            case "tap":
                rig.Tap(7);
                break;
            case "cancel all":
                rig.View.ClickCancelBet();
                break;
            case "cancel one":
                // Cancelling one stake takes two steps: the button, then a tap on the number that
                // holds it.
                rig.View.ClickCancelSpecific();
                rig.Tap(3);
                break;
        }
        answer.SetResult();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Hud.LoadingShown);

        Assert.Equal("""{"bids":[{"bidNumber":3,"amount":100}]}""", rig.RequestsTo(rig.GameUrl("api/bid")).Single().Body);
        // One slot for each number from 0 to 9. Comparing the whole array also catches a stake
        // that slipped onto 7 or was taken off 3.
        long[] shown = new long[10];
        shown[3] = 100;
        Assert.Equal(shown, rig.View.Bets);
        Assert.Empty(rig.Board.BetData);
    }

    /// <summary>
    /// The balance tells whether the stake was taken: 1000 - 100 = 900 confirms the bid, an
    /// unchanged 1000 means it failed, and 640 fits neither, so the outcome is unknown and nothing
    /// is shown as placed.
    /// </summary>
    public static TheoryData<string, long, string, bool> LostAnswers => new()
    {
        // how the answer was lost, balance read afterwards, last toast, shown as placed
        { "no answer", 900, OrvikApiManager.BidConfirmedToast, true },
        { "no answer", 1000, OrvikApiManager.BidFailedToast, false },
        { "502", 900, OrvikApiManager.BidConfirmedToast, true },
        { "502", 1000, OrvikApiManager.BidFailedToast, false },
        { "502", 640, OrvikApiManager.BidUnknownToast, false },
    };

    [Theory]
    [MemberData(nameof(LostAnswers))]
    public void A_bid_without_a_clear_answer_is_settled_by_the_balance(string how, long balanceAfter, string lastToast, bool placed)
    {
        using var rig = new OrvikRig(coins: 1000);
        if (how == "no answer") rig.Http.Fail("POST", rig.GameUrl("api/bid"));
        else rig.Http.Respond("POST", rig.GameUrl("api/bid"), 502, "Bad Gateway");
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        rig.SetProfile(balanceAfter);
        // Clearing here makes Toasts[0] the first toast caused by the bid.
        rig.View.Toasts.Clear();
        rig.View.ClickBetOk();
        // The read count is part of the condition because both flags could still be down just
        // after the click, which would end the wait too early.
        rig.Until(() => rig.RequestsTo(OrvikRig.BaseUrl + "api/users/profile").Count >= 2 && !rig.Api.IsCheckingBid && !rig.Hud.LoadingShown);

        Assert.Equal(OrvikApiManager.BidCheckingToast, rig.View.Toasts[0].Text);
        Assert.Equal(lastToast, rig.View.LastToast);
        // The predicate includes placed, so the check has force only in the confirmed cases;
        // elsewhere the failure toast may be the expected one.
        Assert.DoesNotContain(rig.View.Toasts, t => placed && t.Text == OrvikApiManager.BidFailedToast);
        Assert.Equal(placed ? 1 : 0, rig.Board.SubmittedBetData.Count);
        Assert.Empty(rig.Board.BetData);
        Assert.Equal(placed ? 100 : 0, rig.View.Bets[3]);
        Assert.Equal(balanceAfter, rig.Hud.ServerTotalCoins);
        Assert.Equal(balanceAfter.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), rig.View.Score);
        Assert.False(rig.Board.IsBidPending);
    }

    [Fact]
    public void While_the_balance_cannot_be_read_the_board_stays_frozen_and_no_second_bid_goes_out()
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.Http.Fail("POST", rig.GameUrl("api/bid"));
        rig.NewRound();
        rig.Chip(100);
        rig.Tap(3);
        // Set after the round is open, so the starting 1000 is already loaded and it is the check
        // after the bid that fails.
        rig.Http.Fail("GET", OrvikRig.BaseUrl + "api/users/profile");
        rig.View.ClickBetOk();
        rig.Until(() => rig.RequestsTo(OrvikRig.BaseUrl + "api/users/profile").Count >= 2);

        Assert.True(rig.Api.IsCheckingBid);
        // Another click, the autosubmit phase and a new tap each try to get past the freeze; the
        // request count must stay at one.
        rig.View.ClickBetOk();
        rig.Phase("autosubmit");
        rig.Tap(5);
        Assert.Single(rig.RequestsTo(rig.GameUrl("api/bid")));
        Assert.Equal(0, rig.View.Bets[5]);
        Assert.DoesNotContain(rig.View.Toasts, t => t.Text == OrvikApiManager.BidFailedToast);

        // The server comes back; the retry reads the balance the bid left.
        rig.SetProfile(900);
        rig.Until(() => !rig.Api.IsCheckingBid);
        Assert.Single(rig.Board.SubmittedBetData);
        Assert.Equal(OrvikApiManager.BidConfirmedToast, rig.View.LastToast);
    }
}
