using Engine.Audio;
using Engine.Scenes;
using Engine.Tests.Audio;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Scenes;
using OrvikApp.Splash;
using OrvikApp.Tests.Orvik;

namespace OrvikApp.Tests.Lobby;

public sealed class TerminalContextTests : IDisposable
{
    private readonly LobbyHost m_Lobby = new();
    private readonly RecordingDevice m_Device = new();

    public TerminalContextTests() => Audio.Device = m_Device;

    public void Dispose() => m_Lobby.Dispose();

    private int Played(string clip) => m_Device.Calls.Count(c => c.StartsWith("play ", StringComparison.Ordinal) && c.Contains(" " + clip + " ", StringComparison.Ordinal));

    [Fact]
    public void The_lobby_the_tables_and_a_forced_logout_sound_on_the_device_through_the_context()
    {
        m_Lobby.ProfileReply(200, Replies.Profile());
        m_Lobby.StartLobby("NB10000001");
        Assert.True(m_Lobby.Pump(() => !m_Lobby.Shown("LoadingOverlay") && m_Lobby.Text("CoinsText") == "100000"));
        string click = m_Lobby.Context.Sound._click!.name;

        m_Lobby.Click("BrelkoTile");
        Assert.Equal(1, Played(click));

        // A table's cues go to the same player.
        var entry = m_Lobby.Context.Catalog.FindMode(GameMode.Quendal1)!;
        var setup = new TableRequest(entry, entry.Route, m_Lobby.Context).Setup(new FakeStageView());
        m_Lobby.Frames();
        setup.Sounds.Click();
        setup.Sounds.NewRound();
        Assert.Equal(2, Played(click));
        Assert.Equal(1, Played(m_Lobby.Context.Sound._newRound!.name));
        Assert.Same(m_Lobby.Context.Keypad, setup.Input);
        Assert.Equal(m_Lobby.Context.Session.URL, setup.Session.Url);

        m_Lobby.Gs.ExecuteForceLogout();
        Assert.Contains("stop all", m_Device.Calls);
    }

    [Fact]
    public void A_run_has_one_context()
    {
        m_Lobby.StartProgram();
        Assert.Throws<InvalidOperationException>(() => TerminalContext.Create(m_Lobby.Settings));
        Assert.Single(Objects.FindObjectsByType<GS>(includeInactive: true));
    }

    public static TheoryData<string, Action<GameObject>> UnwiredComponents => new()
    {
        { "the splash", go => go.AddComponent<SplashManager>() },
        { "the lobby", go => go.AddComponent<DashManager>() },
        { "the login page", go => go.AddComponent<LoginManager>() },
        { "the registration page", go => go.AddComponent<RegistrationManager>() },
    };

    [Theory]
    [MemberData(nameof(UnwiredComponents))]
    public void A_component_built_without_its_services_fails_when_its_scene_is_built(string what, Action<GameObject> add)
    {
        m_Lobby.StartProgram();
        SceneManager.Register("Unwired", () =>
        {
            var go = new GameObject("Unwired");
            go.SetActive(false);
            add(go);
            go.SetActive(true);
        });
        SceneManager.LoadScene("Unwired");
        m_Lobby.Frames();
        Assert.True(m_Lobby.DevLog.Any(l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(what + " was built without its", StringComparison.Ordinal)),
            string.Join("\n", m_Lobby.DevLog.TakeLast(10)));
    }
}
