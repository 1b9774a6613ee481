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

    private Element? m_Panel;
    private Image? m_Paper;
    private Label? m_Caption;
    private int m_Shown;

    public bool IsOpen => m_Panel?.Style.Display == DisplayStyle.Flex;

    /// <summary>Puts the panel on a new child object of <paramref name="parent"/>.</summary>
    public static ReceiptPreviewPanel Create(GameObject parent, IReceiptPreview preview)
    {
        var go = new GameObject("ReceiptPreview", parent);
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

        m_Caption = new Label("RECEIPT PREVIEW") { Name = "ReceiptPreviewTitle", PickingMode = PickingMode.Ignore };
        m_Caption.Style.FontSize = 20f;
        m_Caption.Style.FontWeight = FontWeight.Bold;
        m_Caption.Style.Color = PopupLook.Gold;
        m_Caption.Style.Height = 30f;
        m_Caption.Style.TextAlign = TextAlign.Center;
        panel.Add(m_Caption);

        m_Paper = new Image { Name = "ReceiptPreviewImage", ScaleMode = ScaleMode.ScaleToFit, PickingMode = PickingMode.Ignore };
        m_Paper.Style.FlexGrow = 1f;
        m_Paper.Style.Width = Length.Percent(100);
        m_Paper.Style.MarginTop = 6f;
        m_Paper.Style.MarginBottom = 8f;
        panel.Add(m_Paper);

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
        m_Panel = panel;
    }

    protected override void OnEnable()
    {
        if (_preview is null) return;
        _preview.Changed += Show;
    }

    protected override void OnDisable()
    {
        if (_preview is not null) _preview.Changed -= Show;
    }

    private void Show()
    {
        if (m_Panel is null || m_Paper is null || _preview?.Latest is not Texture paper) return;
        m_Paper.Texture = paper;
        m_Panel.Style.Display = DisplayStyle.Flex;
        var shown = ++m_Shown;
        StartRoutine(async ct =>
        {
            await Engine.Routines.Wait.SecondsUnscaled(OpenSeconds, ct);
            if (shown == m_Shown)
                Close();
        });
    }

    public void Close()
    {
        if (m_Panel is not null) m_Panel.Style.Display = DisplayStyle.None;
    }
}
