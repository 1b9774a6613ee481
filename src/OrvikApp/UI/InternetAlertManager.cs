/*
 * Builds and runs a dialog that can be closed only after the platform reports a network. The base
 * class animates it and calls WireButtons from Start; OnReconnect then either hides it and runs
 * the callback, or shakes the button and lets the player retry.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Tweening;
using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.UI;

/// <summary>The no-internet dialog: Reconnect closes it once the network is back, else shakes.</summary>
public sealed class InternetAlertManager : DialogPopup
{
    public Element? _popupPanel;
    public Button? _reconnectButton;

    /// <summary>Runs after Reconnect found the network again; may be null.</summary>
    public Action? OnReconnectSuccess;

    protected override Element? PanelElement => _popupPanel;
    protected override IEnumerable<Button?> ButtonElements => [_reconnectButton];
    /// <summary>
    /// AfterHide then only makes the layer invisible, so the same object can be shown again.
    /// </summary>
    protected override bool DestroyAfterHide => false;

    /// <summary>
    /// Asks the platform for its reachability state and sends no request of its own.
    /// </summary>
    public bool IsInternetAvailable() => Platform.Current.InternetReachability != NetworkReachability.NotReachable;

    protected override void WireButtons()
    {
        if (_reconnectButton is not null) _reconnectButton.Clicked += OnReconnect;
    }

    private void OnReconnect()
    {
        if (IsHiding || _reconnectButton is not { } button) return;
        var punch = Punch(button);
        if (!IsInternetAvailable())
        {
            // The punch must stop before Freeze, or it would go on writing the scale that Freeze
            // resets to 1.
            punch?.Kill();
            Freeze(button);
            // Interactable is restored on kill as well as on completion, because Show and Hide
            // kill this dialog's tweens and would otherwise leave the button disabled.
            Tween.Shake(() => Offset(button), v => SetOffset(button, v), 0.3f, new Vector2(10f, 10f), vibrato: 20, randomness: 90f, fadeOut: true)
                .SetTarget(this).SetUpdate(true)
                .OnComplete(() => button.Interactable = true)
                .OnKill(() => button.Interactable = true);
            return;
        }
        // Sets IsHiding, so further clicks are ignored, and returns at once: the callback runs
        // while the panel is still shrinking.
        Hide();
        OnReconnectSuccess?.Invoke();
    }

    /// <summary>
    /// An offset that was never set counts as 0.
    /// </summary>
    private static Vector2 Offset(Element e) => new(e.Style.TranslateX?.Value ?? 0f, e.Style.TranslateY?.Value ?? 0f);

    private static void SetOffset(Element e, Vector2 v)
    {
        e.Style.TranslateX = v.X;
        e.Style.TranslateY = v.Y;
    }

    public static PopupTemplate Template(string title = "NO INTERNET", string message = "No internet connection.\nPlease check your network and try again.", string reconnectText = "RECONNECT") =>
        new("InternetAlertPopup", parent =>
        {
            var (go, canvas) = PopupLook.CreateRoot("InternetAlertPopup", parent);
            var root = canvas.Root;
            var popup = go.AddComponent<InternetAlertManager>();
            popup._backgroundDimmer = PopupLook.Dimmer(root);
            popup._popupPanel = PopupLook.Panel(root, 880f, 460f);
            PopupLook.Title(popup._popupPanel, title);
            PopupLook.Message(popup._popupPanel, message);
            var row = PopupLook.ButtonRow(popup._popupPanel);
            popup._reconnectButton = PopupLook.Button(row, "ReconnectButton", reconnectText, primary: true);
            return go;
        });
}
