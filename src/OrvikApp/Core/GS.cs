using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Threading;
using Engine.Timing;
using OrvikApp.UI;

namespace OrvikApp.Core;

/// <summary>
/// The session: backend address, the chosen mode's routing, the stored login, game access and the
/// one way a session is ended from outside. Lives for the whole run.
/// </summary>
public sealed partial class GS : Behaviour
{
    public const float SessionValidationCooldown = 30f;

    // Scene settings, set by the scene builder right after the component is added.
    public string _url = "";
    public PopupTemplate? _internetAlertPopup;
    public PopupTemplate? _timeoutPopupTemplate;
    public PopupTemplate? _forceLogoutPopupTemplate;
    public PopupTemplate? _quitPopup;

    /// <summary>Silences every sound when a session is forced out; nothing to silence when not set.</summary>
    public Action? _stopAllSounds;

    private string? _urlEndPoint;
    private string? _eventStartPoint;
    private string _savedLoginJson = "";
    private LoginData _loginData = new();

    private static readonly WorldLocal<GS?> _instanceSlot = new();

    public static GS? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    /// <summary>
    /// Set to null before the old client's disconnect has finished, so IsGlobalSocketConnected
    /// turns false at once while the release still runs in the background.
    /// </summary>
    private ISocketClient? _globalSocket;

    /// <summary>Work posted by socket callbacks; drained at the start of each of this object's frames.</summary>
    public readonly MainThreadQueue mainThreadActions = new();

    private bool isForceLogoutInProgress;
    private bool hasExecutedForceLogout;
    private bool isValidatingSession;
    private double lastSessionValidationTime = -999;
    // Far in the past, so a single press right after start is not taken for a double press.
    private double lastBackPressTime = double.NegativeInfinity;
    /// <summary>
    /// In seconds, compared with differences of Time.time.
    /// </summary>
    private float doublePressDelay = 0.4f;
    /// <summary>
    /// -1 means unknown, so 0 remains a real balance. The amount counts only together with the
    /// token stored beside it.
    /// </summary>
    private long _knownCoins = -1;
    private string? _knownCoinsToken;

    public string URL => _url;
    public PopupTemplate? InternetAlertPopup => _internetAlertPopup;
    public PopupTemplate? TimeoutPopupTemplate => _timeoutPopupTemplate;
    public PopupTemplate? QuitPopupTemplate => _quitPopup;
    public PopupTemplate? ForceLogoutPopupTemplate => _forceLogoutPopupTemplate;

    public string? URLEndPoint { get => _urlEndPoint; set => _urlEndPoint = value; }
    public string? EventStartPoint { get => _eventStartPoint; set => _eventStartPoint = value; }
    public string SavedLoginJson => _savedLoginJson;
    public LoginData LoginData => _loginData;
    public GameAccess GameAccess { get; set; } = GameAccess.AllowAll();

    public bool IsForceLogoutInProgress => isForceLogoutInProgress;
    public bool HasExecutedForceLogout => hasExecutedForceLogout;
    public bool IsValidatingSession => isValidatingSession;
    public bool IsGlobalSocketConnected => _globalSocket?.IsConnected == true;

    /// <summary>Sets the scene settings in one call (what a scene file would hold).</summary>
    public GS Configure(string url, PopupTemplate? internetAlertPopup = null, PopupTemplate? timeoutPopup = null,
        PopupTemplate? forceLogoutPopup = null, PopupTemplate? quitPopup = null)
    {
        _url = url ?? "";
        _internetAlertPopup = internetAlertPopup;
        _timeoutPopupTemplate = timeoutPopup;
        _forceLogoutPopupTemplate = forceLogoutPopup;
        _quitPopup = quitPopup;
        return this;
    }

    protected override void Awake()
    {
        // A second copy, such as one from a scene loaded again, removes itself before it loads a
        // login; a holder already destroyed is simply replaced.
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Objects.Destroy(gameObject);
            return;
        }
        instance = this;
        Objects.DontDestroyOnLoad(gameObject);
        LoadLoginData();
        Log.Info("PERSISTENT PATH = " + Platform.Current.PersistentDataPath);
    }

    protected override void Start()
    {
        Platform.Current.ScreenNeverSleeps = true;
        Platform.Current.RunInBackground = true;
    }

    protected override void Update()
    {
        // Drained first, so a forced logout posted by the socket is handled before this frame's
        // session check and key presses.
        mainThreadActions.Drain();
        ValidateSession();
        HandleBackKey();
        if (SceneManager.ActiveSceneName != SceneNames.Orvik && Input.GetKeyDown(Key.F11))
            ToggleWindowsFullscreenMode();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ValidateSession();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) ValidateSession();
    }

    /// <summary>
    /// OnDestroy may release again afterwards; that is harmless, because the first call leaves the
    /// field null and a null client is ignored.
    /// </summary>
    protected override void OnApplicationQuit() => DisconnectGlobalSocket();

    protected override void OnDestroy()
    {
        // A duplicate rejected in Awake ends here too, and without this check it would clear the
        // slot that belongs to the surviving instance.
        if (instance != this) return;
        DisconnectGlobalSocket();
        instance = null;
    }

    public void SetGameAccess(GameAccess? access)
    {
        // Null opens every game rather than none.
        GameAccess = access ?? GameAccess.AllowAll();
        Log.Info("[GS] gameAccess => " + GameAccess);
    }

    public long KnownCoins => KnownCoinsFor(_loginData.token, _knownCoinsToken, _knownCoins);

    /// <summary>
    /// Remembered coins 500 under token "A" give 500 while "A" is current, but -1 once the token is
    /// "B" or missing.
    /// </summary>
    public static long KnownCoinsFor(string? currentToken, string? rememberedToken, long rememberedCoins)
    {
        if (string.IsNullOrEmpty(currentToken)) return -1;
        return string.Equals(currentToken, rememberedToken, StringComparison.Ordinal) && rememberedCoins >= 0
            ? rememberedCoins
            : -1;
    }

    public void RememberCoins(long coins)
    {
        _knownCoins = coins;
        // Storing the token with the amount makes the balance unknown after a change of account,
        // with no explicit reset.
        _knownCoinsToken = _loginData.token;
    }

    /// <summary>The run's first splash took its second (counted from the program's start); later ones fill a full second.</summary>
    internal bool SplashSecondUsed { get; set; }

    /// <summary>
    /// Tells only that some network is reachable, not that the backend answers.
    /// </summary>
    public bool IsInternetAvailable() => Platform.Current.InternetReachability != NetworkReachability.NotReachable;

    public void ToggleWindowsFullscreenMode() => Platform.Current.FullScreen = !Platform.Current.FullScreen;

    private void HandleBackKey()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // Presses at 10.0 s and 10.3 s move the app to the background; with the second at 10.6 s,
        // that press only starts a new wait.
        if (doublePressDelay > Time.time - lastBackPressTime)
            Platform.Current.MoveToBackground();
        else
            lastBackPressTime = Time.time;
    }
}
