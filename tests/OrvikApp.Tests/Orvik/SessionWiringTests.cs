/*
 * Runs the wheel scene with the real session object and sound player, while the socket and HTTP
 * stay simulated. The tests follow an action or a server message through to its effect on the
 * session, the sound source or a popup. rig.Gs is the session, and rig.Played collects sound names
 * in the order they play. Whatever the scene needs when it starts, such as a custom clip or a
 * popup template, goes into the beforeStart callback.
 */
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>The wheel scene on the real session object and sound player.</summary>
public sealed class SessionWiringTests
{
    /// <summary>
    /// Mode 1 puts pv1- before the event name and /pv1 before the API path; mode 0 uses both bare.
    /// </summary>
    [Theory]
    [InlineData(0, "timerUpdate", "http://house.test/api/users/winning-balance")]
    [InlineData(1, "pv1-timerUpdate", "http://house.test/pv1/api/users/winning-balance")]
    public void The_mode_routing_comes_from_the_session(int mode, string timerEvent, string winningBalanceUrl)
    {
        using var rig = new OrvikRig(mode: mode, realSession: true);
        Assert.Contains(timerEvent, rig.Socket.ListenedEvents);
        Assert.Contains(winningBalanceUrl, rig.Http.Requests.Select(r => r.Url));
        Assert.Equal(1000, rig.Gs!.KnownCoins);
    }

