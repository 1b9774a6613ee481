/*
 * Drives the forced logout of GS frame by frame, from HandleForceLogout to the load of the lobby.
 * With a popup template the logout waits for a five-second countdown; without one it runs inside
 * the HandleForceLogout call. Both ways lead to ExecuteForceLogout, which does its work once until
 * a new login is saved. Frames last 0.05 s, so the frame limits in the loops stand for known
 * times: 20 steps are one second.
 */
using Engine.Scenes;
using Engine.Ui;
using Engine.Timing;
using OrvikApp.Core;
using OrvikApp.UI;

namespace OrvikApp.Tests.Core;

public sealed class GsForceLogoutTests : IDisposable
{
    private readonly SessionHost _s = new();

    public GsForceLogoutTests() => _s.Host.FrameSeconds = 0.05f;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Has no countdown label, so the countdown is tested apart from its display. The object's name
    /// is the one the tests pass to FindChild.
    /// </summary>
    private static PopupTemplate PlainPopup() => new("ForceLogoutPopup", parent => new GameObject("ForceLogoutPopup", parent));

    private GS LoggedIn(PopupTemplate? popup = null)
    {
        var gs = _s.CreateGS(g => g._forceLogoutPopupTemplate = popup);
        gs.SaveLoginData("1234567890", "tok");
        return gs;
    }

    /// <summary>
    /// The empty default message makes GS fall back to DefaultForceLogoutMessage.
    /// </summary>
    private static ForceLogoutData Kick(string message = "") => new() { forceLogout = true, message = message };

    [Fact]
    public void Countdown_ticks_each_second_then_logs_out_once_and_loads_the_lobby()
    {
        var gs = LoggedIn(PlainPopup());
        _s.Step();
        var ticks = new List<(string Line, double At)>();
        double start = Time.unscaledTime;
        _s.DevLog.Clear();

        gs.HandleForceLogout(Kick("Signed in elsewhere"));
        var popup = gs.gameObject.FindChild("ForceLogoutPopup");
        Assert.NotNull(popup);
        Assert.True(popup.PersistsAcrossScenes);

        // 140 frames are 7 s, enough for the countdown and the scene load; the limit keeps a
        // countdown that never fires from hanging the test.
        for (int frame = 0; frame < 140 && _s.DashLoads == 0; frame++)
        {
            // The log is read again in full on every frame, so a line is recorded only when first
            // seen, with the time since the start.
            foreach (var line in _s.DevLog)
                if ((line.Contains("Tick: ", StringComparison.Ordinal) || line.Contains("Firing", StringComparison.Ordinal)) &&
                    !ticks.Exists(t => t.Line == line))
                    ticks.Add((line, Time.unscaledTime - start));
            _s.Step();
        }

        // Cuts two characters past the first colon of the line, which drops the prefix and leaves
        // "Tick: 5" with its own colon.
        Assert.Equal(new[] { "Tick: 5", "Tick: 4", "Tick: 3", "Tick: 2", "Tick: 1", "5 Seconds passed. Firing native GS log out." },
            ticks.Select(t => t.Line[(t.Line.IndexOf(':') + 2)..]));
        // Entry i is due i seconds after the start: "Tick: 5" at 0 s and the firing line at 5 s.
        // The upper margin of 0.11 s allows for about two frames of delay.
        for (int i = 0; i < ticks.Count; i++)
            Assert.InRange(ticks[i].At, i - 0.01, i + 0.11);
        Assert.Equal(1, _s.DashLoads);
        Assert.True(popup.IsDestroyed);
        Assert.True(gs.HasExecutedForceLogout);
        Assert.Equal("", gs.LoginData.token);
        Assert.Equal(1, _s.SessionCount("ExecuteForceLogout: cleaning up session and returning to Dash."));
    }

    [Fact]
    public void The_countdown_popup_shows_over_every_screen_and_counts_down_in_its_label()
    {
        var gs = LoggedIn(ForceLogoutUIManager.Template());
        var screen = new GameObject("GameScreen");
        // The high sorting order and the quit popup give the countdown something to beat.
        screen.AddComponent<UiCanvas>().sortingOrder = 30000;
        QuitPopup.Template().Instantiate(screen);
        _s.Step();

        gs.HandleForceLogout(Kick());
        var label = _s.Host.Ui.Find<Label>(ForceLogoutUIManager.TimeInfoTextName)!;
        var layer = label.Layer!;
        Assert.Equal(32767, layer.SortingOrder);
        Assert.Same(layer, _s.Host.Ui.Layers[^1]);
        // Picking depends on positions, so the layout must be current first. The hit must belong
        // to the countdown's layer, which shows that the popup also takes input over the screens
        // beneath it.
        _s.Host.Ui.EnsureLayout();
        Assert.NotNull(_s.Host.Ui.Pick(new System.Numerics.Vector2(960, 540), out var hitLayer));
        Assert.Same(layer, hitLayer);

        var shown = new List<string>();
        for (int frame = 0; frame < 120 && !gs.HasExecutedForceLogout; frame++)
        {
            // The text is read before the step, so the first label is caught, and a text that
            // stays for many frames is added once.
            if (shown.Count == 0 || shown[^1] != label.Text) shown.Add(label.Text);
            _s.Step();
        }
        Assert.Equal(new[] { "LOG OUT IN 5...", "LOG OUT IN 4...", "LOG OUT IN 3...", "LOG OUT IN 2...", "LOG OUT IN 1..." }, shown);
        // The logout flag is set before the lobby has loaded; these frames let the load run and
        // destroy the old screen and the popup.
        _s.Step(3);
        Assert.Equal(1, _s.DashLoads);
        Assert.True(screen.IsDestroyed);
        Assert.Null(_s.Host.Ui.Find(ForceLogoutUIManager.TimeInfoTextName));
    }

