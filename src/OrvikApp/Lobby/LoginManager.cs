using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.UI;

namespace OrvikApp.Dash;

/// <summary>The login page: checks the account number and password, logs in, and hands over to the lobby.</summary>
public sealed class LoginManager : Behaviour
{
    public const string LoginPath = "api/users/login";
    public const float RefusalToastSeconds = 3f;

    public DashManager? _dashManager;

    private LobbyServices? _services;

    /// <summary>The run's session, sound player and keypad; set before the page is activated.</summary>
    public void Wire(LobbyServices services) => _services = services ?? throw new ArgumentNullException(nameof(services));

    private LobbyServices Services => LobbyServices.Of(_services, "the login page");
    private GS Session => Services.Session;
    private SoundManager Sound => Services.Sound;
    private InputManager Keypad => Services.Keypad;

    public TextField? _accountInput;
    public TextField? _passwordInput;
    public Label? _accountErrorText;
    public Label? _passwordErrorText;
    public Button? _registerButton;
    public Button? _enterButton;
    public Button? _closeButton;
    public GameObject? _registrationPage;
    public Button? _passwordEyeButton;
    public Image? _passwordEyeImage;
    public Texture? _eyeOpenSprite;
    public Texture? _eyeCloseSprite;

    private bool showPassword;
    private readonly SubmitGate _submit = new();
    private bool _sending;
    private int _framesShown;

    // Once per run: the session log tells when a start had its login page on screen (the package bench reads it).
    private static readonly Engine.Hosting.WorldLocal<bool> _onScreenLogged = new();
    private string? _handedOverToken;

    public bool ShowPassword => showPassword;

    /// <summary>
    /// A login is in flight, or its profile call is: a second one now would take a new token and the
    /// server would refuse the first, ending the session the player just opened.
    /// </summary>
    public bool IsBusy => _sending || _dashManager?.IsLoadingProfileFor(_handedOverToken) == true;

    protected override void Start()
    {
        if (_enterButton is not null) _enterButton.Clicked += OnEnterClicked;
        if (_registerButton is not null) _registerButton.Clicked += OnRegisterClicked;
        if (_closeButton is not null) _closeButton.Clicked += OnCloseClicked;
        // A kiosk's players have no way out of the program: the operator screen is the only one.
        if (_closeButton is not null && KioskMode.IsOn) _closeButton.Style.Display = Engine.Ui.Styles.DisplayStyle.None;
        if (_passwordEyeButton is not null) _passwordEyeButton.Clicked += TogglePassword;
        // The main Enter key in either field submits like the keypad's.
        if (_accountInput is not null) _accountInput.Submitted += OnFieldSubmitted;
        if (_passwordInput is not null) _passwordInput.Submitted += OnFieldSubmitted;
        showPassword = false;
        ApplyMask();
        FormFocus.FocusFirst(_accountInput);
    }

    protected override void Update()
    {
        // The second update comes after the first frame that drew the page.
        if (!_onScreenLogged.Value && ++_framesShown == 2)
        {
            _onScreenLogged.Value = true;
            GameLog.Log("Login page on screen");
        }
    }

    protected override void OnEnable()
    {
        Keypad.SubmitPressed += OnEnterClicked;
        FormFocus.Clear(_accountInput, _passwordInput);
        FormFocus.Clear(_accountErrorText, _passwordErrorText);
        FormFocus.FocusFirst(_accountInput);
    }

    protected override void OnDisable()
    {
        if (_services is not null) _services.Keypad.SubmitPressed -= OnEnterClicked;
    }

    public void TogglePassword()
    {
        Sound.PlayClick();
        showPassword = !showPassword;
        ApplyMask();
    }

    private void ApplyMask()
    {
        if (_passwordInput is not null) _passwordInput.IsPassword = !showPassword;
        if (_passwordEyeImage is not null) _passwordEyeImage.Texture = showPassword ? _eyeOpenSprite : _eyeCloseSprite;
    }

    public void OnRegisterClicked()
    {
        Sound.PlayClick();
        gameObject.SetActive(false);
        _registrationPage?.SetActive(true);
    }

    public void OnCloseClicked()
    {
        if (KioskMode.IsOn) return;
        Sound.PlayClick();
        var popup = Session.QuitPopupTemplate?.Instantiate<QuitPopup>(gameObject);
        if (popup is not null) popup.IsClose = true;
    }

