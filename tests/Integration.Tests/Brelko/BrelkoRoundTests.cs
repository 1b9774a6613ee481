/*
 * Plays roulette rounds end to end: a BrelkoHouseRig runs the terminal, control commands steer the
 * house, and the assertions compare coins on both sides. The usual path is FreshRound, NextResult,
 * PlaceBet, BET OK, then Advance to the spin and on to the settlement. The other tests disturb it
 * with an automatic bet, a late bet, a restart, a cut connection or a join in mid-spin. Effects
 * reach the terminal with a delay, so they are awaited with Until before being asserted.
 */
using System.Text.Json.Nodes;
using OrvikApp.Brelko;
using OrvikApp.Core;

namespace Integration.Tests.Brelko;

/// <summary>Whole roulette rounds against the house server, with the real HTTP and Socket.IO clients.</summary>
[Collection("Orvik house")]
public sealed class BrelkoRoundTests(PersistentHouseServer house)
{
    /// <summary>
    /// Money checks count from this figure, so the account must hold exactly this much when a test
    /// begins.
    /// </summary>
    private const long StartCoins = 10000;

    // One stake of 10 on every kind of bet; with 17 drawn, what each returns (stake included).
    public static readonly (string Key, long Returns)[] EveryKind =
    [
        ("NUMBER|17", 360), ("NUMBER|00", 0), ("SPLIT|14,17", 180), ("SPLIT|00,0", 0), ("STREET|16,17,18", 120),
        ("CORNER|13,14,16,17", 90), ("FIVE_NUMBER|00,0,1,2,3", 0), ("SIX_LINE|13,14,15,16,17,18", 60),
        ("DOZEN|2", 30), ("COLUMN|COL_2", 30), ("LOW_HIGH|LOW", 20), ("ODD_EVEN|ODD", 20), ("COLOR|RED", 0), ("COLOR|BLACK", 20),
    ];

    [Fact]
    public void Every_kind_of_bet_is_settled_once_at_its_odds_and_take_pays_it()
    {
        using var rig = new BrelkoHouseRig(house);
        rig.FreshRound();
        rig.NextResult("17");
        rig.Stakes.SelectChip(10);
        foreach (var (key, _) in EveryKind) Assert.True(rig.Stakes.PlaceBet(key), key);
        // Fourteen stakes of 10 make 140. The terminal's displayed total drops as soon as they are
        // staged; the house's coins follow once the bet is accepted.
        Assert.Equal(StartCoins - 140, rig.Hud.CurrentTotalCoins);
        rig.Host.Click("brelko-betok");
        rig.Until(() => EveryKind.All(k => rig.Stakes.IsConfirmed(k.Key)), "the accepted bet");
        Assert.Equal(StartCoins - 140, rig.HouseCoins);

        rig.Advance("playSpin");
        // Waiting for the start first matters: the wheel is also not spinning before the spin, so
        // the next wait alone could pass too early.
        rig.Until(() => rig.Stage.Wheel!.IsSpinning, "the spin");
        rig.Until(() => !rig.Stage.Wheel!.IsSpinning, "the ball to stop", 20);
        Assert.Equal("17", rig.Stage.Wheel!.PocketUnderBall);
        Assert.Equal("17", rig.Stakes.highlightedWinningNumber);

        // The returns add up to 930, so the account ends at 10000 - 140 + 930 = 10790 after TAKE.
        long expected = EveryKind.Sum(k => k.Returns);
        rig.Advance("calculating");
        rig.Until(() => rig.Hud.PendingWinningCoins == expected, "the winnings on the terminal");
        // Winnings stay pending at the house, apart from the coins, until TAKE claims them.
        Assert.Equal(expected, rig.HousePending);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Stage.WinnerText);
        Assert.True(rig.Stage.IsTakeShown);
        Assert.Equal("17", rig.Controller.History[^1]);

