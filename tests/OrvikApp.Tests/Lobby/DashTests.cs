using Engine.Platform;
using Engine.Storage;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class DashTests : IDisposable
{
    private const string Account = "NB10000001";
    private static readonly string[] TileNames = { "QuendalTile", "BrelkoTile", "Quendal1Tile", "TamselTile", "Pomvex3Tile" };
    private readonly LobbyHost m_Lobby = new();

    public void Dispose() => m_Lobby.Dispose();

    private void StartWithSession(string profile)
    {
        m_Lobby.ProfileReply(200, profile);
        m_Lobby.StartLobby(Account);
        Assert.True(m_Lobby.Pump(() => !m_Lobby.Shown("LoadingOverlay") && m_Lobby.Text("CoinsText").Length > 0 &&
            m_Lobby.Text("CoinsText") == DashManager.ShownCoins));
    }

    private string[] ShownTiles() => TileNames.Where(m_Lobby.Shown).ToArray();

    private float CentreX(string name) => m_Lobby.Find<Element>(name).WorldBound.Center.X;

    [Fact]
    public void A_stored_session_shows_account_and_types_in_the_coins()
    {
        // Held back until the test lets it through; each request (the session checks too) gets its own reply.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_Lobby.Http.Respond("GET", LobbyHost.ProfileUrl, async (_, _) =>
        {
            await release.Task;
            return Engine.Net.Testing.FakeHttpHandler.Reply(200, Replies.Profile(coins: 123456));
        });
        m_Lobby.StartLobby(Account);
        m_Lobby.Frames(5);
        Assert.False(m_Lobby.Shown("LoginPage"));
        Assert.True(m_Lobby.Shown("LoadingOverlay"));
        release.SetResult();
        var seen = new HashSet<string>();
        Assert.True(m_Lobby.Pump(() =>
        {
            seen.Add(m_Lobby.Text("CoinsText"));
            return m_Lobby.Text("CoinsText") == "123456";
        }));
        Assert.Contains("123", seen);
        Assert.Equal(Account, m_Lobby.Text("LoggedIDText"));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        Assert.Equal(5, ShownTiles().Length);
        Assert.NotNull(m_Lobby.Sockets.Last);
        Assert.Equal(123456, m_Lobby.Gs.KnownCoins);
    }

    [Fact]
    public void Partial_access_centres_the_allowed_tiles_on_the_designed_row()
    {
        StartWithSession(Replies.Profile(access: Replies.Access("ro", "pv3")));
        Assert.Equal(new[] { "BrelkoTile", "Pomvex3Tile" }, ShownTiles());
        Assert.False(m_Lobby.Shown("NoGamesText"));
        var dash = m_Lobby.Dash;
        Assert.Equal((0f, 340f), (dash.TileRowCenterX, dash.TileSpacingX));
        Assert.Equal(-170f, TilePlacement.GetX(dash.TileFor(GameModes.Brelko)!));
        Assert.Equal(170f, TilePlacement.GetX(dash.TileFor(GameModes.Pomvex3)!));
        float rowCentre = CentreX("TileRow");
        Assert.Equal(rowCentre - 170f, CentreX("BrelkoTile"), 0.5f);
        Assert.Equal(rowCentre + 170f, CentreX("Pomvex3Tile"), 0.5f);
        // Mode 0 was selected and is not allowed: the first allowed mode takes over.
        Assert.Equal(GameModes.Brelko, dash.SelectedGame);
        Assert.True(m_Lobby.Shown("BrelkoCheckmark"));
        Assert.True(dash.TileFor(GameModes.Brelko)!.HasClass(DashManager.SelectedTileClass));
        Assert.True(dash._playButton!.Interactable);
    }

    [Theory]
    [InlineData(new[] { "pv", "pv1", "ro", "tl", "pv3" }, new[] { "QuendalTile", "BrelkoTile", "Quendal1Tile", "Pomvex3Tile" })]
    [InlineData(new[] { "tl", "qz" }, new[] { "TamselTile" })]
    [InlineData(new[] { "pv1", "qz" }, new[] { "Quendal1Tile" })]
    public void Only_allowed_tiles_show(string[] flags, string[] tiles)
    {
        StartWithSession(Replies.Profile(access: Replies.Access(flags)));
        Assert.Equal(tiles, ShownTiles());
    }

    [Fact]
    public void A_profile_without_game_access_allows_every_game()
    {
        StartWithSession(Replies.Profile(access: null));
        Assert.Equal(TileNames, ShownTiles());
        Assert.Equal(GameModes.Quendal, m_Lobby.Dash.SelectedGame);
    }

    [Fact]
    public void No_access_disables_play()
    {
        StartWithSession(Replies.Profile(access: Replies.NoAccess));
        Assert.Empty(ShownTiles());
        Assert.True(m_Lobby.Shown("NoGamesText"));
        Assert.Equal(GameModes.None, m_Lobby.Dash.SelectedGame);
        Assert.False(m_Lobby.Dash._playButton!.Interactable);
        Assert.True(m_Lobby.DevLogged("No games are enabled for this account."));
        m_Lobby.Ui.Click("PlayButton");
        m_Lobby.Frames(3);
        Assert.Equal(SceneNames.Dash, m_Lobby.Scene);
    }

    [Theory]
    // Every mode opens its real screen, named by its exit button; the ticket mode plays on the wheel's.
    [InlineData("QuendalTile", 0, "Orvik", "", "", null, "ov-exit")]
    [InlineData("Quendal1Tile", 1, "Orvik", "pv1/", "pv1-", null, "ov-exit")]
    [InlineData("BrelkoTile", 2, "Brelko", "api/roulette/", "ro-", null, "brelko-exit")]
    [InlineData("TamselTile", 3, "Tamsel", "api/tamsel/", "qz-", null, "back-btn")]
    [InlineData("Pomvex3Tile", 4, "Orvik", "pv3/", "pv3-", null, "ov-exit")]
    public void Play_routes_the_chosen_mode_and_its_exit_comes_back(string tile, int mode, string scene, string endPoint, string prefix, string? shownName, string exit)
    {
        StartWithSession(Replies.Profile());
        m_Lobby.Click(tile);
        Assert.Equal(mode, m_Lobby.Dash.SelectedGame);
        m_Lobby.Click("PlayButton");
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == scene, maxFrames: 5));
        Assert.Equal((endPoint, prefix), (m_Lobby.Gs.URLEndPoint, m_Lobby.Gs.EventStartPoint));
        m_Lobby.Frames(2);
        if (shownName is not null) Assert.Equal(shownName, m_Lobby.Text("GameName"));
        else Assert.True(m_Lobby.Shown(exit));

        m_Lobby.Click(exit);
        m_Lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.ExitMessage, m_Lobby.Text("PopupMessage"));
        m_Lobby.Click("YesButton");
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Dash, maxFrames: 5));
    }

    [Fact]
    public void Returning_with_an_unchanged_balance_shows_the_numbers_at_once_and_refreshes_quietly()
    {
        StartWithSession(Replies.Profile(coins: 5000));
        int profileCalls = m_Lobby.Requests(LobbyHost.ProfileUrl).Count;
        m_Lobby.Click("PlayButton");
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Orvik, maxFrames: 5));
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        m_Lobby.Frames(1);

        bool overlaySeen = false, otherCoinsSeen = false;
        Assert.True(m_Lobby.Pump(() =>
        {
            overlaySeen |= m_Lobby.Shown("LoadingOverlay");
            otherCoinsSeen |= m_Lobby.Text("CoinsText") != "5000";
            return m_Lobby.Requests(LobbyHost.ProfileUrl).Count > profileCalls && m_Lobby.Dash.SelectedGame == GameModes.Quendal;
        }));
        m_Lobby.Frames(30);
        otherCoinsSeen |= m_Lobby.Text("CoinsText") != "5000";
        Assert.False(overlaySeen);
        Assert.False(otherCoinsSeen);
        Assert.Equal(Account, m_Lobby.Text("LoggedIDText"));
        Assert.False(m_Lobby.Shown("LoginPage"));
    }

    [Fact]
    public void The_lobby_pictures_are_let_go_inside_a_game_and_drawn_again_on_return()
    {
        StartWithSession(Replies.Profile(coins: 5000));
        m_Lobby.Host.Render();
        var lobbyPictures = DrawnPictures();
        Assert.Contains(DrawnAs(OrvikApp.Lobby.Art.LobbyArtwork.Get(OrvikApp.Lobby.Art.LobbyArtwork.Backdrop)), lobbyPictures);

        m_Lobby.Click("PlayButton");
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Orvik, maxFrames: 5));
        m_Lobby.Frames(2);
        Assert.All(lobbyPictures, t => Assert.True(t.Unloaded, t.Name));

        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        m_Lobby.Frames(2);
        m_Lobby.Host.Render();
        var back = DrawnPictures();
        Assert.Contains(DrawnAs(OrvikApp.Lobby.Art.LobbyArtwork.Get(OrvikApp.Lobby.Art.LobbyArtwork.Backdrop)), back);
        Assert.All(back, t => Assert.False(t.Unloaded, t.Name));
    }

    // A picture on a page reaches the renderer as its page.
    private static Engine.Ui.Rendering.Texture DrawnAs(Engine.Ui.Rendering.Texture t) => t.Page ?? t;

    private List<Engine.Ui.Rendering.Texture> DrawnPictures() =>
        m_Lobby.Host.Renderer.Commands.Where(c => c.Kind == Engine.Ui.Rendering.DrawCommandKind.Image && c.Texture is not null)
            .Select(c => c.Texture!).Distinct().ToList();

    [Fact]
    public void Returning_with_a_new_balance_types_it_in()
    {
        StartWithSession(Replies.Profile(coins: 5000));
        m_Lobby.ProfileReply(200, Replies.Profile(coins: 7250));
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        m_Lobby.Frames(1);
        Assert.Equal("5000", m_Lobby.Text("CoinsText"));
        var seen = new HashSet<string>();
        Assert.True(m_Lobby.Pump(() =>
        {
            seen.Add(m_Lobby.Text("CoinsText"));
            return m_Lobby.Text("CoinsText") == "7250";
        }));
        Assert.Contains("72", seen);
    }

    [Fact]
    public void Logout_asks_then_forgets_the_session_without_telling_the_server()
    {
        StartWithSession(Replies.Profile());
        var socket = m_Lobby.Sockets.Last!;
        int requests = m_Lobby.Http.Requests.Count;
        m_Lobby.Click("LogoutButton");
        m_Lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.LogoutMessage, m_Lobby.Text("PopupMessage"));
        m_Lobby.Click("YesButton");
        m_Lobby.Frames(2);

        Assert.True(m_Lobby.Shown("LoginPage"));
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.Equal("", m_Lobby.Gs.LoginData.token);
        Assert.Null(DashManager.ShownAccountId);
        Assert.True(socket.IsDisposed || socket.DisconnectCalls > 0);
        Assert.Equal(requests, m_Lobby.Http.Requests.Count);
        Assert.True(m_Lobby.DevLogged("LOGGED OUT"));
    }

    [Fact]
    public void Deleting_the_account_sends_delete_and_returns_to_login()
    {
        StartWithSession(Replies.Profile());
        Prefs.SetString(PrefsKeys.LegacyToken, "old");
        m_Lobby.Http.Respond("DELETE", LobbyHost.DeleteUrl, 200, "{\"statusCode\":200,\"message\":\"deleted\"}");
        m_Lobby.Click("DeleteAccountButton");
        m_Lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.DeleteAccountMessage, m_Lobby.Text("PopupMessage"));
        m_Lobby.Click("YesButton");

        Assert.True(m_Lobby.Pump(() => m_Lobby.Shown("LoginPage")));
        var delete = Assert.Single(m_Lobby.Requests(LobbyHost.DeleteUrl));
        Assert.Equal("DELETE", delete.Method);
        Assert.Equal("Bearer " + LobbyHost.Token, delete.GetHeader("Authorization"));
        Assert.Equal("", delete.Body);
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.False(Prefs.HasKey(PrefsKeys.LegacyToken));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        Assert.True(m_Lobby.DevLogged("User account soft-deleted successfully."));
    }

    [Fact]
    public void A_failed_delete_shows_the_timeout_popup_whose_retry_reloads_the_profile()
    {
        StartWithSession(Replies.Profile());
        m_Lobby.Http.Respond("DELETE", LobbyHost.DeleteUrl, 500, "{\"message\":\"boom\"}");
        m_Lobby.Click("DeleteAccountButton");
        m_Lobby.Host.StepSeconds(1f);
        m_Lobby.Click("YesButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find("RetryButton") is not null));
        // The confirmation is gone once its hide animation ends.
        m_Lobby.Host.StepSeconds(1f);
        Assert.Equal(DashManager.TimeoutMessage, m_Lobby.Text("PopupMessage"));
        Assert.True(File.Exists(m_Lobby.LoginFile));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));

        int profileCalls = m_Lobby.Requests(LobbyHost.ProfileUrl).Count;
        m_Lobby.Click("RetryButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.ProfileUrl).Count > profileCalls));
    }

    [Fact]
    public void A_failing_profile_call_offers_a_retry()
    {
        m_Lobby.ProfileReply(503, "{\"message\":\"busy\"}");
        m_Lobby.StartLobby(Account);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find("RetryButton") is not null));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        Assert.True(File.Exists(m_Lobby.LoginFile));

        m_Lobby.ProfileReply(200, Replies.Profile(coins: 42));
        m_Lobby.Host.StepSeconds(1f);
        m_Lobby.Click("RetryButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "42"));
    }

    [Fact]
    public void A_profile_without_a_user_logs_out()
    {
        m_Lobby.ProfileReply(200, "{\"statusCode\":200,\"status\":1,\"message\":\"gone\",\"data\":{}}");
        m_Lobby.StartLobby(Account);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Shown("LoginPage")));
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.True(m_Lobby.DevLogged("User account might be deleted or unavailable. Logging out automatically."));
    }

    [Fact]
    public void A_demo_login_shows_the_placeholder_account()
    {
        using var lobby = new LobbyHost(new OrvikApp.Scenes.TerminalSettings(LobbyHost.Url, "demo@nalbo.test", "DM00000001"));
        lobby.ProfileReply(200, Replies.Profile(acnumber: "NB77777777"));
        lobby.StartLobby("demo@nalbo.test");
        Assert.True(lobby.Pump(() => lobby.Text("LoggedIDText") == "DM00000001"));
        Assert.Equal("DM00000001", DashManager.ShownAccountId);
    }

    [Fact]
    public void Without_network_the_stored_session_waits_behind_the_no_internet_popup()
    {
        m_Lobby.Platform.InternetReachability = NetworkReachability.NotReachable;
        m_Lobby.ProfileReply(200, Replies.Profile());
        m_Lobby.StartLobby(Account);
        m_Lobby.Host.StepSeconds(1f);
        Assert.True(m_Lobby.Shown("ReconnectButton"));
        Assert.Empty(m_Lobby.Requests(LobbyHost.ProfileUrl));
        Assert.False(m_Lobby.Shown("LoginPage"));
    }

    [Fact]
    public void Play_on_a_mode_the_account_lost_shows_a_toast_and_stays()
    {
        StartWithSession(Replies.Profile());
        m_Lobby.Click("TamselTile");
        m_Lobby.Gs.GameAccess = new GameAccess { qz = false };
        m_Lobby.Click("PlayButton");
        m_Lobby.Frames(3);
        Assert.Equal(SceneNames.Dash, m_Lobby.Scene);
        Assert.Equal(DashManager.NotAvailableToast, m_Lobby.Ui.Find<Toast>("toast")?.Text);
    }

    [Fact]
    public void Access_granted_after_none_selects_a_playable_game()
    {
        StartWithSession(Replies.Profile(access: Replies.NoAccess));
        m_Lobby.ProfileReply(200, Replies.Profile(access: Replies.Access("pv1")));
        m_Lobby.Dash.GetProfileAPI(LobbyHost.Token);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Dash.SelectedGame == GameModes.Quendal1));
        Assert.True(m_Lobby.Dash._playButton!.Interactable);
        Assert.True(m_Lobby.Shown("Quendal1Checkmark"));
    }

    [Fact]
    public void A_stored_login_without_a_token_asks_to_log_in_and_the_lobby_returns_after()
    {
        m_Lobby.StartLobby(Account, token: "");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Shown("LoginPage")));
        Assert.False(m_Lobby.Shown("LobbyPanel"));
        Assert.True(m_Lobby.DevLogged("No token found!"));

        m_Lobby.LoginReply(200, Replies.Login());
        m_Lobby.ProfileReply(200, Replies.Profile(coins: 77));
        m_Lobby.Fill("AccountInput", Account);
        m_Lobby.Fill("PasswordInput", "demo1234");
        m_Lobby.Click("EnterButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "77"));
        Assert.True(m_Lobby.Shown("LobbyPanel"));
        Assert.False(m_Lobby.Shown("LoginPage"));
    }

    [Fact]
    public void Each_tile_shows_its_catalog_entry()
    {
        StartWithSession(Replies.Profile(coins: 100));
        var tiles = m_Lobby.Find<Element>("TileRow").Query<Button>(className: "tile").ToList();
        Assert.Equal(OrvikApp.Scenes.GameCatalog.Default.Modes.Select(m => m.TileName), tiles.Select(t => t.Name));
        foreach (var mode in OrvikApp.Scenes.GameCatalog.Default.Modes)
        {
            var tile = m_Lobby.Find<Element>(mode.TileName);
            Assert.Equal(mode.Route.Name.ToUpperInvariant(), tile.Q<Label>(className: "tile-name")!.Text);
            Assert.Equal(mode.Kind, tile.Q<Label>(className: "tile-kind")!.Text);
            Assert.Same(OrvikApp.Lobby.Art.LobbyArtwork.Get(mode.Emblem), tile.Q<Image>(className: "tile-emblem")!.Texture);
            Assert.Same(tile, m_Lobby.Find<Element>(mode.CheckmarkName).Parent);
        }
    }

    [Fact]
    public void A_game_added_to_the_catalog_gets_its_tile_and_play_opens_its_scene()
    {
        OrvikApp.Scenes.TableRequest? built = null;
        var extra = ExtraGames.Entry(5, request =>
        {
            built = request;
            new Engine.Scenes.GameObject("ZindraTable").SetActive(true);
        });
        using var lobby = new LobbyHost(games: OrvikApp.Scenes.GameCatalog.Default.With(extra));
        lobby.ProfileReply(200, Replies.Profile());
        lobby.StartLobby(Account);
        Assert.True(lobby.Pump(() => !lobby.Shown("LoadingOverlay") && lobby.Text("CoinsText") == "100000"));

        Assert.True(lobby.Shown("Zindra5Tile"));
        Assert.Equal("ZINDRA5", lobby.Find<Button>("Zindra5Tile").Q<Label>(className: "tile-name")!.Text);
        Assert.Equal(OrvikApp.Scenes.GameCatalog.Default.Modes.Count + 1, lobby.Find<Element>("TileRow").Query<Button>(className: "tile").Count());
        lobby.Click("Zindra5Tile");
        Assert.Equal(5, lobby.Dash.SelectedGame);
        Assert.True(lobby.Shown("Zindra5Checkmark"));
        Assert.False(lobby.Shown("QuendalCheckmark"));

        lobby.Click("PlayButton");
        Assert.True(lobby.Host.Until(() => lobby.Scene == "Zindra5", maxFrames: 5));
        Assert.Equal(5, built?.Mode.Number);
        Assert.Equal(("api/zindra5/", "z5-"), (lobby.Gs.URLEndPoint, lobby.Gs.EventStartPoint));
        Assert.Equal(("api/zindra5/", "z5-"), (built!.Route.UrlEndPoint, built.Route.EventStartPoint));
    }

    [Theory]
    // A game with a flag of its own: the profile's flag decides; left out it allows, as the named flags do.
    [InlineData(",\"z5\":true", true)]
    [InlineData(",\"z5\":false", false)]
    [InlineData("", true)]
    [InlineData(",\"z5\":\"yes\"", false)]
    public void A_game_with_its_own_access_flag_shows_as_the_profile_says(string flag, bool allowed)
    {
        var games = OrvikApp.Scenes.GameCatalog.Default.With(ExtraGames.Entry(5, flag: "z5"));
        using var lobby = new LobbyHost(games: games);
        lobby.ProfileReply(200, Replies.Profile(access: Replies.Access().TrimEnd('}') + flag + "}"));
        lobby.StartLobby(Account);
        Assert.True(lobby.Pump(() => !lobby.Shown("LoadingOverlay") && lobby.Text("CoinsText") == "100000"));

        Assert.Equal(allowed ? ["Zindra5Tile"] : Array.Empty<string>(), games.Modes.Select(m => m.TileName).Where(lobby.Shown).ToArray());
        Assert.Equal(allowed, lobby.Dash._playButton!.Interactable);
        Assert.Equal(allowed ? 5 : GameModes.None, lobby.Dash.SelectedGame);
        Assert.Equal(!allowed, lobby.Shown("NoGamesText"));
    }
}
