/*
 * Runs the program from its start and follows the splash until the lobby scene replaces it. Time
 * moves only as the tests step it, so they can check the state just before and just after the
 * one-second mark. The tests also hold the splash back, by a missing network or by an update gate,
 * and check that the shared services exist once and survive the scene change. Network state and
 * gate are set before StartProgram.
 */
using Engine.Platform;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.Splash;

namespace OrvikApp.Tests.Lobby;

public sealed class SplashTests : IDisposable
{
    private readonly LobbyHost _lobby = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Answers at once with true, which holds the splash, and keeps the callback so that the test
    /// decides when it goes on.
    /// </summary>
    private sealed class BlockingGate : IUpdateGate
    {
        /// <summary>
        /// Null until the splash has asked the gate.
        /// </summary>
        public Action? Continue;

        public Task<bool> GateAsync(string baseUrl, Action onContinue, CancellationToken cancellation)
        {
            Continue = onContinue;
            return Task.FromResult(true);
        }
    }

    [Fact]
    public void Fills_the_bar_for_one_second_then_loads_the_lobby()
    {
        _lobby.StartProgram();
        Assert.Equal(SceneNames.Splash, _lobby.Scene);
        Assert.Equal(LobbyHost.Url, _lobby.Context.Session.URL);
        // The contract's statics still name the run's services, for callers outside the terminal.
        Assert.Same(_lobby.Context.Session, GS.instance);
        Assert.Same(_lobby.Context.Sound, SoundManager.instance);
        var bar = _lobby.Find<Image>("LoadingBarFill");

        _lobby.Host.StepSeconds(0.5f);
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.Equal(SceneNames.Splash, _lobby.Scene);

        // This makes 0.95 s in all, just short of the full second, so the lobby may not be loaded
        // yet; ten more frames must be enough.
        _lobby.Host.StepSeconds(0.45f);
        Assert.Equal(SceneNames.Splash, _lobby.Scene);
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Dash, maxFrames: 10));
        Assert.Equal(1f, bar.FillAmount);
        // The services outlive the splash.
        Assert.False(_lobby.Context.Session.IsDestroyed);
        Assert.False(_lobby.Context.Sound.IsDestroyed);
    }

    [Fact]
    public void The_first_second_counts_from_the_program_start_not_from_the_first_frame()
    {
        // Opening the window and loading the fonts took 0.7 s before the splash ran.
        _lobby.Host.TimeProvider.Advance(TimeSpan.FromSeconds(0.7));
        _lobby.StartProgram();
        _lobby.Host.Step();
        // The 0.7 s already passed plus one frame give a fill a little above 0.7. Counted from the
        // first frame, it would be close to zero.
        Assert.InRange(_lobby.Find<Image>("LoadingBarFill").FillAmount, 0.65f, 0.8f);
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Dash, maxFrames: 30));
    }

    [Fact]
    public void Without_network_waits_for_reconnect_with_the_network_back()
    {
        _lobby.Platform.InternetReachability = NetworkReachability.NotReachable;
        _lobby.StartProgram();
        _lobby.Host.StepSeconds(1f);
        Assert.True(_lobby.Shown("ReconnectButton"));

        // Reconnecting while still offline must not start the bar, even after three seconds.
        _lobby.Click("ReconnectButton");
        _lobby.Host.StepSeconds(3f);
        Assert.Equal(SceneNames.Splash, _lobby.Scene);
        Assert.Equal(0f, _lobby.Find<Image>("LoadingBarFill").FillAmount);

        _lobby.Platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _lobby.Click("ReconnectButton");
        // The bar starts from zero on this click: the time spent offline does not count, so 0.9 s
        // is still too short.
        _lobby.Host.StepSeconds(0.9f);
        Assert.Equal(SceneNames.Splash, _lobby.Scene);
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Dash, maxFrames: 20));
    }

    [Fact]
    public void A_blocking_update_gate_keeps_the_splash_until_it_continues()
    {
        var gate = new BlockingGate();
        _lobby.UpdateGate = gate;
        _lobby.StartProgram();
        // Three seconds is well past the bar's one second, so only the gate can be holding the
        // splash.
        _lobby.Host.StepSeconds(3f);
        Assert.Equal(SceneNames.Splash, _lobby.Scene);
        Assert.NotNull(gate.Continue);

        gate.Continue!();
        // Five frames are far less than a second, so continuing must not fill the bar a second
        // time.
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Dash, maxFrames: 5));
    }

    [Fact]
    public void Showing_the_splash_again_keeps_one_of_each_service()
    {
        _lobby.StartProgram();
        _lobby.Host.StepSeconds(1.2f);
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Splash);
        _lobby.Frames(2);
        // Inactive objects are included so that a hidden duplicate would be found too.
        Assert.Single(Engine.Scenes.Objects.FindObjectsByType<GS>(includeInactive: true));
        Assert.Single(Engine.Scenes.Objects.FindObjectsByType<SoundManager>(includeInactive: true));
        Assert.False(_lobby.Context.Session.IsDestroyed);
    }
}