        rig.Host.Click("brelko-take");
        rig.Until(() => rig.HouseCoins == StartCoins - 140 + expected && rig.Hud.PendingWinningCoins == 0, "the claim");
        rig.Until(() => rig.Hud.ServerTotalCoins == StartCoins - 140 + expected, "the balance after TAKE");
        Assert.Equal(0, rig.HousePending);
    }

    [Fact]
    public void Staged_stakes_go_out_on_their_own_near_the_lock()
    {
        // The house keeps running here because its own countdown has to reach the point where the
        // terminal submits.
        using var rig = new BrelkoHouseRig(house, pause: false);
        rig.FreshRound();
        rig.Stakes.SelectChip(50);
        rig.Stakes.PlaceBet("COLOR|BLACK");
        rig.Until(() => rig.Stakes.IsConfirmed("COLOR|BLACK"), "the automatic bet", 25);
        Assert.InRange(rig.Controller.CurrentTime, 0, BrelkoManager.bettingLockSeconds + BrelkoManager.autoSubmitLeadSeconds);
        rig.Until(() => rig.HouseCoins == StartCoins - 50, "the house to take it");
        // Keeps the terminal running a little longer, so that a second submission would show up in
        // the log count below.
        rig.For(1);
        Assert.Equal(1, rig.Logs.Count(l => l.Contains("Trying bet endpoint", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bet_that_reaches_the_house_after_the_lock_is_refused_and_cleared_with_a_message()
    {
        using var rig = new BrelkoHouseRig(house);
        rig.FreshRound();
        rig.Stakes.PlaceBet("NUMBER|9");
        // The house closes betting; the terminal has not seen it yet when BET OK goes.
        house.Control("phase", new JsonObject { ["mode"] = BrelkoHouseRig.Mode });
        // Steps the house directly because rig.Advance would wait for the terminal to follow, and
        // the test needs it to lag behind.
        house.Control("phase", new JsonObject { ["mode"] = BrelkoHouseRig.Mode });
        rig.Stakes.OnBetOkClicked();
        rig.Until(() => !rig.Stakes.HasBets, "the refused stakes to go");
        Assert.Contains(rig.Toasts, t => t.Contains("not placed", StringComparison.Ordinal));
        Assert.Equal(0, rig.Stakes.GetTotalBetAmount());
        Assert.Equal(StartCoins, rig.HouseCoins);
        rig.Until(() => rig.Hud.CurrentTotalCoins == StartCoins, "the balance back to the server's");
    }

    [Fact]
    public void A_house_restart_mid_round_loses_and_doubles_nothing()
    {
        using var rig = new BrelkoHouseRig(house);
        rig.FreshRound();
        rig.NextResult("00");
        rig.Stakes.SelectChip(100);
        rig.Stakes.PlaceBet("SPLIT|00,0");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("SPLIT|00,0"), "the accepted bet");

        house.Restart();
        // Sent again after the restart so that the house does not move the round on by itself.
        house.Control("pause", new JsonObject { ["mode"] = BrelkoHouseRig.Mode, ["paused"] = true });
        rig.Until(() => rig.Game.Table.Channel.IsConnected && rig.Game.Table.Calls.IsSynced, "the reconnect and the money read again", 30);
        Assert.Equal(StartCoins - 100, rig.HouseCoins);

        rig.Advance("playSpin");
        // Both conditions are needed: a wheel that has not started yet is not spinning either.
        rig.Until(() => !rig.Stage.Wheel!.IsSpinning && rig.Stakes.highlightedWinningNumber == "00", "the ball on 00", 20);
        rig.Advance("calculating");
        // A split returns 18 times its stake: 100 gives 1800, once. The coins stay at 9900, since
        // nothing is taken.
        rig.Until(() => rig.Hud.PendingWinningCoins == 1800, "the winnings once");
        Assert.Equal(1800, rig.HousePending);
        Assert.Equal(StartCoins - 100, rig.HouseCoins);
    }

    [Fact]
    public void A_dropped_connection_shows_the_overlay_and_the_round_carries_on_after_it()
    {
        using var proxy = new Integration.Tests.Orvik.DropProxy(house.Port);
        // Declared after the proxy, so it is disposed first and closes while its connection still
        // exists.
        using var rig = new BrelkoHouseRig(house, url: proxy.Url);
        rig.FreshRound();
        proxy.Cut();
        // The connection comes back only after the terminal has noticed the drop; restoring it
        // sooner could let the drop pass unseen.
        rig.Until(() => rig.Hud.LoadingShown, "the overlay on the drop", 20);
        proxy.Restore();
        rig.Until(() => rig.Game.Table.Channel.IsConnected && rig.Game.Table.Calls.IsSynced && !rig.Hud.LoadingShown, "the reconnect", 30);
        rig.FreshRound();
        rig.Stakes.PlaceBet("NUMBER|1");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|1"), "a bet after the reconnect");
    }

    [Fact]
    public void Joining_during_the_spin_puts_the_ball_on_the_number_without_spinning()
    {
        // The round is brought to the spin before the rig exists, so the terminal's first sight of
        // it is a spin already under way; two phase steps lead there from a new round.
        house.Control("pause", new JsonObject { ["mode"] = BrelkoHouseRig.Mode, ["paused"] = true });
        house.Control("new-round", new JsonObject { ["mode"] = BrelkoHouseRig.Mode });
        house.Control("next-result", new JsonObject { ["mode"] = BrelkoHouseRig.Mode, ["number"] = "36" });
        house.Control("phase", new JsonObject { ["mode"] = BrelkoHouseRig.Mode });
        house.Control("phase", new JsonObject { ["mode"] = BrelkoHouseRig.Mode });
        using var rig = new BrelkoHouseRig(house);
        rig.Until(() => rig.Stage.Wheel!.PocketUnderBall == "36", "the ball on 36");
        Assert.False(rig.Stage.Wheel!.IsSpinning);
        Assert.False(rig.Stakes.bettingInteractable);
        Assert.Equal(BrelkoTexts.LockedText, rig.Stage.StatusText);
    }
}
