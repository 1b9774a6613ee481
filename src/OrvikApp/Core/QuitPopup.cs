/*
 * Asks a yes/no question whose wording and effect both depend on one of four mode flags. The
 * template builds the panel and fills the fields, the creator then sets a flag, and Start turns it
 * into the message. Yes runs the branch for that flag: it loads a scene, quits, or raises a static
 * event that a listener elsewhere carries out. No just closes the dialog.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.UI;

namespace OrvikApp.Core;

/// <summary>
/// The one confirmation dialog: exit a game, close the app, log out, delete the account. The creator
/// sets one mode flag right after creating it, before its first frame.
/// </summary>
public sealed class QuitPopup : DialogPopup
{
    public const string ExitMessage = "Are you sure you want to exit the game?";
    public const string CloseMessage = "Are you sure you want to close the app?";
    public const string LogoutMessage = "Are you sure you want to logout?";
    public const string DeleteAccountMessage = "Are you sure you want to delete this account?";

    public Element? _popupPanel;
    public Button? _yesButton;
    public Button? _noButton;
    public Label? _messageText;

    /// <summary>
    /// Set before Start runs: the message is chosen there once, while the yes button reads the
    /// flags at click time.
    /// </summary>
    public bool IsExit;
    public bool IsClose;
    public bool IsLogout;
    public bool IsDelateAccount;

    /// <summary>The lobby listens while it is enabled.</summary>
    private static readonly WorldLocal<Action?> _logoutConfirmed = new();

    public static event Action? LogoutConfirmed
    {
        add => _logoutConfirmed.Value += value;
        remove => _logoutConfirmed.Value -= value;
    }
    private static readonly WorldLocal<Action?> _deleteAccountConfirmed = new();

    public static event Action? DeleteAccountConfirmed
    {
        add => _deleteAccountConfirmed.Value += value;
        remove => _deleteAccountConfirmed.Value -= value;
    }

    protected override Element? PanelElement => _popupPanel;
    protected override IEnumerable<Button?> ButtonElements => [_yesButton, _noButton];

    protected override void Start()
    {
        // The first flag set wins, in the same order as in OnYes, so text and action agree: with
        // IsClose and IsLogout both true, the close question shows and yes closes. With no flag
        // the label keeps its empty text.
        string? message = IsExit ? ExitMessage : IsClose ? CloseMessage : IsLogout ? LogoutMessage : IsDelateAccount ? DeleteAccountMessage : null;
        if (message is not null && _messageText is not null) _messageText.Text = message;
        base.Start();
    }

    protected override void WireButtons()
    {
        if (_yesButton is not null) _yesButton.Clicked += OnYes;
        if (_noButton is not null) _noButton.Clicked += OnNo;
    }

    private void OnYes()
    {
        // A click that lands while the dialog is already hiding is dropped, so a confirmation is
        // not raised again.
        if (IsHiding) return;
        if (IsExit)
        {
            SceneManager.LoadScene(SceneNames.Dash);
        }
        else if (IsClose && KioskMode.IsOn)
        {
            // In kiosk mode the app stays running, so yes merely dismisses the dialog; this case
            // must stay ahead of the plain IsClose branch.
            Hide();
        }
        else if (IsClose)
        {
            Freeze(_yesButton);
            // Quitting is handed to Punch as its callback, after the buttons are frozen.
            Punch(_yesButton, () => Platform.Current.Quit());
        }
        else if (IsLogout)
        {
            // Without a subscriber this returns before Hide, so the dialog stays open; the delete
            // branch does the same.
            if (_logoutConfirmed.Value is not { } logout) return;
            logout.Invoke();
            Hide();
        }
        else if (IsDelateAccount)
        {
            Log.Info("Delete Account confirmed.");
            if (_deleteAccountConfirmed.Value is not { } deleteAccount) return;
            Log.Info("Calling DelateAccount from DashManager.");
            deleteAccount.Invoke();
            Hide();
        }
    }

    private void OnNo()
    {
        if (IsHiding) return;
        Freeze(_noButton);
        Punch(_noButton, Hide);
    }

    /// <summary>The dialog as a template: builds it under the screen that asks for it.</summary>
    public static PopupTemplate Template(string title = "PLEASE CONFIRM", string yesText = "YES", string noText = "NO") =>
        new("QuitPopup", parent =>
        {
            var (go, canvas) = PopupLook.CreateRoot("QuitPopup", parent);
            var root = canvas.Root;
            var popup = go.AddComponent<QuitPopup>();
            popup._backgroundDimmer = PopupLook.Dimmer(root);
            popup._popupPanel = PopupLook.Panel(root, 880f, 460f);
            PopupLook.Title(popup._popupPanel, title);
            popup._messageText = PopupLook.Message(popup._popupPanel, "");
            var row = PopupLook.ButtonRow(popup._popupPanel);
            popup._yesButton = PopupLook.Button(row, "YesButton", yesText, primary: true);
            popup._noButton = PopupLook.Button(row, "NoButton", noText, primary: false);
            return go;
        });
}