    private void OnFieldSubmitted(string _)
    {
        // The field handlers are attached once in Start and stay on while the page is hidden, so
        // the state is checked here.
        if (isActiveAndEnabled) OnEnterClicked();
    }

    public void OnEnterClicked()
    {
        // The keypad's Enter and a field's Enter can arrive in the same frame: one press, one login.
        if (IsBusy || !_submit.TryPass()) return;
        Sound.PlayClick();
        string account = _accountInput?.Value ?? string.Empty;
        string password = _passwordInput?.Value ?? string.Empty;
        var check = LoginFormCheck.Of(account, password);
        if (_accountErrorText is not null) _accountErrorText.Text = check.AccountError;
        if (_passwordErrorText is not null) _passwordErrorText.Text = check.PasswordError;
        if (!check.CanSend) return;
        Log.Info("accno = " + account);
        StartRoutine(_ => LoginAPI(account, password));
    }

    /// <summary>The login request; ends quietly when the page is destroyed before the reply.</summary>
    public async Task LoginAPI(string acnumber, string password)
    {
        var gs = Session;
        if (!gs.IsInternetAvailable())
        {
            gs.InternetAlertPopup?.Instantiate(gameObject);
            return;
        }
        if (IsBusy) return;
        _sending = true;
        try
        {
            await SendLogin(gs, acnumber, password);
        }
        finally
        {
            _sending = false;
        }
    }

    private async Task SendLogin(GS gs, string acnumber, string password)
    {
        _dashManager?.SetLoadingVisible(true);
        string deviceId = Platform.Current.DeviceUniqueIdentifier;
        string platform = TamselPlatform.Current;
        GameLog.Log("Login attempt: acnumber=" + acnumber + " deviceId=" + deviceId + " platform=" + platform);

        var request = BackendRequest.JsonPost(gs.URL + LoginPath, AuthRequestBody.Login(acnumber, password, deviceId, platform));
        var reply = await BackendRequest.SendAsync(this, gs, request, authenticated: false, failureLog: "LOGIN FAILED",
            leave: _dashManager?.LoadingLeaveToken ?? default);
        switch (reply.Outcome)
        {
            case BackendOutcome.Success:
                Log.Info("LOGIN SUCCESS (response withheld: contains access token)");
                Accept(acnumber, reply.Body);
                break;
            case BackendOutcome.Failed when AuthFailure.OffersRetry(reply):
                _dashManager?.SetLoadingVisible(false);
                _dashManager?.ShowTimeoutPopup(() => StartRoutine(_ => LoginAPI(acnumber, password)), AuthFailure.Describe(reply));
                break;
            case BackendOutcome.Failed:
                if (_accountErrorText is not null) _accountErrorText.Text = AuthFailure.Describe(reply);
                _dashManager?.SetLoadingVisible(false);
                break;
            case BackendOutcome.Left:
                break;
            default:
                _dashManager?.SetLoadingVisible(false);
                break;
        }
    }

    private void Accept(string acnumber, string body)
    {
        var gs = Session;
        bool parsed = BackendJson.TryParse<LoginResult>(body, out var result, out _);
        string token = result?.data?.accessToken ?? string.Empty;
        // A refusal carries the server's words; an accepted reply without a session says so instead of
        // repeating a "Login successful" that did not log anybody in.
        string? refusal = !parsed ? AuthFailure.ServerMessage(body) ?? AuthFailure.Unreadable
            : result!.status == 0 && result.statusCode == 200 ? BackendMessage.Extract(body)
            : token.Length == 0 ? AuthFailure.NoSession
            : null;
        if (refusal is not null)
        {
            TerminalToast.Show(refusal, RefusalToastSeconds);
            _dashManager?.SetLoadingVisible(false);
            return;
        }
        Log.Info("acnumber = " + acnumber);
        gs.SetGameAccess(GameAccess.FromJson(body, result!.data!.user?.gameAccess));
        gs.SaveLoginData(acnumber, token);
        gs.ConnectGlobalSocket();
        _handedOverToken = token;
        if (_dashManager is not null) _dashManager.GetProfileAPI(token);
        else Log.Error("[LoginManager] no lobby to show the profile");
    }
}
