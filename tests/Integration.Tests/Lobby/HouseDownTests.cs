/*
 * Tests a terminal that starts while nothing listens at its house address, once with a typed login
 * and once with a stored session. The constructor launches a house briefly to obtain a port, a
 * state file and a login token, then lets it stop. HouseComesUp later launches a second house on
 * the same port and state, so the terminal's address and token stay valid. Each test builds its
 * own rig, and Dispose stops the second house and removes the folder.
 */
using OrvikApp.Core;
using OrvikApp.Dash;

namespace Integration.Tests.Lobby;

/// <summary>A house that does not answer at start, then comes up: the terminal keeps running and recovers.</summary>
[Collection("Lobby house")]
public sealed class HouseDownTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-down-" + Guid.NewGuid().ToString("N"));
    private readonly string _stateFile;
    private readonly int _port;
    /// <summary>
    /// Null until HouseComesUp runs; Dispose and the diagnostics callback both allow for that.
    /// </summary>
    private HouseServer? _house;

    public HouseDownTests()
    {
        Directory.CreateDirectory(_folder);
        _stateFile = Path.Combine(_folder, "house-state.json");
        // A port the house listened on a moment ago and nothing listens on now.
        using var first = HouseServer.Launch(_stateFile);
        // The first house is disposed when the constructor returns, which frees this port for the
        // second one.
        _port = first.Port;
        // The token has to be fetched while the first house still runs; the state file then
        // carries the session over to the second.
        Token = first.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, TerminalRig.DefaultDeviceId);
    }

    private string Token { get; }

    private string Url => $"http://127.0.0.1:{_port}/";

    /// <summary>
    /// Call it once per test: a second call would overwrite the only reference through which the
    /// running house is disposed.
    /// </summary>
    private void HouseComesUp() => _house = HouseServer.Launch(_stateFile, _port);

    public void Dispose()
    {
        // The house is stopped before its folder is deleted, because its state file lives there. A
        // failed delete is ignored so that it cannot fail the test.
        _house?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_login_while_the_house_is_down_says_so_and_a_later_one_gets_in()
    {
        using var rig = new TerminalRig(Url);
        rig.Start();
        rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        rig.WaitFor(() => rig.DevLogged("LOGIN FAILED: ") && !rig.Shown("LoadingOverlay"), "the failed login");
        Assert.True(rig.LoginPageShown);
        Assert.Equal(AuthFailure.Unreachable, rig.Text("AccountErrorText"));
        Assert.False(File.Exists(rig.LoginFile));

        HouseComesUp();
        // Clicking without filling the fields again only works because a failed login leaves the
        // input in place.
        rig.Click("EnterButton"); // the fields kept what was typed
        rig.WaitForLobby(HouseServer.AllGamesAccount);
    }

    [Fact]
    public void A_stored_session_while_the_house_is_down_offers_a_retry_that_opens_the_lobby_once_it_is_up()
    {
        using var rig = new TerminalRig(Url) { Diagnostics = () => "house output:\n" + (_house?.RecentOutput ?? "(down)") };
        rig.StoreLogin(HouseServer.AllGamesAccount, Token);
        rig.Start();
        rig.WaitFor(() => rig.Shown("RetryButton") && !rig.Shown("LoadingOverlay"), "the time-out popup");
        Assert.Equal(DashManager.TimeoutMessage, rig.Text("PopupMessage"));
        Assert.False(rig.Shown("LoginPage"));
        // An unreachable house must not cost the user the session: the file stays, whereas a token
        // the house refuses is removed.
        Assert.True(File.Exists(rig.LoginFile));
        rig.For(1); // still running, nothing else happens
        Assert.True(rig.Shown("RetryButton"));

        HouseComesUp();
        rig.ClickWhenReady("RetryButton");
        rig.WaitForLobby(HouseServer.AllGamesAccount);
        // Find returns null only when the popup is gone from the tree, which is stricter than the
        // button being hidden.
        Assert.Null(rig.Ui.Find("RetryButton"));
        // The global connection got through by itself once the house was up.
        rig.WaitFor(() => rig.Gs.IsGlobalSocketConnected, "the global connection", 30);
    }
}
