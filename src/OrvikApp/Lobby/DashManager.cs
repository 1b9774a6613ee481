using Engine.Hosting;
using System.Globalization;
using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.Scenes;
using OrvikApp.UI;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Dash;

/// <summary>
/// The lobby: account number and coins, the tiles of the games the account may play, PLAY with the
/// chosen mode's routing, logout, account deletion and the profile refresh.
/// </summary>
public sealed partial class DashManager : Behaviour
{
    public const string SelectedTileClass = "tile--selected";
    public const string TimeoutMessage = "Request Timed Out!\nPlease check your internet and try again.";
    public const string NotAvailableToast = "This game is not available for your account.";
    public const float NotAvailableToastSeconds = 2.5f;
    public const string DeleteAccountPath = "api/users/me";

    // In tile order, as the scene added them.
    private readonly List<(int Mode, Button? Tile, Element? Checkmark)> _tiles = new(5);
    public Label? _loggedIDText;
    public Label? _coinsText;

    /// <summary>Shown in place of the tiles when the account may play nothing; may be absent.</summary>
    public Element? _noGamesText;
    public Button? _logoutButton;
    public Button? _delateAccountButton;
    public Button? _playButton;
    public GameObject? _loaddingPage;
    public GameObject? _loginPage;
    public GameObject? _registrationPage;
    public GameModeConfig? _gameModeConfig;

    private LobbyServices? _services;

    /// <summary>The games the tiles route to.</summary>
    public IGameModeCatalog? Catalog { get; private set; }

    /// <summary>Logins under this e-mail show <see cref="_placeholderAccount"/>; empty for none.</summary>
    public string _demoEmail = "";
    public string _placeholderAccount = "";
    public float _typeMinSpeed = 0.03f;
    public float _typeMaxSpeed = 0.25f;
    public Random _random = new();

    private static readonly WorldLocal<DashManager?> _instanceSlot = new();

    public static DashManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    // The profile shown last, kept across scene loads for the whole run.
    private static readonly WorldLocal<string?> _shownAccountId = new();
    private static readonly WorldLocal<string?> _shownCoins = new();
    /// <summary>
    /// The token the remembered profile was loaded with; HasShownProfile compares it with the
    /// session's token, so a profile from an earlier login does not count as shown.
    /// </summary>
    private static readonly WorldLocal<string?> _shownToken = new();

    /// <summary>The mode PLAY last started (-1 before any); game scenes that serve several modes read it.</summary>
    private static readonly WorldLocal<int> _playedMode = new(() => GameModes.None);

    public static int PlayedMode
    {
        get => _playedMode.Value;
        private set => _playedMode.Value = value;
    }

    private int selectedGame = GameModes.None;
    private readonly TileRow _tileRow = new();
    private CancellationTokenSource? _typeWriter;
    private readonly List<string> _profileCallTokens = new(2);

    public int SelectedGame => selectedGame;
    public bool HasCapturedTileLayout => _tileRow.IsCaptured;
    public float TileRowCenterX => _tileRow.CenterX;
    public float TileSpacingX => _tileRow.SpacingX;

    public static string? ShownAccountId => _shownAccountId.Value;
    public static string? ShownCoins => _shownCoins.Value;

    /// <summary>A profile for the current token is already on screen (a return from a game).</summary>
    public bool HasShownProfile =>
        _shownAccountId.Value is not null && _shownToken.Value is not null &&
        string.Equals(_shownToken.Value, Session.LoginData.token, StringComparison.Ordinal);

    private GS Session => LobbyServices.Of(_services, "the lobby").Session;

    private SoundManager Sound => LobbyServices.Of(_services, "the lobby").Sound;

    /// <summary>The run's services and the games the tiles offer; set before the lobby is activated.</summary>
    public void Wire(LobbyServices services, IGameModeCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(catalog);
        _services = services;
        Catalog = catalog;
    }

    public static void ForgetShownProfile()
    {
        _shownAccountId.Value = null;
        _shownCoins.Value = null;
        _shownToken.Value = null;
    }

    protected override void Awake()
    {
        instance = this;
        if (!string.IsNullOrEmpty(Session.SavedLoginJson))
        {
            _loginPage?.SetActive(false);
            _registrationPage?.SetActive(false);
            if (HasShownProfile)
            {
                if (_loggedIDText is not null) _loggedIDText.Text = _shownAccountId.Value!;
                if (_coinsText is not null) _coinsText.Text = _shownCoins.Value ?? string.Empty;
            }
        }
    }

    protected override void OnEnable()
    {
        QuitPopup.LogoutConfirmed += LogOut;
        QuitPopup.DeleteAccountConfirmed += DelateAccount;
    }

