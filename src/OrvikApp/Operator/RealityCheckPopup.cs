/*
 * Builds a two-button dialog that tells the player how long the session has run and how it stands.
 * Message only formats the text and Show takes it ready-made, so a caller joins the two. Show
 * creates the canvas and fills the element fields, which the overrides and click handlers then
 * read. Both buttons hide the popup, and LEAVE can also change the scene.
 */
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.UI;

namespace OrvikApp.Operator;

/// <summary>The reality check: how long this session has played and what it won or lost; CONTINUE or LEAVE to the lobby.</summary>
public sealed class RealityCheckPopup : DialogPopup
{
    public const string Title = "REALITY CHECK";

    public Element? _popupPanel;
    public Label? _messageText;
    public Button? _continueButton;
    public Button? _leaveButton;

    protected override Element? PanelElement => _popupPanel;
    protected override IEnumerable<Button?> ButtonElements => [_continueButton, _leaveButton];

    public string Text => _messageText?.Text ?? "";

    protected override void WireButtons()
    {
        if (_continueButton is not null) _continueButton.Clicked += OnContinue;
        if (_leaveButton is not null) _leaveButton.Clicked += OnLeave;
    }

    private void OnContinue()
    {
        // A click that arrives while the popup is already hiding is ignored.
        if (IsHiding) return;
        Freeze(_continueButton);
        // Hide is handed to Punch as a callback here, whereas OnLeave calls it directly before the
        // scene check.
        Punch(_continueButton, Hide);
    }

    private void OnLeave()
    {
        if (IsHiding) return;
        Freeze(_leaveButton);
        Hide();
        // When the lobby is already the active scene it is not loaded again; hiding is enough.
        if (SceneManager.ActiveSceneName != SceneNames.Dash) SceneManager.LoadScene(SceneNames.Dash);
    }

    /// <summary>"You have played for 1 h 05 min." and the session's net result, when the balance is known.</summary>
    public static string Message(TimeSpan played, long? net)
    {
        // Total hours are used so that a day does not wrap: 25 h 5 min gives "25 h 05 min". Under
        // an hour, partial minutes are dropped but at least 1 is shown, so 20 seconds reads "1
        // min".
        string time = played.TotalHours >= 1
            ? $"{(int)played.TotalHours} h {played.Minutes:00} min"
            : $"{Math.Max(1, (int)played.TotalMinutes)} min";
        // Null means unknown and stays distinct from 0, which is even. A loss is negated because
        // the wording carries the sign: -1500 reads "1,500 coins down".
        string result = net switch
        {
            null => "This session's result is not known yet.",
            > 0 => "This session you are " + Coins(net.Value) + " coins up.",
            < 0 => "This session you are " + Coins(-net.Value) + " coins down.",
            _ => "This session you are even.",
        };
        return "You have played for " + time + ".\n" + result;
    }

    private static string Coins(long n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    public static RealityCheckPopup Show(GameObject parent, string message)
    {
        // The added 50 sorts this popup above anything at the plain dialog order.
        var (go, canvas) = PopupLook.CreateRoot("RealityCheckPopup", parent, PopupLook.DialogSortingOrder + 50);
        var root = canvas.Root;
        var popup = go.AddComponent<RealityCheckPopup>();
        popup._backgroundDimmer = PopupLook.Dimmer(root);
        popup._popupPanel = PopupLook.Panel(root, 960f, 500f);
        PopupLook.Title(popup._popupPanel, Title);
        popup._messageText = PopupLook.Message(popup._popupPanel, message);
        var row = PopupLook.ButtonRow(popup._popupPanel);
        popup._continueButton = PopupLook.Button(row, "ContinueButton", "CONTINUE", primary: true);
        popup._leaveButton = PopupLook.Button(row, "LeaveButton", "LEAVE", primary: false);
        return popup;
    }
}
