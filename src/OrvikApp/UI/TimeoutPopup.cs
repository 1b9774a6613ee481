/*
 * Shows a failure message with a single retry button. Template builds the elements and fills in
 * the default text, which SetMessage can replace; the creator sets OnRetry, and a click runs it
 * and then hides the dialog.
 */
using Engine.Ui;

namespace OrvikApp.UI;

/// <summary>Tells the player that a request failed, with a retry.</summary>
public sealed class TimeoutPopup : DialogPopup
{
    public Element? _panel;
    public Button? _retryButton;
    public Label? _messageText;

    /// <summary>What Retry does; may be null.</summary>
    public Action? OnRetry;

    protected override Element? PanelElement => _panel;
    protected override IEnumerable<Button?> ButtonElements => [_retryButton];
    protected override bool ButtonsAfterPause => true;

    public void SetMessage(string text)
    {
        // Null text is shown as empty, and without a label the call does nothing.
        if (_messageText is not null) _messageText.Text = text ?? "";
    }

    protected override void WireButtons()
    {
        if (_retryButton is not null) _retryButton.Clicked += OnRetryClicked;
    }

    private void OnRetryClicked()
    {
        // Clicks during hiding are ignored, so the retry isn't started again by a dialog that is
        // on its way out.
        if (IsHiding) return;
        Punch(_retryButton);
        // The callback runs before Hide, so the popup is still present during it; a null callback
        // just closes the dialog.
        OnRetry?.Invoke();
        Hide();
    }

    public static PopupTemplate Template(string title = "CONNECTION PROBLEM", string message = "Request Timed Out!\nPlease check your internet and try again.", string retryText = "RETRY") =>
        new("TimeoutPopup", parent =>
        {
            var (go, canvas) = PopupLook.CreateRoot("TimeoutPopup", parent);
            var root = canvas.Root;
            var popup = go.AddComponent<TimeoutPopup>();
            popup._backgroundDimmer = PopupLook.Dimmer(root);
            popup._panel = PopupLook.Panel(root, 880f, 460f);
            PopupLook.Title(popup._panel, title);
            popup._messageText = PopupLook.Message(popup._panel, message);
            var row = PopupLook.ButtonRow(popup._panel);
            popup._retryButton = PopupLook.Button(row, "RetryButton", retryText, primary: true);
            return go;
        });
}
