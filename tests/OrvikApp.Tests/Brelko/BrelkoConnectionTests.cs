using Engine.Input;
using OrvikApp.Brelko;

namespace OrvikApp.Tests.Brelko;

/// <summary>The roulette while its channel is down.</summary>
public sealed class BrelkoConnectionTests
{
    [Theory]
    [InlineData("X")]
    [InlineData("Escape")]
    public void A_drop_closes_betting_and_the_overlay_can_be_left_without_opening_it(string how)
    {
        using var rig = new BrelkoRig(loadingOverlay: true);
        rig.AcceptBets();
        rig.NewRound(45);
        rig.Timer(40);
        rig.Stakes.SelectChip(10);
        rig.Stakes.PlaceBet("NUMBER|8");
        Assert.True(rig.Stakes.bettingInteractable);

        rig.Socket.SimulateDisconnect();
        rig.Host.Step(2);
        Assert.True(rig.Game.Table.Hud.LoadingShown);
        rig.Host.Ui.EnsureLayout();
        Assert.True(rig.Host.Ui.Find("LoadingCloseButton")?.IsDisplayed, "the overlay has no X");
        if (how == "X") Assert.True(rig.Host.Click("LoadingCloseButton"));
        else rig.Host.PressKey(Key.Escape);
        rig.Host.Step(2);
        Assert.False(rig.Game.Table.Hud.LoadingShown);

        // Behind the overlay the table is closed: no chip, no spot and no BET OK does anything.
        Assert.False(rig.Stakes.bettingInteractable);
        Assert.Equal(BrelkoTexts.WaitingText, rig.Stage.StatusText);
        rig.Host.Click("brelko-cell-17");
        rig.Host.Click("brelko-betok");
        rig.Host.PressKey(Key.KeypadEnter);
        rig.Host.Step(3);
        Assert.Equal(0, rig.Stakes.AmountOn("NUMBER|17"));
        Assert.Empty(rig.RequestsTo(BrelkoRig.BetUrl));

        // Back with the round's state: the stake staged before the drop can go.
        rig.Socket.SimulateReconnect();
        rig.Host.Step(2);
        rig.Timer(30);
        rig.Until(() => rig.Stakes.bettingInteractable, "betting open again");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|8"), "the stake placed after the reconnect");
    }
}
