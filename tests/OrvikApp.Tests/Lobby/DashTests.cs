/*
 * Tests the lobby from a stored session to a game and back, with a faked backend. Most tests set a
 * profile reply, start the lobby for an account through StartWithSession, then click by element
 * name and run frames until the screen, the session or the request list shows the result. Replies
 * have to be installed before the step that triggers the request. The tests cover the tiles and
 * their access flags, the coin display, routing into each game, logout, account deletion, failed
 * profile calls and games added to the catalog.
 */
using Engine.Platform;
using Engine.Storage;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class DashTests : IDisposable
{
    private const string Account = "NB10000001";
    // Every tile the catalog makes, in the order the lobby lays them out.
    private static readonly string[] _tileNames = [.. OrvikApp.Scenes.GameCatalog.Default.Modes.Select(m => m.TileName)];
    private readonly LobbyHost _lobby = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Starts the lobby with a good profile and returns when it is at rest. The coins are typed in
    /// character by character, so a label that is merely not empty may hold just the first digits;
    /// comparing it with DashManager.ShownCoins waits for the full number.
    /// </summary>
    private void StartWithSession(string profile)
    {
        _lobby.ProfileReply(200, profile);
        _lobby.StartLobby(Account);
        Assert.True(_lobby.Pump(() => !_lobby.Shown("LoadingOverlay") && _lobby.Text("CoinsText").Length > 0 &&
            _lobby.Text("CoinsText") == DashManager.ShownCoins));
    }

    /// <summary>
    /// Filters the catalog's tile names, so the result follows catalog order whatever order the
    /// access flags came in.
    /// </summary>
    private string[] ShownTiles() => _tileNames.Where(_lobby.Shown).ToArray();

    /// <summary>
    /// Gives the tile's centre as laid out on screen, which checks that the computed offset really
    /// reached the layout.
    /// </summary>
    private float CentreX(string name) => _lobby.Find<Element>(name).WorldBound.Center.X;

    [Fact]
    public void A_stored_session_shows_account_and_types_in_the_coins()
    {
        // Held back until the test lets it through; each request (the session checks too) gets its own reply.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Once released, the task stays completed, so later session checks are answered without
        // waiting.
        _lobby.Http.Respond("GET", LobbyHost.ProfileUrl, async (_, _) =>
        {
            await release.Task;
            return Engine.Net.Testing.FakeHttpHandler.Reply(200, Replies.Profile(coins: 123456));
        });
        _lobby.StartLobby(Account);
        // With the profile still held back, five frames must show the overlay and not the login
        // page: a stored session is taken up without asking.
        _lobby.Frames(5);
        Assert.False(_lobby.Shown("LoginPage"));
        Assert.True(_lobby.Shown("LoadingOverlay"));
        release.SetResult();
        // Collects the label's text at each check. The prefix 123 can only turn up if 123456 is
        // typed in rather than set at once.
        var seen = new HashSet<string>();
        Assert.True(_lobby.Pump(() =>
        {
            seen.Add(_lobby.Text("CoinsText"));
            return _lobby.Text("CoinsText") == "123456";
        }));
        Assert.Contains("123", seen);
        Assert.Equal(Account, _lobby.Text("LoggedIDText"));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        Assert.Equal(OrvikApp.Scenes.GameCatalog.Default.Modes.Count, ShownTiles().Length);
        Assert.NotNull(_lobby.Sockets.Last);
        Assert.Equal(123456, _lobby.Gs.KnownCoins);
    }

    [Fact]
    public void Partial_access_centres_the_allowed_tiles_on_the_designed_row()
    {
        StartWithSession(Replies.Profile(access: Replies.Access("ro", "pv3")));
        Assert.Equal(new[] { "BrelkoTile", "Pomvex3Tile" }, ShownTiles());
        Assert.False(_lobby.Shown("NoGamesText"));
        var dash = _lobby.Dash;
        Assert.Equal((0f, 340f), (dash.TileRowCenterX, dash.TileSpacingX));
        // Two tiles 340 apart around a centre of 0 lie at 0 - 340 / 2 = -170 and 0 + 340 / 2 =
        // 170. The hidden tiles take no slot, or the pair would sit off centre.
        Assert.Equal(-170f, TilePlacement.GetX(dash.TileFor(GameModes.Brelko)!));
        Assert.Equal(170f, TilePlacement.GetX(dash.TileFor(GameModes.Pomvex3)!));
        float rowCentre = CentreX("TileRow");
        // The same offsets are now measured on screen from the middle of the row, with half a unit
        // allowed for rounding.
        Assert.Equal(rowCentre - 170f, CentreX("BrelkoTile"), 0.5f);
        Assert.Equal(rowCentre + 170f, CentreX("Pomvex3Tile"), 0.5f);
        // Mode 0 was selected and is not allowed: the first allowed mode takes over.
        Assert.Equal(GameModes.Brelko, dash.SelectedGame);
        Assert.True(_lobby.Shown("BrelkoCheckmark"));
        Assert.True(dash.TileFor(GameModes.Brelko)!.HasClass(DashManager.SelectedTileClass));
        Assert.True(dash._playButton!.Interactable);
    }

    /// <summary>
    /// The tl flag brings up no tile, alone or among others, and qz is the one that shows
    /// TamselTile. In the first row Brelko comes before Quendal1 although its flag is listed later,
    /// because the result is in catalog order.
    /// </summary>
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
        // A profile with no access data is not the same as one that denies each game: missing data
        // allows the whole catalog, and the default selection stays.
        StartWithSession(Replies.Profile(access: null));
        Assert.Equal(_tileNames, ShownTiles());
        Assert.Equal(GameModes.Quendal, _lobby.Dash.SelectedGame);
    }

    [Fact]
    public void No_access_disables_play()
    {
        StartWithSession(Replies.Profile(access: Replies.NoAccess));
        Assert.Empty(ShownTiles());
        Assert.True(_lobby.Shown("NoGamesText"));
        Assert.Equal(GameModes.None, _lobby.Dash.SelectedGame);
        Assert.False(_lobby.Dash._playButton!.Interactable);
        Assert.True(_lobby.DevLogged("No games are enabled for this account."));
        // A click on the disabled button must not change the scene, so a few frames run before the
        // scene is checked.
        _lobby.Ui.Click("PlayButton");
        _lobby.Frames(3);
        Assert.Equal(SceneNames.Dash, _lobby.Scene);
    }

    /// <summary>
    /// Modes 0, 1 and 4 share the Orvik scene and are told apart only by the URL part and event
    /// prefix put on the session. That makes the routing pair as important as the scene name.
    /// </summary>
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
        _lobby.Click(tile);
        Assert.Equal(mode, _lobby.Dash.SelectedGame);
        _lobby.Click("PlayButton");
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == scene, maxFrames: 5));
        // Both values are compared as one pair: a URL part from one mode with an event prefix from
        // another would split a game between two backends' routes.
        Assert.Equal((endPoint, prefix), (_lobby.Gs.URLEndPoint, _lobby.Gs.EventStartPoint));
        _lobby.Frames(2);
        if (shownName is not null) Assert.Equal(shownName, _lobby.Text("GameName"));
        else Assert.True(_lobby.Shown(exit));

        // Leaving a game asks first; the scene goes back to the lobby only after YES.
        _lobby.Click(exit);
        _lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.ExitMessage, _lobby.Text("PopupMessage"));
        _lobby.Click("YesButton");
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Dash, maxFrames: 5));
    }

    [Fact]
    public void Returning_with_an_unchanged_balance_shows_the_numbers_at_once_and_refreshes_quietly()
    {
        StartWithSession(Replies.Profile(coins: 5000));
        // Counted before leaving the lobby, so the wait below can tell that a new profile request
        // went out after the return.
        int profileCalls = _lobby.Requests(LobbyHost.ProfileUrl).Count;
        _lobby.Click("PlayButton");
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Orvik, maxFrames: 5));
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        _lobby.Frames(1);

        // The flags gather what was seen over all checks, so a single frame with the overlay or
        // with other coins fails the test even if the final screen is right.
        bool overlaySeen = false, otherCoinsSeen = false;
        Assert.True(_lobby.Pump(() =>
        {
            overlaySeen |= _lobby.Shown("LoadingOverlay");
            otherCoinsSeen |= _lobby.Text("CoinsText") != "5000";
            return _lobby.Requests(LobbyHost.ProfileUrl).Count > profileCalls && _lobby.Dash.SelectedGame == GameModes.Quendal;
        }));
        // The request has only been sent at this point. Thirty more frames let its reply arrive,
        // and the coins are then checked once more.
        _lobby.Frames(30);
        otherCoinsSeen |= _lobby.Text("CoinsText") != "5000";
        Assert.False(overlaySeen);
        Assert.False(otherCoinsSeen);
        Assert.Equal(Account, _lobby.Text("LoggedIDText"));
        Assert.False(_lobby.Shown("LoginPage"));
    }

    /// <summary>
    /// Follows the textures that are really drawn. Those from the first lobby picture must be
    /// unloaded once the game is open, and after the return the renderer must get textures that are
    /// loaded again, the backdrop among them.
    /// </summary>
    [Fact]
    public void The_lobby_pictures_are_let_go_inside_a_game_and_drawn_again_on_return()
    {
        StartWithSession(Replies.Profile(coins: 5000));
        _lobby.Host.Render();
        var lobbyPictures = DrawnPictures();
        Assert.Contains(DrawnAs(OrvikApp.Lobby.Art.LobbyArtwork.Get(OrvikApp.Lobby.Art.LobbyArtwork.Backdrop)), lobbyPictures);

        _lobby.Click("PlayButton");
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Orvik, maxFrames: 5));
        _lobby.Frames(2);
        Assert.All(lobbyPictures, t => Assert.True(t.Unloaded, t.Name));

        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        _lobby.Frames(2);
        _lobby.Host.Render();
        var back = DrawnPictures();
        // The backdrop is fetched anew instead of reusing the one from before the game, whose
        // texture has been unloaded.
        Assert.Contains(DrawnAs(OrvikApp.Lobby.Art.LobbyArtwork.Get(OrvikApp.Lobby.Art.LobbyArtwork.Backdrop)), back);
        Assert.All(back, t => Assert.False(t.Unloaded, t.Name));
    }

    // A picture on a page reaches the renderer as its page.
    private static Engine.Ui.Rendering.Texture DrawnAs(Engine.Ui.Rendering.Texture t) => t.Page ?? t;

    /// <summary>
    /// Reads the distinct textures from the renderer's image commands, so Render has to run first.
    /// Several pictures can share a page, which would otherwise be listed once per command.
    /// </summary>
    private List<Engine.Ui.Rendering.Texture> DrawnPictures() =>
        _lobby.Host.Renderer.Commands.Where(c => c.Kind == Engine.Ui.Rendering.DrawCommandKind.Image && c.Texture is not null)
            .Select(c => c.Texture!).Distinct().ToList();

    [Fact]
    public void Returning_with_a_new_balance_types_it_in()
    {
        StartWithSession(Replies.Profile(coins: 5000));
        // The new balance is in place before the scene reloads. The first frame must still show
        // the remembered 5000, and only then is 7250 typed over it; seeing 72 on the way proves
        // the typing.
        _lobby.ProfileReply(200, Replies.Profile(coins: 7250));
        Engine.Scenes.SceneManager.LoadScene(SceneNames.Dash);
        _lobby.Frames(1);
        Assert.Equal("5000", _lobby.Text("CoinsText"));
        var seen = new HashSet<string>();
        Assert.True(_lobby.Pump(() =>
        {
            seen.Add(_lobby.Text("CoinsText"));
            return _lobby.Text("CoinsText") == "7250";
        }));
        Assert.Contains("72", seen);
    }

    [Fact]
    public void Logout_asks_then_forgets_the_session_without_telling_the_server()
    {
        StartWithSession(Replies.Profile());
        // The socket and the request count are taken before logging out, so the checks can show
        // that this very connection was closed and that no HTTP request was added.
        var socket = _lobby.Sockets.Last!;
        int requests = _lobby.Http.Requests.Count;
        _lobby.Click("LogoutButton");
        _lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.LogoutMessage, _lobby.Text("PopupMessage"));
        _lobby.Click("YesButton");
        _lobby.Frames(2);

        Assert.True(_lobby.Shown("LoginPage"));
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.Equal("", _lobby.Gs.LoginData.token);
        // The shown account is static and outlives the scene, so logout has to clear it or the
        // next lobby could start with the previous account's number.
        Assert.Null(DashManager.ShownAccountId);
        Assert.True(socket.IsDisposed || socket.DisconnectCalls > 0);
        Assert.Equal(requests, _lobby.Http.Requests.Count);
        Assert.True(_lobby.DevLogged("LOGGED OUT"));
    }

    [Fact]
    public void Deleting_the_account_sends_delete_and_returns_to_login()
    {
        StartWithSession(Replies.Profile());
        // An old-style token is planted so that its removal can be seen; left behind, it would
        // outlast the deleted account.
        Prefs.SetString(PrefsKeys.LegacyToken, "old");
        _lobby.Http.Respond("DELETE", LobbyHost.DeleteUrl, 200, "{\"statusCode\":200,\"message\":\"deleted\"}");
        _lobby.Click("DeleteAccountButton");
        _lobby.Host.StepSeconds(1f);
        Assert.Equal(QuitPopup.DeleteAccountMessage, _lobby.Text("PopupMessage"));
        _lobby.Click("YesButton");

        Assert.True(_lobby.Pump(() => _lobby.Shown("LoginPage")));
        // Exactly one request goes out, with the account identified by the bearer token alone,
        // since the body is empty.
        var delete = Assert.Single(_lobby.Requests(LobbyHost.DeleteUrl));
        Assert.Equal("DELETE", delete.Method);
        Assert.Equal("Bearer " + LobbyHost.Token, delete.GetHeader("Authorization"));
        Assert.Equal("", delete.Body);
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.False(Prefs.HasKey(PrefsKeys.LegacyToken));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        Assert.True(_lobby.DevLogged("User account soft-deleted successfully."));
    }

    /// <summary>
    /// A failed deletion must keep the player signed in: the login file stays, and RETRY loads the
    /// profile again instead of repeating the deletion.
    /// </summary>
    [Fact]
    public void A_failed_delete_shows_the_timeout_popup_whose_retry_reloads_the_profile()
    {
        StartWithSession(Replies.Profile());
        _lobby.Http.Respond("DELETE", LobbyHost.DeleteUrl, 500, "{\"message\":\"boom\"}");
        _lobby.Click("DeleteAccountButton");
        _lobby.Host.StepSeconds(1f);
        _lobby.Click("YesButton");
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find("RetryButton") is not null));
        // The confirmation is gone once its hide animation ends.
        _lobby.Host.StepSeconds(1f);
        Assert.Equal(DashManager.TimeoutMessage, _lobby.Text("PopupMessage"));
        Assert.True(File.Exists(_lobby.LoginFile));
        Assert.False(_lobby.Shown("LoadingOverlay"));

        int profileCalls = _lobby.Requests(LobbyHost.ProfileUrl).Count;
        _lobby.Click("RetryButton");
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.ProfileUrl).Count > profileCalls));
    }

    /// <summary>
    /// A 503 says nothing about the account, so the stored login is kept and RETRY can bring up the
    /// lobby with the next good reply.
    /// </summary>
    [Fact]
    public void A_failing_profile_call_offers_a_retry()
    {
        _lobby.ProfileReply(503, "{\"message\":\"busy\"}");
        _lobby.StartLobby(Account);
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find("RetryButton") is not null));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        Assert.True(File.Exists(_lobby.LoginFile));

        _lobby.ProfileReply(200, Replies.Profile(coins: 42));
        _lobby.Host.StepSeconds(1f);
        _lobby.Click("RetryButton");
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "42"));
    }

    [Fact]
    public void A_profile_without_a_user_logs_out()
    {
        // A success status with no user in its data is treated as a lost account, unlike the 503
        // case: the stored login is deleted and no retry is needed to reach the login page.
        _lobby.ProfileReply(200, "{\"statusCode\":200,\"status\":1,\"message\":\"gone\",\"data\":{}}");
        _lobby.StartLobby(Account);
        Assert.True(_lobby.Pump(() => _lobby.Shown("LoginPage")));
        Assert.False(File.Exists(_lobby.LoginFile));
        Assert.True(_lobby.DevLogged("User account might be deleted or unavailable. Logging out automatically."));
    }

    [Fact]
    public void A_demo_login_shows_the_placeholder_account()
    {
        // The settings name a demo login and the account number to show for it. The profile
        // carries NB77777777, so seeing DM00000001 proves that the setting wins over the server's
        // number.
        using var lobby = new LobbyHost(new OrvikApp.Scenes.TerminalSettings(LobbyHost.Url, "demo@nalbo.test", "DM00000001"));
        lobby.ProfileReply(200, Replies.Profile(acnumber: "NB77777777"));
        lobby.StartLobby("demo@nalbo.test");
        Assert.True(lobby.Pump(() => lobby.Text("LoggedIDText") == "DM00000001"));
        Assert.Equal("DM00000001", DashManager.ShownAccountId);
    }

    [Fact]
    public void Without_network_the_stored_session_waits_behind_the_no_internet_popup()
    {
        // Set before the lobby starts, so the profile call is held back altogether. A good reply
        // is ready, which makes the empty request list a result of the network check; the stored
        // session is not taken for a failed login.
        _lobby.Platform.InternetReachability = NetworkReachability.NotReachable;
        _lobby.ProfileReply(200, Replies.Profile());
        _lobby.StartLobby(Account);
        _lobby.Host.StepSeconds(1f);
        Assert.True(_lobby.Shown("ReconnectButton"));
        Assert.Empty(_lobby.Requests(LobbyHost.ProfileUrl));
        Assert.False(_lobby.Shown("LoginPage"));
    }

    [Fact]
    public void Play_on_a_mode_the_account_lost_shows_a_toast_and_stays()
    {
        StartWithSession(Replies.Profile());
        _lobby.Click("TamselTile");
        // Access is withdrawn after the tile was selected and without a new profile, so the tile
        // is still chosen. Play has to check access itself at the click.
        _lobby.Gs.GameAccess = new GameAccess { qz = false };
        _lobby.Click("PlayButton");
        _lobby.Frames(3);
        Assert.Equal(SceneNames.Dash, _lobby.Scene);
        Assert.Equal(DashManager.NotAvailableToast, _lobby.Ui.Find<Toast>("toast")?.Text);
    }

    [Fact]
    public void Access_granted_after_none_selects_a_playable_game()
    {
        StartWithSession(Replies.Profile(access: Replies.NoAccess));
        _lobby.ProfileReply(200, Replies.Profile(access: Replies.Access("pv1")));
        // Loads the profile again within the running lobby. With no game selected before, the
        // first one allowed has to be picked, its checkmark shown and the play button enabled, or
        // the player would be stuck with a visible tile and a dead button.
        _lobby.Dash.GetProfileAPI(LobbyHost.Token);
        Assert.True(_lobby.Pump(() => _lobby.Dash.SelectedGame == GameModes.Quendal1));
        Assert.True(_lobby.Dash._playButton!.Interactable);
        Assert.True(_lobby.Shown("Quendal1Checkmark"));
    }

    /// <summary>
    /// Checks both directions of the switch: the lobby panel is hidden while the login page asks,
    /// and it has to come back after a good login in the same scene.
    /// </summary>
    [Fact]
    public void A_stored_login_without_a_token_asks_to_log_in_and_the_lobby_returns_after()
    {
        _lobby.StartLobby(Account, token: "");
        Assert.True(_lobby.Pump(() => _lobby.Shown("LoginPage")));
        Assert.False(_lobby.Shown("LobbyPanel"));
        Assert.True(_lobby.DevLogged("No token found!"));

        _lobby.LoginReply(200, Replies.Login());
        _lobby.ProfileReply(200, Replies.Profile(coins: 77));
        _lobby.Fill("AccountInput", Account);
        _lobby.Fill("PasswordInput", "demo1234");
        _lobby.Click("EnterButton");
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "77"));
        Assert.True(_lobby.Shown("LobbyPanel"));
        Assert.False(_lobby.Shown("LoginPage"));
    }

    [Fact]
    public void Each_tile_shows_its_catalog_entry()
    {
        StartWithSession(Replies.Profile(coins: 100));
        var tiles = _lobby.Find<Element>("TileRow").Query<Button>(className: "tile").ToList();
        // Compares the sequence of names, so a missing, extra or misplaced tile fails here before
        // the contents are checked.
        Assert.Equal(OrvikApp.Scenes.GameCatalog.Default.Modes.Select(m => m.TileName), tiles.Select(t => t.Name));
        foreach (var mode in OrvikApp.Scenes.GameCatalog.Default.Modes)
        {
            var tile = _lobby.Find<Element>(mode.TileName);
            Assert.Equal(mode.Route.Name.ToUpperInvariant(), tile.Q<Label>(className: "tile-name")!.Text);
            Assert.Equal(mode.Kind, tile.Q<Label>(className: "tile-kind")!.Text);
            // The same texture object is expected, which relies on LobbyArtwork.Get handing out
            // one shared picture per emblem.
            Assert.Same(OrvikApp.Lobby.Art.LobbyArtwork.Get(mode.Emblem), tile.Q<Image>(className: "tile-emblem")!.Texture);
            Assert.Same(tile, _lobby.Find<Element>(mode.CheckmarkName).Parent);
        }
    }

    /// <summary>
    /// Adds a catalog entry and nothing else, then follows it from tile to scene. Tile name,
    /// checkmark, scene and routing all derive from the entry, so a new game should need no change
    /// in the lobby's own code.
    /// </summary>
    [Fact]
    public void A_game_added_to_the_catalog_gets_its_tile_and_play_opens_its_scene()
    {
        OrvikApp.Scenes.TableRequest? built = null;
        int mode = ExtraGames.FirstUnknownMode;
        string name = "Zindra" + mode;
        var extra = ExtraGames.Entry(mode, request =>
        {
            // Keeps the request that the entry's builder received, so the checks at the end can
            // see which mode and route the scene was opened with.
            built = request;
            new Engine.Scenes.GameObject("ZindraTable").SetActive(true);
        });
        using var lobby = new LobbyHost(games: OrvikApp.Scenes.GameCatalog.Default.With(extra));
        lobby.ProfileReply(200, Replies.Profile());
        lobby.StartLobby(Account);
        Assert.True(lobby.Pump(() => !lobby.Shown("LoadingOverlay") && lobby.Text("CoinsText") == "100000"));

        Assert.True(lobby.Shown(name + "Tile"));
        Assert.Equal(name.ToUpperInvariant(), lobby.Find<Button>(name + "Tile").Q<Label>(className: "tile-name")!.Text);
        // The expected number is the default catalog plus one, so With has to return an extended
        // catalog and leave Default as it was.
        Assert.Equal(OrvikApp.Scenes.GameCatalog.Default.Modes.Count + 1, lobby.Find<Element>("TileRow").Query<Button>(className: "tile").Count());
        lobby.Click(name + "Tile");
        Assert.Equal(mode, lobby.Dash.SelectedGame);
        Assert.True(lobby.Shown(name + "Checkmark"));
        Assert.False(lobby.Shown("QuendalCheckmark"));

        lobby.Click("PlayButton");
        Assert.True(lobby.Host.Until(() => lobby.Scene == name, maxFrames: 5));
        Assert.Equal(mode, built?.Mode.Number);
        // The session and the request handed to the scene must carry the same route, or the game
        // would call one address and listen for another's events.
        var routing = ($"api/zindra{mode}/", $"z{mode}-");
        Assert.Equal(routing, (lobby.Gs.URLEndPoint, lobby.Gs.EventStartPoint));
        Assert.Equal(routing, (built!.Route.UrlEndPoint, built.Route.EventStartPoint));
    }

    /// <summary>
    /// A value that is not a boolean, such as the text yes, denies the game, while a missing flag
    /// allows it.
    /// </summary>
    [Theory]
    // A game with a flag of its own: the profile's flag decides; left out it allows, as the named flags do.
    [InlineData(",\"zd\":true", true)]
    [InlineData(",\"zd\":false", false)]
    [InlineData("", true)]
    [InlineData(",\"zd\":\"yes\"", false)]
    public void A_game_with_its_own_access_flag_shows_as_the_profile_says(string flag, bool allowed)
    {
        int mode = ExtraGames.FirstUnknownMode;
        var games = OrvikApp.Scenes.GameCatalog.Default.With(ExtraGames.Entry(mode, flag: "zd"));
        using var lobby = new LobbyHost(games: games);
        // Cuts the closing brace off the access object, appends the flag and closes it again.
        // Called with no names, Replies.Access allows none of the named games, so the added game
        // is the only one that can show.
        lobby.ProfileReply(200, Replies.Profile(access: Replies.Access().TrimEnd('}') + flag + "}"));
        lobby.StartLobby(Account);
        Assert.True(lobby.Pump(() => !lobby.Shown("LoadingOverlay") && lobby.Text("CoinsText") == "100000"));

        Assert.Equal(allowed ? ["Zindra" + mode + "Tile"] : Array.Empty<string>(), games.Modes.Select(m => m.TileName).Where(lobby.Shown).ToArray());
        Assert.Equal(allowed, lobby.Dash._playButton!.Interactable);
        // With the other games denied, the added one is selected by itself when allowed; otherwise
        // nothing is selected, play is disabled and the no-games text appears.
        Assert.Equal(allowed ? mode : GameModes.None, lobby.Dash.SelectedGame);
        Assert.Equal(!allowed, lobby.Shown("NoGamesText"));
    }
}
