/*
 * Replays races between a slow GET and something newer, through an OrvikRig with scripted HTTP
 * replies. A test holds one reply back on a TaskCompletionSource, lets a claim or a change of
 * session token happen, then releases the reply and lets the rig settle. The assertions then check
 * that the HUD and the view still show the newer state. The order matters: the held request must
 * be sent before the newer event, or its reply would not be stale.
 */
using Engine.Net.Testing;

namespace OrvikApp.Tests.Orvik;

/// <summary>A reply asked for before the last claim describes money that has moved since: it is not applied.</summary>
public sealed class StaleReplyTests
{
    [Fact]
    public void Winnings_read_before_the_claim_and_answered_after_it_bring_no_phantom_take_back()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 250);
        var oldAnswer = new TaskCompletionSource();
        // A round win asks for the winnings; that answer (still 250) is held back.
        rig.Http.Respond("GET", rig.GameUrl("api/users/winning-balance"), async (_, ct) =>
        {
            await oldAnswer.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(200, """{"success":true,"data":{"coins":1000,"pendingWinningCoins":250,"totalBalance":1250}}""");
        });
        rig.Push("balanceUpdate", """{"success":true,"data":{"type":"round_won","pendingWinningCoins":250}}""");
        // The wait ensures that the held request is already in flight when TAKE is clicked.
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/users/winning-balance")).Count == 2);

        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, """{"success":true,"data":{"claimed":250,"coins":1250}}""");
        rig.SetProfile(1250);
        rig.SetPending(0);
        rig.View.ClickTake();
        rig.View.FinishCollect();
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/users/winning-balance")).Count == 3 && !rig.Hud.LoadingShown);

        oldAnswer.SetResult();
        rig.Settle();
        // The released reply says 250. Applying it would bring back winnings that were already
        // claimed and enable TAKE for them a second time.
        Assert.Equal(0, rig.Hud.PendingWinningCoins);
        Assert.False(rig.View.TakeEnabled);
        Assert.Equal("0", rig.View.Winner);

        // A second TAKE has nothing to add to the balance.
        rig.View.ClickTake();
        Assert.Single(rig.RequestsTo(rig.GameUrl("api/users/claim-winnings")));
        Assert.Equal("1250.00", rig.View.Score);
    }

    [Fact]
    public void A_balance_read_before_the_claim_does_not_take_the_winnings_off_the_screen_again()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 250);
        var oldAnswer = new TaskCompletionSource();
        rig.Http.Respond("GET", OrvikRig.BaseUrl + "api/users/profile", async (_, ct) =>
        {
            await oldAnswer.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(200, """{"success":true,"data":{"user":{"acnumber":"NB10000001","coins":1000}}}""");
        });
        rig.Api.CallGetProfile();
        // Stepping the host before the new replies are set up sends this request while the held
        // handler is still the one registered.
        rig.Host.Step(2);

        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, """{"success":true}""");
        rig.SetPending(0);
        rig.SetProfile(1250);
        rig.View.ClickTake();
        rig.View.FinishCollect();
        // Waiting for 1250 proves that the newer profile was applied first, so the old 1000
        // released below has something to overwrite if it is not dropped.
        rig.Until(() => rig.RequestsTo(OrvikRig.BaseUrl + "api/users/profile").Count == 3 && !rig.Hud.LoadingShown && rig.Hud.ServerTotalCoins == 1250);

        oldAnswer.SetResult();
        rig.Settle();
        Assert.Equal(1250, rig.Hud.ServerTotalCoins);
        Assert.Equal("1250.00", rig.View.Score);
    }

    [Fact]
    public void A_reply_for_a_session_that_ended_meanwhile_is_dropped()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 0);
        var oldAnswer = new TaskCompletionSource();
        rig.Http.Respond("GET", rig.GameUrl("api/users/winning-balance"), async (_, ct) =>
        {
            await oldAnswer.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(200, """{"success":true,"data":{"pendingWinningCoins":900}}""");
        });
        rig.Api.CallWinningBalanceAPI();
        rig.Host.Step(2);
        // The request went out under the previous token, so its 900 belongs to another session and
        // pending must stay at 0.
        rig.Session.Token = "tok-of-another-login";
        oldAnswer.SetResult();
        rig.Settle();
        Assert.Equal(0, rig.Hud.PendingWinningCoins);
        Assert.False(rig.View.TakeEnabled);
    }
}
