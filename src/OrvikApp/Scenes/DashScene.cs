using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Dash;
using OrvikApp.UI;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Scenes;

/// <summary>
/// The lobby scene: the lobby panel with its tiles, the login and registration pages over it, the
/// loading overlay and the toast on top, all on one layer so Tab moves only through the page shown.
/// </summary>
public static class DashScene
{
    public static void Build(TerminalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var settings = context.Settings;
        var games = context.Catalog;
        var assets = SceneUi.Assets();
        // The wheel's pictures are drawn into the cache (if no run did) once the splash is over, so they
        // do not hold up its first frame; the lobby keeps none of them: the wheel reads them when built.
        global::Orvik.UI.OrvikArt.PrepareCache();
        // A logged-in lobby may open the symbol game; its pictures are drawn meanwhile, not while a
        // login page or the splash is still coming up.
        if (context.Session.LoginData.token is { Length: > 0 })
            global::Tamsel.UI.TamselArt.PrepareCache();
        var (root, canvas) = SceneUi.Canvas("Dash");
        var lobbyUi = SceneUi.LoadDocument("UI/Lobby.xml", assets);
        var loginUi = SceneUi.LoadDocument("UI/Login.xml", assets);
        var registrationUi = SceneUi.LoadDocument("UI/Registration.xml", assets);
        var loadingUi = SceneUi.LoadDocument("UI/Loading.xml", assets);
        foreach (var e in new[] { lobbyUi, loginUi, registrationUi, loadingUi })
            canvas.Root.Add(e);

        var lobbyPage = SceneUi.Page("LobbyPanel", root, lobbyUi, active: true);
        var loginPage = SceneUi.Page("LoginPage", root, loginUi, active: true);
        var registrationPage = SceneUi.Page("RegistrationPage", root, registrationUi, active: false);
        var loadingPage = SceneUi.Page("LoadingPage", root, loadingUi, active: false);

        root.AddComponent<LobbyArtRelease>();
        var dash = lobbyPage.AddComponent<DashManager>();
        var services = new LobbyServices(context.Session, context.Sound, context.Keypad);
        dash.Wire(services, games);
        AddTiles(dash, lobbyUi, assets, games);
        dash._loggedIDText = SceneUi.Find<Label>(lobbyUi, "LoggedIDText");
        dash._coinsText = SceneUi.Find<Label>(lobbyUi, "CoinsText");
        dash._noGamesText = lobbyUi.Q("NoGamesText");
        dash._logoutButton = SceneUi.Find<Button>(lobbyUi, "LogoutButton");
        dash._delateAccountButton = SceneUi.Find<Button>(lobbyUi, "DeleteAccountButton");
        dash._playButton = SceneUi.Find<Button>(lobbyUi, "PlayButton");
        dash._loaddingPage = loadingPage;
        dash._loginPage = loginPage;
        dash._registrationPage = registrationPage;
        dash._gameModeConfig = context.ModeConfig;
        dash._demoEmail = settings.DemoEmail ?? string.Empty;
        dash._placeholderAccount = settings.PlaceholderAccount ?? string.Empty;

        var eyeOpen = LobbyArtwork.Get(LobbyArtwork.EyeOpen);
        var eyeClosed = LobbyArtwork.Get(LobbyArtwork.EyeClosed);

        var login = loginPage.AddComponent<LoginManager>();
        login.Wire(services);
        login._dashManager = dash;
        login._accountInput = SceneUi.Find<TextField>(loginUi, "AccountInput");
        login._passwordInput = SceneUi.Find<TextField>(loginUi, "PasswordInput");
        login._accountErrorText = SceneUi.Find<Label>(loginUi, "AccountErrorText");
        login._passwordErrorText = SceneUi.Find<Label>(loginUi, "PasswordErrorText");
        login._registerButton = SceneUi.Find<Button>(loginUi, "RegisterButton");
        login._enterButton = SceneUi.Find<Button>(loginUi, "EnterButton");
        login._closeButton = SceneUi.Find<Button>(loginUi, "CloseButton");
        // The symbol game's demo needs neither an account nor a server.
        if (SceneUi.Find<Button>(loginUi, "DemoButton") is { } demoButton)
            demoButton.Clicked += TamselScene.OpenDemo;
        login._registrationPage = registrationPage;
        login._passwordEyeButton = SceneUi.Find<Button>(loginUi, "PasswordEyeButton");
        login._passwordEyeImage = SceneUi.Find<Image>(loginUi, "PasswordEyeImage");
        login._eyeOpenSprite = eyeOpen;
        login._eyeCloseSprite = eyeClosed;

        var registration = registrationPage.AddComponent<RegistrationManager>();
        registration.Wire(services);
        registration._dashManager = dash;
        registration._mobileInput = SceneUi.Find<TextField>(registrationUi, "MobileInput");
        registration._emailInput = SceneUi.Find<TextField>(registrationUi, "EmailInput");
        registration._passwordInput = SceneUi.Find<TextField>(registrationUi, "RegPasswordInput");
        registration._confirmPasswordInput = SceneUi.Find<TextField>(registrationUi, "ConfirmPasswordInput");
        registration._mobileError = SceneUi.Find<Label>(registrationUi, "MobileError");
        registration._emailError = SceneUi.Find<Label>(registrationUi, "EmailError");
        registration._passwordError = SceneUi.Find<Label>(registrationUi, "PasswordError");
        registration._confirmPasswordError = SceneUi.Find<Label>(registrationUi, "ConfirmPasswordError");
        registration._registerButton = SceneUi.Find<Button>(registrationUi, "RegisterSubmitButton");
        registration._backButton = SceneUi.Find<Button>(registrationUi, "BackButton");
        registration._passwordEyeButton = SceneUi.Find<Button>(registrationUi, "RegPasswordEyeButton");
        registration._confirmPasswordEyeButton = SceneUi.Find<Button>(registrationUi, "ConfirmPasswordEyeButton");
        registration._passwordEyeImage = SceneUi.Find<Image>(registrationUi, "RegPasswordEyeImage");
        registration._confirmPasswordEyeImage = SceneUi.Find<Image>(registrationUi, "ConfirmPasswordEyeImage");
        registration._eyeOpenSprite = eyeOpen;
        registration._eyeCloseSprite = eyeClosed;

        var loading = loadingPage.AddComponent<LoadingManager>();
        loading._loadingText = SceneUi.Find<Label>(loadingUi, "LoadingText");
        loading._closeButton = SceneUi.Find<Button>(loadingUi, "LoadingCloseButton");
        dash._loadingManager = loading;

        root.SetActive(true);
    }

    // One tile per catalog mode in tile order, laid out on the designed row; the lobby then shows the
    // ones the account may play.
    private static void AddTiles(DashManager dash, Element lobbyUi, Engine.Ui.UiAssets assets, GameCatalog games)
    {
        var row = SceneUi.Find<Element>(lobbyUi, "TileRow");
        var modes = games.Modes;
        for (int i = 0; i < modes.Count; i++)
        {
            var tile = row is null ? null : LobbyTile.Create(assets, modes[i]);
            if (tile is not null)
            {
                TilePlacement.SetX(tile, DashManager.LandscapeX(i, modes.Count));
                row!.Add(tile);
            }
            dash.AddTile(modes[i].Mode.Number, tile, tile?.Q(modes[i].CheckmarkName));
        }
    }
}
