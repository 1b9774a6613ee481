using Engine.Ui;

namespace OrvikApp.UI;

/// <summary>The info panel of a game table: how to play, with the keys every table understands.</summary>
public sealed class InfoPopup : DialogPopup
{
    public const string Title = "HOW TO PLAY";

    public Element? _popupPanel;
    public Label? _messageText;
    public Button? _okButton;

    protected override Element? PanelElement => _popupPanel;
    protected override IEnumerable<Button?> ButtonElements => [_okButton];

    /// <summary>The panel's text, one line per rule.</summary>
    public string Text => _messageText?.Text ?? "";

    public const float MinFontSize = 16f;

    private bool _fitted;

    // A game's rules may be longer than the panel: the text shrinks, a step a frame while the panel
    // grows in, until it fits between the title and OK.
    protected override void Update()
    {
        if (_fitted || _messageText is not { } message) return;
        var box = message.LocalBound;
        if (box.Width <= 0 || box.Height <= 0) return;
        float size = message.ResolvedStyle.FontSize;
        if (message.MeasureText(box.Width).Y <= box.Height || size <= MinFontSize)
        {
            _fitted = true;
            return;
        }
        message.Style.FontSize = Math.Max(MinFontSize, MathF.Floor(size * 0.92f));
    }

    protected override void WireButtons()
    {
        if (_okButton is not null) _okButton.Clicked += OnOk;
    }

    private void OnOk()
    {
        if (IsHiding) return;
        Freeze(_okButton);
        Punch(_okButton, Hide);
    }

    /// <summary>The panel as a template, with <paramref name="lines"/> as its text.</summary>
    public static PopupTemplate Template(IReadOnlyList<string> lines) =>
        new("InfoPopup", parent =>
        {
            var (go, canvas) = PopupLook.CreateRoot("InfoPopup", parent);
            var root = canvas.Root;
            var popup = go.AddComponent<InfoPopup>();
            popup._backgroundDimmer = PopupLook.Dimmer(root);
            popup._popupPanel = PopupLook.Panel(root, 1100f, 640f);
            PopupLook.Title(popup._popupPanel, Title);
            popup._messageText = PopupLook.Message(popup._popupPanel, string.Join("\n", lines));
            popup._messageText.Style.FontSize = 30f;
            var row = PopupLook.ButtonRow(popup._popupPanel);
            popup._okButton = PopupLook.Button(row, "OkButton", "OK", primary: true);
            return go;
        });
}
