using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.UI;

namespace OrvikApp.Dash;

/// <summary>The registration page: creates an account from mobile number, e-mail and password, then logs in.</summary>
public sealed class RegistrationManager : Behaviour
{
    public const string RegisterPath = "api/users/register";
    public const string EmailTakenText = "Email already exists";
    public const string EmailTakenMessage = "Email already exists!";
    public const float FailureToastSeconds = 4f;

    public DashManager? _dashManager;

    private LobbyServices? _services;

    /// <summary>The run's session, sound player and keypad; set before the page is activated.</summary>
    public void Wire(LobbyServices services) => _services = services ?? throw new ArgumentNullException(nameof(services));

    private LobbyServices Services => LobbyServices.Of(_services, "the registration page");
    private GS Session => Services.Session;
    private SoundManager Sound => Services.Sound;
    private InputManager Keypad => Services.Keypad;

    public TextField? _mobileInput;
    public TextField? _emailInput;
    public TextField? _passwordInput;
    public TextField? _confirmPasswordInput;
    public Label? _mobileError;
    public Label? _emailError;
    public Label? _passwordError;
    public Label? _confirmPasswordError;
    public Button? _registerButton;
    public Button? _backButton;
    public Button? _passwordEyeButton;
    public Button? _confirmPasswordEyeButton;
    public Image? _passwordEyeImage;
    public Image? _confirmPasswordEyeImage;
    public Texture? _eyeOpenSprite;
    public Texture? _eyeCloseSprite;

    private bool showPassword;
    private bool showConfirmPassword;
    private readonly SubmitGate _submit = new();
    private bool _sending;
    private string? _handedOverToken;

    public bool ShowPassword => showPassword;
    public bool ShowConfirmPassword => showConfirmPassword;

    /// <summary>A registration, or the profile call that follows it, is in flight.</summary>
    public bool IsBusy => _sending || _dashManager?.IsLoadingProfileFor(_handedOverToken) == true;

    protected override void Start()
    {
        if (_registerButton is not null) _registerButton.Clicked += OnRegisterClicked;
        if (_backButton is not null) _backButton.Clicked += OnBackClicked;
        if (_passwordEyeButton is not null) _passwordEyeButton.Clicked += TogglePassword;
        if (_confirmPasswordEyeButton is not null) _confirmPasswordEyeButton.Clicked += ToggleConfirmPassword;
        foreach (var field in new[] { _mobileInput, _emailInput, _passwordInput, _confirmPasswordInput })
            if (field is not null) field.Submitted += OnFieldSubmitted;
        showPassword = showConfirmPassword = false;
        ApplyMasks();
        FormFocus.FocusFirst(_mobileInput);
    }

    protected override void OnEnable()
    {
        Keypad.SubmitPressed += OnRegisterClicked;
        FormFocus.Clear(_mobileInput, _emailInput, _passwordInput, _confirmPasswordInput);
        FormFocus.Clear(_mobileError, _emailError, _passwordError, _confirmPasswordError);
        FormFocus.FocusFirst(_mobileInput);
    }

    protected override void OnDisable()
    {
        if (_services is not null) _services.Keypad.SubmitPressed -= OnRegisterClicked;
    }

    public void TogglePassword()
    {
        Sound.PlayClick();
        showPassword = !showPassword;
        ApplyMasks();
    }

    public void ToggleConfirmPassword()
    {
        Sound.PlayClick();
        showConfirmPassword = !showConfirmPassword;
        ApplyMasks();
    }

    /// <summary>
    /// Derives both fields and both eye images from the two flags, so it must run after either flag
    /// changes. The open eye goes with readable text.
    /// </summary>
    private void ApplyMasks()
    {
        if (_passwordInput is not null) _passwordInput.IsPassword = !showPassword;
        if (_confirmPasswordInput is not null) _confirmPasswordInput.IsPassword = !showConfirmPassword;
        if (_passwordEyeImage is not null) _passwordEyeImage.Texture = showPassword ? _eyeOpenSprite : _eyeCloseSprite;
        if (_confirmPasswordEyeImage is not null) _confirmPasswordEyeImage.Texture = showConfirmPassword ? _eyeOpenSprite : _eyeCloseSprite;
    }

