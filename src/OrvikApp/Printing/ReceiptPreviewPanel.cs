using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using OrvikApp.Core;
using OrvikApp.UI;

namespace OrvikApp.Tamsel;

/// <summary>
/// The side panel that shows the last receipt the preview printer printed, on its own layer at the
/// right edge. It opens by itself when a receipt comes out and closes by itself a few seconds later
/// (or on CLOSE); only CLOSE takes the pointer, so the game's controls beneath it stay in reach.
/// </summary>
public sealed class ReceiptPreviewPanel : Behaviour
{
    public const int SortingOrder = 40;
    public const float OpenSeconds = 6f;

    /// <summary>The preview to follow; set before the object is enabled.</summary>
    public IReceiptPreview? _preview;

    private Element? _panel;
    private Image? _paper;
    private Label? _caption;
    private int _shown;

    public bool IsOpen => _panel?.Style.Display == DisplayStyle.Flex;

    /// <summary>Puts the panel on a new child object of <paramref name="parent"/>.</summary>
    public static ReceiptPreviewPanel Create(GameObject parent, IReceiptPreview preview)
    {
        var go = new GameObject("ReceiptPreview", parent);
        // OnEnable subscribes only if _preview is already set, so the object stays inactive until
        // the preview and the elements are in place.
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        var panel = go.AddComponent<ReceiptPreviewPanel>();
        panel._preview = preview;
        panel.Build(canvas.Root);
        go.SetActive(true);
        return panel;
    }

    private void Build(Element root)
    {
        var panel = new Element("ReceiptPreviewPanel") { PickingMode = PickingMode.Ignore };
        var s = panel.Style;
        s.Position = Position.Absolute;
        s.Right = 12f;
        s.Top = Length.Percent(6);
        s.Bottom = Length.Percent(6);
        s.Width = 300f;
        s.BackgroundColor = PopupLook.Navy;
        s.BorderColor = PopupLook.Gold;
        s.BorderWidth = 3f;
        s.BorderRadius = 18f;
        s.SetPadding(12f);
        s.FlexDirection = FlexDirection.Column;
        s.AlignItems = Align.Center;
        s.Display = DisplayStyle.None;

        _caption = new Label("RECEIPT PREVIEW") { Name = "ReceiptPreviewTitle", PickingMode = PickingMode.Ignore };
        _caption.Style.FontSize = 20f;
        _caption.Style.FontWeight = FontWeight.Bold;
        _caption.Style.Color = PopupLook.Gold;
        _caption.Style.Height = 30f;
        _caption.Style.TextAlign = TextAlign.Center;
        panel.Add(_caption);

        _paper = new Image { Name = "ReceiptPreviewImage", ScaleMode = ScaleMode.ScaleToFit, PickingMode = PickingMode.Ignore };
        _paper.Style.FlexGrow = 1f;
        _paper.Style.Width = Length.Percent(100);
        _paper.Style.MarginTop = 6f;
        _paper.Style.MarginBottom = 8f;
        panel.Add(_paper);

        var close = new Button("CLOSE") { Name = "ReceiptPreviewClose" };
        close.Style.Height = 44f;
        close.Style.Width = 160f;
        close.Style.BorderRadius = 22f;
        close.Style.BackgroundColor = PopupLook.Gold;
        close.Style.Color = PopupLook.Ink;
        close.Style.FontSize = 20f;
        close.Style.FontWeight = FontWeight.Bold;
        close.Clicked += Close;
        panel.Add(close);

        root.Add(panel);
        _panel = panel;
    }

    protected override void OnEnable()
    {
        // Without a preview nothing is subscribed, and assigning one later has no effect until the
        // object is enabled again.
        if (_preview is null) return;
        _preview.Changed += Show;
    }

    protected override void OnDisable()
    {
        // Pairs with OnEnable, so repeated enabling does not stack handlers and a disabled panel
        // does not open.
        if (_preview is not null) _preview.Changed -= Show;
    }

    private void Show()
    {
        if (_panel is null || _paper is null || _preview?.Latest is not Texture paper) return;
        _paper.Texture = paper;
        _panel.Style.Display = DisplayStyle.Flex;
        var shown = ++_shown;
        StartRoutine(async ct =>
        {
            await Engine.Routines.Wait.SecondsUnscaled(OpenSeconds, ct);
            if (shown == _shown)
                Close();
        });
    }

    public void Close()
    {
        if (_panel is not null) _panel.Style.Display = DisplayStyle.None;
    }
}
