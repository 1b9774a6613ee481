using Engine.Platform;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.Splash;

namespace OrvikApp.Tests.Lobby;

public sealed class SplashTests : IDisposable
{
    private readonly LobbyHost m_Lobby = new();

    public void Dispose() => m_Lobby.Dispose();

    private sealed class BlockingGate : IUpdateGate
    {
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
        m_Lobby.StartProgram();
        Assert.Equal(SceneNames.Splash, m_Lobby.Scene);
        Assert.Equal(LobbyHost.Url, m_Lobby.Context.Session.URL);
        // The contract's statics still name the run's services, for callers outside the terminal.
        Assert.Same(m_Lobby.Context.Session, GS.instance);
        Assert.Same(m_Lobby.Context.Sound, SoundManager.instance);
        var bar = m_Lobby.Find<Image>("LoadingBarFill");

        m_Lobby.Host.StepSeconds(0.5f);
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.Equal(SceneNames.Splash, m_Lobby.Scene);

        m_Lobby.Host.StepSeconds(0.45f);
        Assert.Equal(SceneNames.Splash, m_Lobby.Scene);
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Dash, maxFrames: 10));
        Assert.Equal(1f, bar.FillAmount);
        // The services outlive the splash.
        Assert.False(m_Lobby.Context.Session.IsDestroyed);
        Assert.False(m_Lobby.Context.Sound.IsDestroyed);
    }

    [Fact]
    public void The_first_second_counts_from_the_program_start_not_from_the_first_frame()
    {
        // Opening the window and loading the fonts took 0.7 s before the splash ran.
        m_Lobby.Host.TimeProvider.Advance(TimeSpan.FromSeconds(0.7));
        m_Lobby.StartProgram();
        m_Lobby.Host.Step();
        Assert.InRange(m_Lobby.Find<Image>("LoadingBarFill").FillAmount, 0.65f, 0.8f);
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Dash, maxFrames: 30));
    }

    [Fact]
    public void Without_network_waits_for_reconnect_with_the_network_back()
    {
        m_Lobby.Platform.InternetReachability = NetworkReachability.NotReachable;
        m_Lobby.StartProgram();
        m_Lobby.Host.StepSeconds(1f);
        Assert.True(m_Lobby.Shown("ReconnectButton"));

        m_Lobby.Click("ReconnectButton");
        m_Lobby.Host.StepSeconds(3f);
        Assert.Equal(SceneNames.Splash, m_Lobby.Scene);
        Assert.Equal(0f, m_Lobby.Find<Image>("LoadingBarFill").FillAmount);

        m_Lobby.Platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        m_Lobby.Click("ReconnectButton");
        m_Lobby.Host.StepSeconds(0.9f);
        Assert.Equal(SceneNames.Splash, m_Lobby.Scene);
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Dash, maxFrames: 20));
    }

    [Fact]
    public void A_blocking_update_gate_keeps_the_splash_until_it_continues()
    {
        var gate = new BlockingGate();
        m_Lobby.UpdateGate = gate;
        m_Lobby.StartProgram();
        m_Lobby.Host.StepSeconds(3f);
        Assert.Equal(SceneNames.Splash, m_Lobby.Scene);
        Assert.NotNull(gate.Continue);

        gate.Continue!();
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Dash, maxFrames: 5));
    }

    [Fact]
    public void Showing_the_splash_again_keeps_one_of_each_service()
    {
        m_Lobby.StartProgram();
        m_Lobby.Host.StepSeconds(1.2f);
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Splash);
        m_Lobby.Frames(2);
        Assert.Single(Engine.Scenes.Objects.FindObjectsByType<GS>(includeInactive: true));
        Assert.Single(Engine.Scenes.Objects.FindObjectsByType<SoundManager>(includeInactive: true));
        Assert.False(m_Lobby.Context.Session.IsDestroyed);
    }
}
