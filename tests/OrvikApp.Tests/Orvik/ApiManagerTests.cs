/*
 * Covers the API manager at two levels: static helpers that read bid replies and choose toasts,
 * and whole bid, claim and profile flows run through an OrvikRig. In a flow, the test sets an HTTP
 * reply, opens a round, taps and clicks as a player would, and waits with Until or Settle before
 * it looks at the board, HUD, toasts and session. Starting the rig already reads the profile and
 * the winning balance, so request counts are taken against a baseline or include those first
 * reads.
 */
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class ApiManagerTests
{
    /// <summary>
    /// A missing key or a missing closing quote gives an empty string, not null and not the part
    /// read so far.
    /// </summary>
    [Theory]
    [InlineData("""{"statusCode":400,"success":false,"message":"Round closed"}""", "Round closed")]
    [InlineData("""{"message":"Not enough Coin"}""", "Not enough Coin")]
    [InlineData("""{"message": "spaced"}""", "")] // the bid's extraction needs the key right against its value
    [InlineData("""{"error":"x"}""", "")]
    [InlineData("""{"message":"unterminated""", "")]
    [InlineData("", "")]
    public void The_refusal_message_is_read_from_the_raw_text(string body, string expected)
    {
        Assert.Equal(expected, OrvikApiManager.ExtractBidRefusalMessage(body));
    }

    /// <summary>
    /// The answer decides what happens to the stakes: in RefusalCases a balance refusal empties the
    /// board and has its own toast, while "Round closed" leaves the board as it was.
    /// </summary>
    [Theory]
    [InlineData("Not enough Coin", true)]
    [InlineData("INSUFFICIENT funds", true)]
    [InlineData("Low balance", true)]
    [InlineData("Round closed", false)]
    [InlineData("", false)]
    public void Balance_refusals_are_told_by_three_words(string message, bool expected)
    {
        Assert.Equal(expected, OrvikApiManager.IsBalanceRefusal(message));
    }

    /// <summary>
    /// A ticket doubles the time on screen from 1.5 to 3 seconds. With neither message nor ticket
    /// there is no toast at all, so the 0 in the last row is not compared.
    /// </summary>
    [Theory]
    [InlineData("Bid placed", null, "Bid placed", 1.5f)]
    [InlineData("Bid placed", "T1", "Bid placed\nTicket: T1", 3f)]
    [InlineData("", "T2", "Ticket: T2", 3f)]
    [InlineData(null, null, null, 0f)]
    public void The_accepted_bid_toast(string? message, string? ticket, string? text, float seconds)
    {
        var toast = OrvikApiManager.BidAcceptedToast(message, ticket);
        Assert.Equal(text, toast?.Text);
        if (text is not null) Assert.Equal(seconds, toast!.Value.Seconds);
    }

    /// <summary>
    /// An empty ticketId at the top counts as missing, so the one inside data is used; with
    /// neither, the result is null.
    /// </summary>
    [Theory]
    [InlineData("""{"ticketId":"A","data":{"ticketId":"B"}}""", "A")]
    [InlineData("""{"ticketId":"","data":{"ticketId":"B"}}""", "B")]
    [InlineData("""{"message":"Bid placed"}""", null)]
    public void The_ticket_id_is_found_at_the_top_or_inside_data(string json, string? expected)
    {
        Assert.Equal(expected, OrvikJson.Parse<PlaceBidResponse>(json).ResolveTicketId());
    }

    /// <summary>
    /// For a 400 the message decides: a balance refusal clears the board, anything else keeps it
    /// and shows the server's text, even when that is empty. A 500 clears the board and shows the
    /// general toast, not "boom". A 401 keeps the board and shows nothing, since the session deals
    /// with it.
    /// </summary>
    public static TheoryData<int, string, bool, string?> RefusalCases => new()
    {
        // status, body, board kept, toast
        { 400, """{"success":false,"message":"Not enough Coin"}""", false, OrvikApiManager.BalanceRefusalToast },
        { 400, """{"success":false,"message":"Round closed"}""", true, "Round closed" },
        { 400, """{"success":false}""", true, "" },
        { 500, """{"message":"boom"}""", false, OrvikApiManager.BidFailedToast },
        { 401, """{"message":"Invalid or expired token"}""", true, null },
    };

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void A_refused_bid(int status, string body, bool boardKept, string? toast)
    {
        using var rig = new OrvikRig();
        rig.Http.Respond("POST", rig.GameUrl("api/bid"), status, body);
        rig.NewRound();
        rig.Tap(5);
        // Drops toasts from the round's start and the tap, so that null in the 401 case really
        // means the refusal showed nothing.
        rig.View.Toasts.Clear();
        rig.View.ClickBetOk();
        // The request is counted once it is sent, which is before its answer is handled; the
        // loading sign going away marks the end of the call.
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/bid")).Count == 1 && !rig.Hud.LoadingShown);
        rig.Settle();

        Assert.Equal(boardKept ? 1 : 0, rig.Board.BetData.Count);
        Assert.True(rig.Board.IsCanBet);
        Assert.Empty(rig.Board.SubmittedBetData);
        Assert.Equal(toast, rig.View.LastToast);
        if (toast is not null) Assert.Equal(2f, rig.View.Toasts[^1].Seconds);
        // The session is given the status of each of these refusals, not just the 401, and judges
        // for itself whether the login has expired.
        Assert.Contains(status, rig.Session.ExpiredChecks);
    }

    [Fact]
    public void An_unreachable_server_clears_the_board_and_tells_the_player()
    {
        using var rig = new OrvikRig();
        rig.Http.Fail("POST", rig.GameUrl("api/bid"));
        rig.NewRound();
        rig.Tap(5);
        rig.View.ClickBetOk();
        // No answer at all is treated like the 500 above: the stakes are dropped and the same
        // general toast appears.
        rig.Until(() => !rig.Hud.LoadingShown && rig.Board.BetData.Count == 0);
        Assert.Equal(OrvikApiManager.BidFailedToast, rig.View.LastToast);
        Assert.True(rig.Logged("BID FAILED"));
    }

    [Fact]
    public void An_unreadable_bid_answer_still_counts_as_placed()
    {
        using var rig = new OrvikRig();
        // The 200 status alone settles that the bid was taken. The unreadable body is only logged;
        // the stakes still move to the submitted list and betting closes, so the player cannot
        // send them twice.
        rig.Http.Respond("POST", rig.GameUrl("api/bid"), 200, "not json");
        rig.NewRound();
        rig.Tap(5);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1);
        Assert.True(rig.Logged("Bid response parse failed: "));
        Assert.False(rig.Board.IsCanBet);
    }

    [Fact]
    public void A_second_bid_while_one_is_on_its_way_is_not_sent()
    {
        using var rig = new OrvikRig();
        // Keeps the reply open for as long as the test needs the bid to be in flight.
        // RunContinuationsAsynchronously stops SetResult from running the waiting code inside the
        // test's own call.
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        rig.Http.Respond("POST", rig.GameUrl("api/bid"), (_, _) => answer.Task);
        rig.NewRound();
        rig.Tap(5);
        rig.View.ClickBetOk();
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/bid")).Count == 1);
        Assert.True(rig.Api.IsBidInFlight);

        // "autosubmit" arrives while BET OK's bid is still out.
        rig.Phase("autosubmit");
        rig.Settle();
        // The stakes are still on the board while the first bid is out, so a second request here
        // would send the same bet twice.
        Assert.Single(rig.RequestsTo(rig.GameUrl("api/bid")));

        answer.SetResult(Engine.Net.Testing.FakeHttpHandler.Reply(200, """{"message":"Bid placed"}"""));
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1 && !rig.Api.IsBidInFlight);
        Assert.Equal(1, rig.Board.SubmittedBetData.Single().amount);
    }

    [Fact]
    public void Autosubmit_places_the_staged_bets()
    {
        using var rig = new OrvikRig();
        rig.AcceptBids();
        rig.NewRound();
        rig.Chip(10);
        rig.Tap(8, 8);
        rig.Phase("autosubmit");
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1);
        // Two taps with chip 10 on number 8 are merged into one entry of 20 rather than sent as
        // two bids.
        Assert.Equal("""{"bids":[{"bidNumber":8,"amount":20}]}""", rig.RequestsTo(rig.GameUrl("api/bid")).Single().Body);
    }

    /// <summary>
    /// The number in the path is not the mode: mode 4 goes to pv3, and mode 0 has no prefix.
    /// </summary>
    [Theory]
    [InlineData(0, "http://house.test/api/users/winning-balance")]
    [InlineData(1, "http://house.test/pv1/api/users/winning-balance")]
    [InlineData(4, "http://house.test/pv3/api/users/winning-balance")]
    public void Game_calls_go_under_the_mode_end_point_and_the_profile_never_does(int mode, string winningBalanceUrl)
    {
        using var rig = new OrvikRig(mode: mode);
        // These are the requests the rig's start sends by itself; the test makes no call of its
        // own.
        var urls = rig.Http.Requests.Select(r => r.Url).ToList();
        Assert.Contains(winningBalanceUrl, urls);
        Assert.Contains("http://house.test/api/users/profile", urls);
        Assert.All(rig.Http.Requests, r => Assert.Equal("Bearer tok-123", r.GetHeader("Authorization")));
    }

    [Fact]
    public void The_profile_sets_the_balance_and_the_session_remembers_it()
    {
        using var rig = new OrvikRig(coins: 4321);
        Assert.Equal(4321, rig.Hud.ServerTotalCoins);
        Assert.Contains(4321L, rig.Session.RememberedCoins);
    }

    [Fact]
    public void A_claim_without_a_token_never_reaches_the_network_and_leaves_take_usable()
    {
        using var rig = new OrvikRig(pending: 80);
        int before = rig.Http.Requests.Count;
        // Emptied only after the rig has started, so the first reads went out with a token and are
        // already in the baseline.
        rig.Session.Token = "";
        rig.Api.CallClaimWinnings();
        rig.Settle();
        Assert.Equal(before, rig.Http.Requests.Count);
        Assert.True(rig.Logged("No token found!"));
        Assert.False(rig.Hud.IsClaimInProgress);
        Assert.True(rig.Hud.TakeInteractable);
        Assert.False(rig.Hud.LoadingShown);
    }

    [Fact]
    public void A_failed_claim_brings_take_back_with_the_true_pending_amount()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 300);
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 500, """{"message":"down"}""");
        rig.View.ClickTake();
        // Two of each: one read from the rig's start, and one made after the failed claim to fetch
        // the true amounts again.
        rig.Until(() => rig.RequestsTo(rig.GameUrl("api/users/winning-balance")).Count == 2
            && rig.RequestsTo(OrvikRig.BaseUrl + "api/users/profile").Count == 2 && !rig.Hud.LoadingShown);
        Assert.Equal(300, rig.Hud.PendingWinningCoins);
        Assert.True(rig.View.TakeEnabled);
        Assert.True(rig.Logged("CLAIM FAILED"));
        // The winnings counted in by TAKE are taken out again.
        Assert.Equal(1000, rig.Hud.ServerTotalCoins);
        // Lets the collect that TAKE began come to its end. The score must then show 1000.00 and
        // not the 1300.00 it was counting towards.
        rig.View.FinishCollect();
        Assert.Equal("1000.00", rig.View.Score);
    }

    [Fact]
    public void A_401_hands_over_to_the_session_and_stops()
    {
        using var rig = new OrvikRig(pending: 300);
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 401, """{"message":"Invalid or expired token"}""");
        int before = rig.Http.Requests.Count;
        rig.View.ClickTake();
        rig.Until(() => !rig.Hud.LoadingShown);
        rig.Settle();
        // The one extra request is the claim itself. Unlike the 500 case, no amounts are read
        // again, because the login is what failed.
        Assert.Equal(before + 1, rig.Http.Requests.Count); // no winning balance read afterwards
        Assert.Contains(401, rig.Session.ExpiredChecks);
    }

    [Fact]
    public void Without_internet_nothing_is_sent_and_the_popup_shows()
    {
        using var rig = new OrvikRig();
        rig.Session.Internet = false;
        int before = rig.Http.Requests.Count;
        rig.NewRound();
        rig.Tap(1);
        rig.View.ClickBetOk();
        rig.Api.CallWinningBalanceAPI();
        rig.Settle();
        Assert.Equal(before, rig.Http.Requests.Count);
        // One alert for BET OK and one for the winning balance call. The stake stays on the board,
        // so it can be sent once the connection is back.
        Assert.Equal(2, rig.Session.InternetAlerts);
        Assert.Single(rig.Board.BetData);
    }

    [Fact]
    public void A_reply_after_the_scene_is_gone_changes_nothing()
    {
        var rig = new OrvikRig();
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        rig.Http.Respond("GET", OrvikRig.BaseUrl + "api/users/profile", (_, _) => answer.Task);
        rig.Api.CallGetProfile();
        // Two requests from the rig's start plus this one; the call must be on its way before the
        // scene is destroyed.
        rig.Until(() => rig.Http.Requests.Count == 3);
        Engine.Scenes.Objects.Destroy(rig.Root);
        rig.Host.Step();
        answer.SetResult(Engine.Net.Testing.FakeHttpHandler.Reply(200, """{"data":{"user":{"coins":5}}}"""));
        // Waits until the late reply has been delivered. Without this the checks below would pass
        // simply because nothing had arrived yet.
        Assert.True(rig.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => rig.Http.Unanswered));
        Assert.DoesNotContain(5L, rig.Session.RememberedCoins);
        Assert.False(rig.Logged("routine failed"));
        rig.Dispose();
    }

    [Theory]
    [InlineData(false, "tok-123", 1, 0)]
    [InlineData(true, "", 0, 0)]
    public void Take_counts_nothing_in_when_the_claim_cannot_be_sent(bool internet, string token, int alerts, int claims)
    {
        using var rig = new OrvikRig(coins: 1000, pending: 250);
        rig.Session.Internet = internet;
        rig.Session.Token = token;
        rig.View.ClickTake();
        rig.Settle();
        // Offline, the player gets an alert; without a token there is none. Either way TAKE must
        // stop before it moves the 250 into the balance, as no claim was sent that could back it
        // up.
        Assert.Equal(alerts, rig.Session.InternetAlerts);
        Assert.Equal(claims, rig.RequestsTo(rig.GameUrl("api/users/claim-winnings")).Count);
        Assert.Empty(rig.View.Collects);
        Assert.Equal(250, rig.Hud.PendingWinningCoins);
        Assert.Equal(1000, rig.Hud.ServerTotalCoins);
        Assert.True(rig.View.TakeEnabled);
    }
}