    public void OnBackClicked()
    {
        Sound.PlayClick();
        Log.Info("Back clicked!");
        _dashManager?.SetLoginPageVisible(true);
        gameObject.SetActive(false);
    }

    private void OnFieldSubmitted(string _)
    {
        // The field handlers stay attached while the page is hidden, so a submit arriving then is
        // dropped here.
        if (isActiveAndEnabled) OnRegisterClicked();
    }

    public void OnRegisterClicked()
    {
        if (IsBusy || !_submit.TryPass()) return;
        Sound.PlayClick();
        var check = RegistrationFormCheck.Of(_mobileInput?.Value, _emailInput?.Value, _passwordInput?.Value, _confirmPasswordInput?.Value);
        if (_mobileError is not null) _mobileError.Text = check.MobileError;
        if (_emailError is not null) _emailError.Text = check.EmailError;
        if (_passwordError is not null) _passwordError.Text = check.PasswordError;
        if (_confirmPasswordError is not null) _confirmPasswordError.Text = check.ConfirmPasswordError;
        if (!check.CanSend) return;
        string password = _passwordInput?.Value ?? string.Empty;
        StartRoutine(_ => RegisterAPI(check.Mobile, check.Email, password));
    }

    /// <summary>The registration request; ends quietly when the page is destroyed before the reply.</summary>
    public async Task RegisterAPI(string mobile, string email, string password)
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
            await SendRegistration(gs, mobile, email, password);
        }
        finally
        {
            _sending = false;
        }
    }

    private async Task SendRegistration(GS gs, string mobile, string email, string password)
    {
        _dashManager?.SetLoadingVisible(true);
        string body = AuthRequestBody.Registration(mobile, email, password, Platform.Current.DeviceUniqueIdentifier);
        var request = BackendRequest.JsonPost(gs.URL + RegisterPath, body);
        var reply = await BackendRequest.SendAsync(this, gs, request, authenticated: false, failureLog: "Registration failed",
            leave: _dashManager?.LoadingLeaveToken ?? default);
        if (reply.Outcome == BackendOutcome.Left) return;
        if (reply.Outcome == BackendOutcome.Failed && AuthFailure.OffersRetry(reply))
        {
            _dashManager?.SetLoadingVisible(false);
            _dashManager?.ShowTimeoutPopup(() => StartRoutine(_ => RegisterAPI(mobile, email, password)), AuthFailure.Describe(reply));
            return;
        }
        if (reply.Outcome == BackendOutcome.Success)
        {
            Log.Info("Registration Success (response withheld: contains access token)");
            BackendJson.TryParse<LoginResult>(reply.Body, out var result, out _);
            string token = result?.data?.accessToken ?? string.Empty;
            if (token.Length == 0)
            {
                TerminalToast.Show(AuthFailure.RegisteredNoSession, FailureToastSeconds);
                _dashManager?.SetLoadingVisible(false);
                return;
            }
            gs.SaveLoginData(email, token);
            gs.ConnectGlobalSocket();
            _handedOverToken = token;
            if (_dashManager is not null) _dashManager.GetProfileAPI(token);
            return;
        }
        if (reply.Outcome == BackendOutcome.Failed) ShowFailure(reply);
        _dashManager?.SetLoadingVisible(false);
    }

    // A taken e-mail or mobile number goes under its field; anything else is a toast, so no failure is silent.
    private void ShowFailure(BackendReply reply)
    {
        string body = reply.Body;
        if (body.Contains(EmailTakenText, StringComparison.Ordinal) && _emailError is not null)
            _emailError.Text = EmailTakenMessage;
        else if (body.Contains(AuthFailure.MobileTakenText, StringComparison.Ordinal) && _mobileError is not null)
            _mobileError.Text = AuthFailure.MobileTakenMessage;
        else
            TerminalToast.Show(AuthFailure.Describe(reply), FailureToastSeconds);
    }
}