    [Fact]
    public void A_popup_without_the_countdown_label_still_logs_out()
    {
        var gs = LoggedIn(PlainPopup());
        gs.HandleForceLogout(Kick());
        Assert.True(_s.DevLogged("TimeInfoText not found!"));
        // Just past the five seconds: the missing label is logged but does not stop the countdown.
        _s.StepSeconds(5.2f);
        Assert.True(gs.HasExecutedForceLogout);
    }

    [Fact]
    public void The_immediate_fallback_shows_the_message_as_a_toast()
    {
        var gs = LoggedIn();
        gs.HandleForceLogout(Kick(""));
        var toast = _s.Host.Ui.CurrentToast;
        Assert.NotNull(toast);
        Assert.True(toast.IsShowing);
        Assert.Equal(GS.DefaultForceLogoutMessage, toast.Text);
        // The toast is still up after the logout call has finished, and 3.2 s is enough for it to
        // go away.
        _s.StepSeconds(3.2f);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void The_countdown_runs_even_when_the_game_clock_is_stopped()
    {
        var gs = LoggedIn(PlainPopup());
        // With a scale of 0 the scaled time stands still, so the countdown can finish only on
        // unscaled time. The scale is back at 1 afterwards, so the lobby does not start frozen.
        Time.timeScale = 0f;
        gs.HandleForceLogout(Kick());
        _s.StepSeconds(5.5f);
        Assert.True(gs.HasExecutedForceLogout);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_second_forced_logout_during_the_countdown_is_ignored()
    {
        var gs = LoggedIn(PlainPopup());
        gs.HandleForceLogout(Kick());
        gs.HandleForceLogout(Kick("again"));
        _s.StepSeconds(2f);
        // This call comes 2 s in and the test ends at 6 s. A countdown restarted here would end at
        // 7 s, so the single logout below also shows that the first countdown kept its time.
        gs.HandleForceLogout(Kick("and again"));
        Assert.Single(Objects.FindObjectsByType<ForceLogoutUIManager>(includeInactive: true));
        _s.StepSeconds(4f);

        Assert.Equal(2, _s.SessionCount("Force logout already in progress - ignoring duplicate event."));
        Assert.Equal(1, _s.SessionCount("ExecuteForceLogout: cleaning up session and returning to Dash."));
        Assert.Equal(1, _s.DashLoads);
    }

    [Fact]
    public void Without_a_popup_template_the_session_ends_at_once_with_the_default_message()
    {
        var gs = LoggedIn();
        gs.HandleForceLogout(Kick(""));
        Assert.True(gs.HasExecutedForceLogout);
        Assert.True(_s.DevLogged("Logged in from a new device! " + GS.DefaultForceLogoutMessage));
        // Compares the constant with a literal, so a change to the text players see has to be made
        // here too.
        Assert.Equal(GS.DefaultForceLogoutMessage, "You have been logged out because this account signed in on another device.");
        _s.Step(3);
        Assert.Equal(1, _s.DashLoads);
    }

    [Fact]
    public void ExecuteForceLogout_runs_once_per_session_and_a_new_login_rearms_it()
    {
        var gs = LoggedIn();
        gs.ExecuteForceLogout();
        gs.ExecuteForceLogout();
        Assert.Equal(1, _s.SessionCount("ExecuteForceLogout: already executed - ignoring."));
        // The in-progress flag stays set after the logout has run; SaveLoginData is what clears
        // both flags.
        Assert.True(gs.IsForceLogoutInProgress);

        gs.SaveLoginData("1234567890", "tok2");
        Assert.False(gs.IsForceLogoutInProgress);
        Assert.False(gs.HasExecutedForceLogout);
        gs.HandleForceLogout(Kick());
        Assert.True(gs.HasExecutedForceLogout);
        Assert.Equal(2, _s.SessionCount("ExecuteForceLogout: cleaning up session and returning to Dash."));
    }

    [Fact]
    public void Destroying_the_popup_early_ends_the_countdown_without_logging_out()
    {
        var gs = LoggedIn(PlainPopup());
        gs.HandleForceLogout(Kick());
        _s.StepSeconds(2f);
        // The countdown lives with its popup. Destroyed at 2 s, it must stay silent through the 5
        // s mark, which the next step passes.
        Objects.Destroy(gs.gameObject.FindChild("ForceLogoutPopup"));
        _s.StepSeconds(5f);
        Assert.False(gs.HasExecutedForceLogout);
        Assert.Equal(0, _s.DashLoads);
    }

    [Fact]
    public void A_second_session_object_removes_itself()
    {
        var first = _s.CreateGS();
        // The first object stays in GS.instance; a later one destroys itself, so there is one
        // session at a time.
        var second = _s.CreateGS();
        Assert.Same(first, GS.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(first.gameObject.PersistsAcrossScenes);
    }
}
