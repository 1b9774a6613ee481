/*
 * Checks that one context supplies the sound, keypad, session and catalog that the lobby and the
 * tables use. A recording device takes the place of the audio output, so sounds are checked as
 * lines in its call list. The other tests check that a second context is refused, and that
 * components added without their services report an error when their scene is built.
 */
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
    private readonly LobbyHost _lobby = new();
    private readonly RecordingDevice _device = new();

    /// <summary>
    /// Set before any test starts the lobby, so the device records from the first sound on.
    /// </summary>
    public TerminalContextTests() => Audio.Device = _device;

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// The spaces around the name make it match as a whole word: a clip called "tap" is not counted
    /// for "tap2".
    /// </summary>
    private int Played(string clip) => _device.Calls.Count(c => c.StartsWith("play ", StringComparison.Ordinal) && c.Contains(" " + clip + " ", StringComparison.Ordinal));

    [Fact]
    public void The_lobby_the_tables_and_a_forced_logout_sound_on_the_device_through_the_context()
    {
        _lobby.ProfileReply(200, Replies.Profile());
        _lobby.StartLobby("NB10000001");
        Assert.True(_lobby.Pump(() => !_lobby.Shown("LoadingOverlay") && _lobby.Text("CoinsText") == "100000"));
        // Names are read from the sound service, so the test does not depend on which clips are
        // loaded.
        string click = _lobby.Context.Sound._click!.name;

        _lobby.Click("BrelkoTile");
        Assert.Equal(1, Played(click));

        // A table's cues go to the same player.
        var entry = _lobby.Context.Catalog.FindMode(GameMode.Quendal1)!;
        var setup = new TableRequest(entry, entry.Route, _lobby.Context).Setup(new FakeStageView());
        _lobby.Frames();
        setup.Sounds.Click();
        setup.Sounds.NewRound();
        // The device's list keeps growing, so this is the tile's click plus the table's.
        Assert.Equal(2, Played(click));
        Assert.Equal(1, Played(_lobby.Context.Sound._newRound!.name));
        Assert.Same(_lobby.Context.Keypad, setup.Input);
        Assert.Equal(_lobby.Context.Session.URL, setup.Session.Url);

        _lobby.Gs.ExecuteForceLogout();
        Assert.Contains("stop all", _device.Calls);
    }

    [Fact]
    public void A_run_has_one_context()
    {
        _lobby.StartProgram();
        Assert.Throws<InvalidOperationException>(() => TerminalContext.Create(_lobby.Settings));
        // The refused second attempt must not leave another session object behind.
        Assert.Single(Objects.FindObjectsByType<GS>(includeInactive: true));
    }

    /// <summary>
    /// Each label is also the start of the expected error, as in "the splash was built without
    /// its".
    /// </summary>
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
        _lobby.StartProgram();
        SceneManager.Register("Unwired", () =>
        {
            var go = new GameObject("Unwired");
            // The component is added while the object is inactive, so its start-up waits for
            // SetActive(true).
            go.SetActive(false);
            add(go);
            go.SetActive(true);
        });
        SceneManager.LoadScene("Unwired");
        _lobby.Frames();
        // The failure reaches the test as a line in the development log, not as an exception from
        // LoadScene. If it is missing, the last ten lines are shown.
        Assert.True(_lobby.DevLog.Any(l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(what + " was built without its", StringComparison.Ordinal)),
            string.Join("\n", _lobby.DevLog.TakeLast(10)));
    }
}