    protected override void OnDisable()
    {
        // These events belong to the QuitPopup type, not to one popup, so a handler left on them
        // would keep this lobby referenced and run it after it was turned off.
        QuitPopup.LogoutConfirmed -= LogOut;
        QuitPopup.DeleteAccountConfirmed -= DelateAccount;
    }

    protected override void OnDestroy()
    {
        _typeWriter?.Cancel();
        UnwireLoading();
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        FollowOrientation();
        foreach (var (mode, tile, _) in _tiles)
        {
            int chosen = mode;
            Wire(tile, () => ClickSelect(chosen));
        }
        Wire(_playButton, OnPlayButtonClicked);
        Wire(_logoutButton, OnLogoutClicked);
        Wire(_delateAccountButton, OnDelateAccountClicked);

        selectedGame = GameModes.Quendal;
        ShowSelection();

        var gs = Session;
        if (string.IsNullOrEmpty(gs.SavedLoginJson))
        {
            SetLoginPageVisible(true);
            return;
        }
        gs.ConnectGlobalSocket();
        if (HasShownProfile) ApplyGameAccess(gs.GameAccess);
        GetProfileAPI(gs.LoginData.token);
    }

    /// <summary>
    /// Adds to the handlers already there, so wiring the same button twice would run its action
    /// twice for one click.
    /// </summary>
    private static void Wire(Button? button, Action handler)
    {
        if (button is not null) button.Clicked += handler;
    }

    public void SetLoadingVisible(bool visible) => ShowLoadingOverlay(visible);

    public void SetLoginPageVisible(bool visible) => _loginPage?.SetActive(visible);

    /// <summary>Scene setting: the tile (and its checkmark) that selects <paramref name="mode"/>; tiles are added in tile order.</summary>
    public void AddTile(int mode, Button? tile, Element? checkmark)
    {
        // Keeps one entry per mode. Adding a mode again also moves it to the end of the tile
        // order, which decides placement and the fallback selection.
        _tiles.RemoveAll(t => t.Mode == mode);
        _tiles.Add((mode, tile, checkmark));
    }

    private void ClickSelect(int mode)
    {
        Sound.PlayClick();
        SelectGame(mode);
    }

    /// <summary>
    /// Accepts any number without checking the access; OnPlayButtonClicked makes that check before
    /// a scene is loaded.
    /// </summary>
    public void SelectGame(int mode)
    {
        selectedGame = mode;
        ShowSelection();
        Log.Info($"Game {mode} selected");
    }

    private void ShowSelection()
    {
        foreach (var (mode, tile, checkmark) in _tiles)
        {
            // With None selected, no tile for a mode of 0 or higher matches, so marks from an
            // earlier selection are taken off here too.
            bool on = mode == selectedGame;
            if (checkmark is not null) checkmark.Style.Display = on ? DisplayStyle.Flex : DisplayStyle.None;
            tile?.EnableClass(SelectedTileClass, on);
        }
    }

    /// <summary>
    /// Null means either that the mode has no entry or that its entry was added without a button.
    /// </summary>
    public Button? TileFor(int mode)
    {
        foreach (var t in _tiles)
            if (t.Mode == mode) return t.Tile;
        return null;
    }

    /// <summary>Shows only the allowed tiles, centred on the designed row, and keeps a playable selection.</summary>
    public void ApplyGameAccess(GameAccess? access)
    {
        if (access is null) return;
        // Must come before PlaceTiles, which writes the same X positions that the capture reads.
        CaptureTileRow();
        var shown = new List<Button>(5);
        foreach (var (mode, tile, _) in _tiles)
        {
            if (tile is null) continue;
            bool allowed = IsPlayable(access, mode);
            tile.Style.Display = allowed ? DisplayStyle.Flex : DisplayStyle.None;
            if (allowed) shown.Add(tile);
        }
        PlaceTiles(shown);
        if (_noGamesText is not null) _noGamesText.Style.Display = shown.Count == 0 ? DisplayStyle.Flex : DisplayStyle.None;

        if (shown.Count > 0)
        {
            if (_playButton is not null) _playButton.Interactable = true;
            // "None selected" counts as not allowed, or PLAY would stay without a game.
            if (selectedGame < 0 || !IsPlayable(access, selectedGame))
            {
                // Example: with entries for modes 0, 1 and 2 and only 2 allowed, Start's choice of
                // 0 is not playable, so mode 2 is selected and its tile stands alone in the
                // centre.
                int first = FirstAllowed(access);
                if (first != GameModes.None) SelectGame(first);
            }
        }
        else
        {
            Log.Warning("No games are enabled for this account.");
            if (_playButton is not null) _playButton.Interactable = false;
            // Clears the choice as well as disabling the button, so a direct call to
            // OnPlayButtonClicked stops at its None check.
            selectedGame = GameModes.None;
            ShowSelection();
        }
    }

