/*
 * Checks what the HUD shows for balances, countdown, bet button, take button and remembered
 * results. The tests build an OrvikRig, which starts the game over fakes, then push socket events
 * or click the fake view and read the outcome from rig.View, rig.Hud or Prefs. Values that must
 * exist at start-up, such as stored results or a known balance, go in through beforeStart, which
 * runs before the components' first frame. The number format test needs no rig and calls the
 * formatter directly.
 */
using Engine.Storage;
using Orvik.UI;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class HudTests
{
    /// <summary>
    /// The rows sit on the edges of the format: 9,999 stays in full and 10,000 is the first
    /// shortened value. Rounding happens within a unit, so 999,999 gives "1000K" and not "1M", and
    /// 2.75 billion gives "2.8B".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_500_000, "1.5M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(2_750_000_000, "2.8B")]
    public void Numbers_are_shortened(long n, string expected)
    {
        // The expected texts use a decimal point, so the thread's culture is pinned for the call
        // and put back afterwards; other tests may run on the same thread.
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, OrvikUIManager.FormatNumber(n));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Pairs of rows mark the borders: the glow starts between 16 and 15, betting closes between 11
    /// and 10 with glow and light going off together, and 0 brings a third status.
    /// </summary>
    [Theory]
    [InlineData(30, false, true, OrvikUIManager.MsgMakeBet, true)]
    [InlineData(16, false, true, OrvikUIManager.MsgMakeBet, true)]
    [InlineData(15, true, true, OrvikUIManager.MsgMakeBet, true)]
    [InlineData(11, true, true, OrvikUIManager.MsgMakeBet, true)]
    [InlineData(10, false, false, OrvikUIManager.MsgTimeOver, false)]
    [InlineData(1, false, false, OrvikUIManager.MsgTimeOver, false)]
    [InlineData(0, false, false, OrvikUIManager.MsgAmusement, true)]
    public void The_countdown_sets_glow_light_and_status(int seconds, bool glow, bool light, string status, bool heavy)
    {
        using var rig = new OrvikRig();
        rig.Hud.ShowTimer(seconds);
        Assert.Equal(seconds, rig.View.TimerSeconds);
        Assert.Equal(glow, rig.View.TimeWarning);
        Assert.Equal(light, rig.View.BettingLight);
        Assert.Equal(status, rig.View.Status);
        Assert.Equal(heavy, rig.View.StatusHeavy);
    }

    [Fact]
    public void The_betting_message_follows_the_board()
    {
        using var rig = new OrvikRig();
        // The bid reply has to be registered before BET OK is clicked, as the click leads to the
        // request.
        rig.AcceptBids();
        rig.NewRound();
        Assert.Equal(OrvikUIManager.MsgMakeBet, rig.Hud.BettingMessage());
        rig.Tap(2);
        Assert.Equal(OrvikUIManager.MsgBetOrConfirm, rig.Hud.BettingMessage());
        rig.View.ClickBetOk();
        // The bid counts as submitted only some frames after the click, so the test waits for the
        // board before it reads the message.
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1);
        Assert.Equal(OrvikUIManager.MsgAccepted, rig.Hud.BettingMessage());
    }

    [Fact]
    public void A_timer_packet_is_on_the_display_in_the_frame_that_handles_it()
    {
        using var rig = new OrvikRig();
        // Pushed on the socket itself because rig.Push also runs a frame, which would hide the
        // moment before the packet is handled.
        rig.Socket.Push("pv1-timerUpdate", """{"roundNumber":4,"phase":"bidding","timeLeft":42}""");
        Assert.Null(rig.View.TimerSeconds); // arrived on the network thread: nothing yet
        rig.Host.Step();
        Assert.Equal(42, rig.View.TimerSeconds);
        Assert.Equal("0:42", rig.View.Timer);
    }

    [Fact]
    public void The_countdown_runs_between_packets_and_freezes_when_the_server_falls_silent()
    {
        using var rig = new OrvikRig();
        rig.Timer(12);
        // Slightly more than one second, so the display has surely passed from 12 to 11.
        rig.Host.StepSeconds(1.05f);
        Assert.Equal(11, rig.View.TimerSeconds);
        // 6.05 s have now passed since the packet. A count that never froze would be near 6, but
        // it stops after 2.5 s, at 12 - 2.5 = 9.5, which shows as 10.
        rig.Host.StepSeconds(5f);
        // 2.5 s after the last packet the display holds.
        Assert.Equal(10, rig.View.TimerSeconds);
    }

    [Fact]
    public void A_timer_packet_without_a_time_changes_nothing()
    {
        using var rig = new OrvikRig();
        rig.Push("timerUpdate", """{"roundNumber":4,"phase":"bidding","timeLeft":null}""");
        Assert.Null(rig.View.TimerSeconds);
        // -1 is what the HUD reports while no time has been shown.
        Assert.Equal(-1, rig.Hud.ShownSeconds);
    }

    [Fact]
    public void Start_up_blanks_the_fields_and_disables_betting_until_a_round_opens()
    {
        // The socket is left unconnected, so no round can open, and a KnownCoins of -1 gives the
        // HUD no balance to start from.
        using var rig = new OrvikRig(connect: false, beforeStart: r => r.Session.KnownCoins = -1);
        Assert.False(rig.View.NumbersEnabled);
        Assert.False(rig.View.CancelEnabled);
        Assert.False(rig.View.BetButtonEnabled);
        Assert.Equal("", rig.View.Timer);
        Assert.Equal("0", rig.View.Winner);
        Assert.Equal(0, rig.View.TotalBet);
        // The profile has answered by now.
        Assert.Equal("1000.00", rig.View.Score);
    }

    [Fact]
    public void A_known_balance_shows_before_the_profile_answers()
    {
        using var rig = new OrvikRig(beforeStart: r =>
        {
            // The profile request below never gets an answer, so 777 can only come from the
            // session. The rig's constructor waits for a balance and would time out without it.
            r.Session.KnownCoins = 777;
            r.Http.Respond("GET", OrvikRig.BaseUrl + "api/users/profile", (_, ct) => Task.Delay(Timeout.Infinite, ct).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        }, coins: 0);
        Assert.Equal("777.00", rig.View.Score);
    }

    [Fact]
    public void Results_are_remembered_per_mode_and_restored_at_start()
    {
        using (var rig = new OrvikRig(mode: 1))
        {
            rig.NewRound("[3,10,7]");
            // The server's 10 stands for wheel number 0, and the wheel rests on the last entry of
            // the list.
            Assert.Equal(new[] { 3, 0, 7 }, rig.View.LastResults);
            Assert.Equal(7, rig.View.WheelNumber);
            // The key ends in the mode's URL part, which is empty for mode 0. The bare key must
            // therefore stay absent when mode 1 writes.
            Assert.Equal("3,0,7", Prefs.GetString("Orvik.LastResults.pv1/"));
            Assert.False(Prefs.HasKey("Orvik.LastResults."));
        }
    }

    [Fact]
    public void Remembered_results_skip_what_is_not_a_wheel_number()
    {
        using var rig = new OrvikRig(mode: 0, beforeStart: _ => Prefs.SetString("Orvik.LastResults.", "3,x,12,7"));
        // "x" is no number and 12 is out of range. 12 is dropped, not wrapped to 2, and the wheel
        // takes the last entry that is left.
        Assert.Equal(new[] { 3, 7 }, rig.View.LastResults);
        Assert.Equal(7, rig.View.WheelNumber);
    }

    [Fact]
    public void A_landed_number_joins_the_newest_ten()
    {
        using var rig = new OrvikRig(mode: 0, beforeStart: _ => Prefs.SetString("Orvik.LastResults.", "0,1,2,3,4,5,6,7,8,9"));
        // Ten results are stored already. The spin's 10 is kept as 0 at the end, and the oldest
        // entry, the leading 0, falls off the front.
        rig.PlaySpin(10);
        rig.View.FinishSpin();
        Assert.Equal("1,2,3,4,5,6,7,8,9,0", Prefs.GetString("Orvik.LastResults."));
    }

    [Fact]
    public void Take_blinks_exactly_while_winnings_wait_and_no_claim_runs()
    {
        using var rig = new OrvikRig(pending: 250);
        Assert.True(rig.View.TakeEnabled);
        Assert.True(rig.View.TakeBlink);
        // The 250 still waits, but a running claim alone is enough to disable the button and stop
        // its blinking.
        rig.Hud.SetClaimInProgress(true);
        Assert.False(rig.View.TakeEnabled);
        Assert.False(rig.View.TakeBlink);
        rig.Hud.SetClaimInProgress(false);
        // Now no claim runs but nothing waits either, which covers the other half of the
        // condition.
        rig.Hud.UpdateWinningCoins(0);
        Assert.False(rig.View.TakeEnabled);
        Assert.False(rig.Hud.IsHiddenByLayout);
    }

    [Fact]
    public void Exit_asks_for_confirmation()
    {
        using var rig = new OrvikRig();
        rig.View.ClickExit();
        Assert.Equal(1, rig.Session.ExitConfirmations);
    }

    [Fact]
    public void The_right_button_offers_the_previous_bet_until_something_is_staged()
    {
        using var rig = new OrvikRig();
        rig.NewRound(checkLastBid: true);
        Assert.Equal(BetButtonMode.PrevBet, rig.Hud.ShownRightButton);
        Assert.False(rig.Hud.BetOkVisible);
        rig.Tap(4);
        Assert.Equal(BetButtonMode.BetOk, rig.View.BetButton);
        Assert.True(rig.View.BetButtonBlink);
        // Clearing the staged stake makes the previous bet available on the button again.
        rig.View.ClickCancelBet();
        Assert.Equal(BetButtonMode.PrevBet, rig.View.BetButton);
    }
}