    [Fact]
    public void A_401_on_a_bid_ends_the_session()
    {
        using var rig = new OrvikRig(realSession: true);
        rig.Http.Respond("POST", rig.GameUrl("api/bid"), 401, """{"message":"Invalid or expired token"}""");
        rig.NewRound();
        rig.Tap(2);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Gs!.HasExecutedForceLogout);
        // The extra steps let the logout finish, so that a second load of the dash would show up
        // in the count below.
        rig.Host.Step(3);
        Assert.False(rig.Hud.LoadingShown);
        Assert.Equal(1, rig.DashLoads);
        Assert.Equal("", rig.Gs!.LoginData.token);
    }

    [Fact]
    public void A_forced_logout_on_the_channel_goes_through_the_session()
    {
        using var rig = new OrvikRig(realSession: true);
        rig.Socket.Push("device-forceLogout", """{"forceLogout":true,"message":"Signed in elsewhere"}""");
        // The pushed event takes effect when the host steps, so the assertion has to come after
        // it.
        rig.Host.Step();
        Assert.True(rig.Gs!.IsForceLogoutInProgress);
    }

    [Fact]
    public void A_round_plays_its_sounds()
    {
        using var rig = new OrvikRig(realSession: true);
        rig.AcceptBids();
        rig.NewRound();
        rig.Timer(20);
        rig.Tap(4);
        rig.View.ClickBetOk();
        rig.Until(() => rig.Board.SubmittedBetData.Count == 1);
        rig.PlaySpin(7);
        Assert.Same(rig.Sounds!._spinner, rig.Sounds.Source!.clip);
        Assert.True(rig.Sounds.Source.isPlaying);
        rig.View.FinishSpin();
        Assert.False(rig.Sounds.Source.isPlaying);

        // The bet is on 4 and the wheel stops on 7, hence "lose" at the end. The spin clip is
        // checked on the source above and does not appear in this list.
        Assert.Equal(new[] { "newRound", "second", "betClick", "click", "lose" }, rig.Played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spin_sound_lasts_as_long_as_the_spin(bool sceneSpinSound)
    {
        // 64 samples at 8000 Hz last 8 ms, so the clip can only still be playing after three
        // seconds if it loops.
        var custom = Engine.Audio.AudioClip.Create("spin_loop", new short[64], 1, 8000);
        using var rig = new OrvikRig(realSession: true, beforeStart: r =>
        {
            // Without a custom clip on the wheel, the sound player's own _spinner is expected.
            if (sceneSpinSound) r.Wheel.customSpinSound = custom;
        });
        var source = rig.Sounds!.Source!;
        rig.NewRound();
        rig.PlaySpin(7);
        // A clip shorter than the spin repeats until the wheel stops.
        Assert.Same(sceneSpinSound ? custom : rig.Sounds._spinner, source.clip);
        Assert.True(source.loop);
        rig.Host.StepSeconds(3);
        Assert.True(source.isPlaying);
        rig.View.FinishSpin();
        Assert.False(source.isPlaying);
    }

    // Each press on the stage makes one sound: its own where it has one, else the click.
    [Theory]
    [InlineData("ov-number-4", "betClick")]
    [InlineData("ov-chip-50", "click")]
    [InlineData("ov-take", "take")]
    [InlineData("ov-bet-ok", "click")]
    [InlineData("ov-cancel-bet", "click")]
    [InlineData("ov-info", "click")]
    public void A_stage_button_press_makes_one_sound(string button, string sound)
    {
        // Take needs winnings to collect, so only that case starts with 300 pending.
        using var rig = new OrvikRig(realSession: true, realStage: true, pending: button == "ov-take" ? 300 : 0);
        rig.AcceptBids();
        rig.NewRound();
        rig.Timer(20);
        rig.Host.StepSeconds(0.5f);
        // OK and cancel need a stake to act on, so one is put on 2 first.
        if (button is "ov-bet-ok" or "ov-cancel-bet")
            Assert.True(rig.Host.Click("ov-number-2"));
        rig.Host.StepSeconds(0.5f);
        // Clears the sounds of the new round and of the preparatory press, leaving only those of
        // the press under test.
        rig.Played.Clear();

        Assert.True(rig.Host.Click(button), button + " could not be pressed");
        rig.Host.StepSeconds(0.3f);

        // The countdown's beep is the clock's, not the press's.
        Assert.Equal(new[] { sound }, rig.Played.Where(p => p != "second"));
    }

    [Fact]
    public void Canvas_buttons_get_the_click_sound_also_when_they_appear_later()
    {
        var ui = new Engine.Ui.UiSystem();
        var layer = ui.CreateLayer("Popups");
        var first = new Engine.Ui.Button("OK");
        layer.Add(first);
        using var rig = new OrvikRig(realSession: true, beforeStart: r => r.Controller._ui = ui);
        // Sounds from the scene's start are dropped, so the list holds button clicks only.
        rig.Played.Clear();
        first.SimulateClick();
        Assert.Equal(new[] { "click" }, rig.Played);

        var later = new Engine.Ui.Button("Yes");
        layer.Add(later);
        // The controller gets a quarter of a second to notice the button that was added after the
        // start.
        rig.Host.StepSeconds(0.25f);
        later.SimulateClick();
        Assert.Equal(new[] { "click", "click" }, rig.Played);
        // Each button is registered once; registering the first again when the second appeared
        // would raise this count.
        Assert.Equal(2, rig.Controller.registeredButtons.Count);
    }

    [Fact]
    public void Exit_opens_the_exit_confirmation()
    {
        using var rig = new OrvikRig(realSession: true, beforeStart: r =>
        {
            // The template builds the popup in code and attaches it to whatever parent the session
            // passes in, which the last assertion expects to be the rig's root.
            r.Gs!._quitPopup = new OrvikApp.UI.PopupTemplate("quit", parent =>
            {
                var go = new Engine.Scenes.GameObject("QuitPopup", parent);
                go.AddComponent<OrvikApp.Core.QuitPopup>();
                return go;
            });
        });
        rig.View.ClickExit();
        var popup = Engine.Scenes.Objects.FindFirstObjectByType<OrvikApp.Core.QuitPopup>();
        Assert.NotNull(popup);
        // The popup must be in its exit form, not merely present.
        Assert.True(popup.IsExit);
        Assert.Equal(rig.Root, popup.gameObject.parent);
    }
}
