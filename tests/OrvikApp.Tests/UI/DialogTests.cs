/*
 * Exercises the quit, timeout and reconnect popups on a headless session host. Popups are
 * instantiated from their templates under one shared screen object, configured before the first
 * frame, and then stepped through their opening animation. Tests click the buttons by name and
 * check messages, callbacks and the moment at which a popup hides or is destroyed. The logout and
 * delete confirmations are static events, so a test that subscribes must unsubscribe again.
 */
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Tests.Core;
using OrvikApp.UI;

namespace OrvikApp.Tests.UI;

public sealed class DialogTests : IDisposable
{
    private readonly SessionHost _s = new();
    private readonly GameObject _screen;

    public DialogTests()
    {
        // At 0.05 seconds a frame, step counts convert easily: 7 steps are 0.35 seconds.
        _s.Host.FrameSeconds = 0.05f;
        _s.Bind();
        _screen = new GameObject("Screen");
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The mode flags are set after Instantiate but before the first frame, and the message still
    /// follows them. The full second lets the panel and buttons finish growing before a test
    /// clicks.
    /// </summary>
    private QuitPopup Quit(Action<QuitPopup> mode)
    {
        var popup = QuitPopup.Template().Instantiate<QuitPopup>(_screen)!;
        mode(popup);
        _s.StepSeconds(1f); // shown, buttons grown
        return popup;
    }

    private string? Text(string name) => _s.Host.Ui.Find<Label>(name)?.Text;

    /// <summary>
    /// Flags are tested in a fixed order, so "exit+logout" shows the exit question; with no flag
    /// set the message is empty.
    /// </summary>
    [Theory]
    [InlineData("exit", "Are you sure you want to exit the game?")]
    [InlineData("close", "Are you sure you want to close the app?")]
    [InlineData("logout", "Are you sure you want to logout?")]
    [InlineData("delete", "Are you sure you want to delete this account?")]
    [InlineData("exit+logout", "Are you sure you want to exit the game?")]
    [InlineData("none", "")]
    public void The_first_mode_flag_sets_the_message(string modes, string expected)
    {
        Quit(p =>
        {
            p.IsExit = modes.Contains("exit", StringComparison.Ordinal);
            p.IsClose = modes.Contains("close", StringComparison.Ordinal);
            p.IsLogout = modes.Contains("logout", StringComparison.Ordinal);
            p.IsDelateAccount = modes.Contains("delete", StringComparison.Ordinal);
        });
        Assert.Equal(expected, Text("PopupMessage"));
    }

    [Fact]
    public void Exit_yes_loads_the_lobby_at_once()
    {
        Quit(p => p.IsExit = true);
        Assert.True(_s.Host.Click("YesButton"));
        // No frame is stepped after the click, so the lobby load can't be waiting for an
        // animation.
        Assert.Equal(1, _s.DashLoads);
    }

    /// <summary>
    /// This relies on LogoutConfirmed having no subscriber, which holds only while other tests
    /// remove theirs.
    /// </summary>
    [Fact]
    public void Logout_without_a_listener_leaves_the_popup_open()
    {
        var popup = Quit(p => p.IsLogout = true);
        Assert.True(_s.Host.Click("YesButton"));
        _s.StepSeconds(1f);
        Assert.False(popup.IsDestroyed);
        Assert.False(popup.IsHiding);
    }

    [Fact]
    public void Logout_with_a_listener_confirms_once_and_closes()
    {
        int confirmed = 0;
        void OnConfirm() => confirmed++;
        QuitPopup.LogoutConfirmed += OnConfirm;
        try
        {
            var popup = Quit(p => p.IsLogout = true);
            Assert.True(_s.Host.Click("YesButton"));
            _s.Host.Click("YesButton"); // the closing dialog no longer reacts
            _s.StepSeconds(0.5f);
            Assert.Equal(1, confirmed);
            Assert.True(popup.IsDestroyed);
        }
        finally
        {
            // The event is static and outlives this test; a handler left behind would make the
            // test without a listener fail.
            QuitPopup.LogoutConfirmed -= OnConfirm;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_account_confirmation(bool listening)
    {
        int confirmed = 0;
        void OnConfirm() => confirmed++;
        if (listening) QuitPopup.DeleteAccountConfirmed += OnConfirm;
        try
        {
            var popup = Quit(p => p.IsDelateAccount = true);
            _s.Host.Click("YesButton");
            _s.StepSeconds(0.5f);
            // The first log line appears with or without a listener. The second, the callback and
            // the closing happen only with one.
            Assert.True(_s.DevLogged("Delete Account confirmed."));
            Assert.Equal(listening, _s.DevLogged("Calling DelateAccount from DashManager."));
            Assert.Equal(listening ? 1 : 0, confirmed);
            Assert.Equal(listening, popup.IsDestroyed);
        }
        finally
        {
            // Removing a handler that was never added does nothing, so this also suits the case
            // that isn't listening.
            QuitPopup.DeleteAccountConfirmed -= OnConfirm;
        }
    }

    [Fact]
    public void Close_yes_quits_when_the_press_feedback_ends()
    {
        var popup = Quit(p => p.IsClose = true);
        Assert.True(_s.Host.Click("YesButton"));
        // Quitting waits for the press feedback, and the button is disabled meanwhile so that a
        // second press can't start it again.
        Assert.False(_s.Platform.QuitRequested);
        Assert.False(popup._yesButton!.Interactable);
        _s.StepSeconds(0.3f);
        Assert.True(_s.Platform.QuitRequested);
    }

    /// <summary>
    /// Closing has two stages of up to 0.3 seconds here: the press feedback, after which the popup
    /// is hiding, and then the hide animation, after which it is destroyed.
    /// </summary>
    [Fact]
    public void No_closes_after_the_press_feedback()
    {
        var popup = Quit(p => p.IsLogout = true);
        Assert.True(_s.Host.Click("NoButton"));
        Assert.False(popup.IsHiding);
        _s.StepSeconds(0.3f);
        Assert.True(popup.IsHiding);
        _s.StepSeconds(0.3f);
        Assert.True(popup.IsDestroyed);
        Assert.Null(_s.Host.Ui.Find("NoButton"));
    }

    [Fact]
    public void The_dialog_blocks_the_screen_under_it()
    {
        var canvas = _screen.AddComponent<UiCanvas>();
        var under = new Button("under") { Name = "UnderButton" };
        under.Style.Width = 1920f;
        under.Style.Height = 1080f;
        canvas.Root.Add(under);
        _s.Step();
        // The first click shows that the full-screen button can be reached, so the later miss is
        // due to the dialog.
        Assert.True(_s.Host.Click("UnderButton"));
        Quit(p => p.IsLogout = true);
        Assert.False(_s.Host.Click("UnderButton"));
    }

    /// <summary>
    /// Both popups run side by side to compare their timing. At 7 + 5 = 12 steps, 0.6 seconds, the
    /// quit button is already growing while the retry button is still at zero; 10 more steps, 1.1
    /// seconds in all, bring the retry button to full size.
    /// </summary>
    [Fact]
    public void Panel_bounces_in_and_buttons_grow_at_the_pause_or_after_it()
    {
        var quit = QuitPopup.Template().Instantiate<QuitPopup>(_screen)!;
        var timeout = TimeoutPopup.Template().Instantiate<TimeoutPopup>(_screen)!;
        // The panel is at scale zero before any frame has run, so it can't flash at full size.
        Assert.Equal(0f, quit._popupPanel!.Style.Scale!.Value.X);
        _s.Step(7); // 0.35 s of animation (it starts moving on the first frame)
        Assert.InRange(quit._popupPanel.Style.Scale!.Value.X, 1.1f, 1.25f); // overshoot
        _s.Step(5); // 0.6 s: inside the pause
        Assert.Equal(1f, quit._popupPanel.Style.Scale!.Value.X, 3);
        Assert.True(quit._yesButton!.Style.Scale!.Value.X > 0f);
        Assert.Equal(0f, timeout._retryButton!.Style.Scale!.Value.X);
        _s.Step(10);
        Assert.Equal(1f, timeout._retryButton.Style.Scale!.Value.X, 3);
        Assert.Equal(1f, quit._backgroundDimmer!.Style.Opacity!.Value, 3);
    }

    [Fact]
    public void Timeout_retry_runs_once_and_closes()
    {
        var popup = TimeoutPopup.Template().Instantiate<TimeoutPopup>(_screen)!;
        popup.SetMessage("Request Timed Out!\nPlease check your internet and try again.");
        int retries = 0;
        popup.OnRetry = () => retries++;
        _s.StepSeconds(1.2f);
        Assert.Equal("Request Timed Out!\nPlease check your internet and try again.", Text("PopupMessage"));
        Assert.True(_s.Host.Click("RetryButton"));
        // The second click lands while the popup is closing and must not run the retry again.
        _s.Host.Click("RetryButton");
        _s.StepSeconds(0.5f);
        Assert.Equal(1, retries);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Reconnect_while_offline_shakes_and_cannot_be_pressed_until_the_shake_ends()
    {
        _s.Platform.InternetReachability = NetworkReachability.NotReachable;
        var popup = InternetAlertManager.Template().Instantiate<InternetAlertManager>(_screen)!;
        int reconnected = 0;
        popup.OnReconnectSuccess = () => reconnected++;
        _s.StepSeconds(1.2f);

        Assert.True(_s.Host.Click("ReconnectButton"));
        var button = popup._reconnectButton!;
        Assert.False(button.Interactable);
        // The scale stays at 1, so a refused press shakes the button sideways without shrinking
        // it.
        Assert.Equal(1f, button.Style.Scale!.Value.X);
        // The network returns during the shake, so the next click is ignored because of the shake
        // and not because the device is offline.
        _s.Platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _s.Host.Click("ReconnectButton"); // during the shake: ignored
        Assert.Equal(0, reconnected);
        _s.StepSeconds(0.3f);
        Assert.True(button.Interactable);
        Assert.Equal(0f, button.Style.TranslateX!.Value.Value, 3);

        Assert.True(_s.Host.Click("ReconnectButton"));
        Assert.Equal(1, reconnected);
        _s.StepSeconds(0.5f);
        Assert.False(popup.IsDestroyed); // stays, invisible, with its screen
        Assert.False(popup.gameObject.GetComponent<UiCanvas>()!.Layer.Visible);
        // The hidden popup must not catch clicks either: nothing is picked at the centre of a 1920
        // x 1080 screen.
        Assert.Null(_s.Host.Ui.Pick(new System.Numerics.Vector2(960, 540)));
        Assert.True(popup.IsInternetAvailable());

        // The popup was hidden rather than destroyed, so the same instance can be shown again.
        popup.Show();
        Assert.True(popup.gameObject.GetComponent<UiCanvas>()!.Layer.Visible);
    }

    [Fact]
    public void A_popup_ends_with_its_screen()
    {
        var popup = TimeoutPopup.Template().Instantiate<TimeoutPopup>(_screen)!;
        _s.Step();
        Objects.Destroy(_screen);
        // Destroying the screen takes the popup with it at once, with no frame in between.
        Assert.True(popup.IsDestroyed);
        Assert.Null(_s.Host.Ui.Find("RetryButton"));
    }
}