    // The catalog says which flags a mode needs; a number it does not have is asked of the access list.
    private bool IsPlayable(GameAccess access, int mode) =>
        Catalog?.FindMode(new GameMode(mode)) is { } entry ? entry.IsAllowed(access) : access.IsAllowed(mode);

    // The first tile, in tile order, the account may play; None when it may play none.
    private int FirstAllowed(GameAccess access)
    {
        // Goes through the entries, not the buttons on screen, so an allowed mode whose button is
        // null can be returned as well.
        foreach (var (mode, _, _) in _tiles)
            if (IsPlayable(access, mode)) return mode;
        return GameModes.None;
    }

    private void CaptureTileRow()
    {
        if (_tileRow.IsCaptured) return;
        var designed = new List<float>(5);
        foreach (var (_, tile, _) in _tiles)
            if (tile is not null) designed.Add(TilePlacement.GetX(tile));
        _tileRow.Capture(designed);
    }

    public void OnPlayButtonClicked()
    {
        Sound.PlayClick();
        if (selectedGame == GameModes.None)
        {
            Log.Warning("No game selected! Please select a game first.");
            return;
        }
        var gs = Session;
        var route = Catalog?.FindMode(new GameMode(selectedGame))?.Route;
        if (route is not null && IsPlayable(gs.GameAccess, selectedGame))
        {
            ApplyGameModeRouting(selectedGame);
            PlayedMode = selectedGame;
            Log.Info(route.LogLine);
            SceneManager.LoadSceneAsync(route.Scene);
            return;
        }
        Log.Warning($"Game {selectedGame} is not enabled for this account.");
        TerminalToast.Show(NotAvailableToast, NotAvailableToastSeconds);
    }

    public void ApplyGameModeRouting(int mode)
    {
        var gs = Session;
        var (urlEndPoint, eventStartPoint) = Catalog?.RoutingFor(mode, _gameModeConfig) ?? ("", "");
        gs.EventStartPoint = eventStartPoint;
        gs.URLEndPoint = urlEndPoint;
    }

    public void OnLogoutClicked()
    {
        Sound.PlayClick();
        var popup = Session.QuitPopupTemplate?.Instantiate<QuitPopup>(PopupParent);
        if (popup is not null) popup.IsLogout = true;
    }

    public void OnDelateAccountClicked()
    {
        Sound.PlayClick();
        var popup = Session.QuitPopupTemplate?.Instantiate<QuitPopup>(PopupParent);
        if (popup is not null) popup.IsDelateAccount = true;
    }

    /// <summary>The lobby scene's root: popups stay visible even while the lobby panel is hidden.</summary>
    private GameObject PopupParent => gameObject.parent ?? gameObject;

    public void LogOut()
    {
        Log.Info("LOGGED OUT");
        var gs = Session;
        gs.DisconnectGlobalSocket();
        gs.ClearLoginData();
        ForgetShownProfile();
        SetLoginPageVisible(true);
    }

    private void ShowTimeoutPopup() => ShowTimeoutPopup(() => GetProfileAPI(Session.LoginData.token ?? string.Empty));

    /// <summary>The time-out popup, saying <paramref name="message"/> (the time-out text when null); RETRY runs <paramref name="retry"/>.</summary>
    public void ShowTimeoutPopup(Action retry, string? message = null)
    {
        var popup = Session.TimeoutPopupTemplate?.Instantiate<TimeoutPopup>(PopupParent);
        if (popup is null) return;
        popup.SetMessage(message ?? TimeoutMessage);
        popup.OnRetry = retry;
    }

    private void TypeCoins(string coins)
    {
        _typeWriter?.Cancel();
        if (_coinsText is null) return;
        var label = _coinsText;
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _typeWriter = cts;
        StartRoutine(async _ =>
        {
            try
            {
                await TypeWriter.Run(t => label.Text = t, coins, _typeMinSpeed, _typeMaxSpeed, _random, cts.Token);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                // A newer balance took over the label.
            }
        });
    }

    /// <summary>
    /// Culture-independent digits, 12500 giving "12500", because ShowProfile compares this text
    /// character by character with the one shown last.
    /// </summary>
    private static string CoinsText(long coins) => coins.ToString(CultureInfo.InvariantCulture);
}
