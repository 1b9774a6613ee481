/*
 * Shows a bar across the top of the screen while tickets wait for paper. Create wires the tickets
 * object and builds the hidden bar before activating the object; from then on Refresh decides what
 * is seen, on enabling and on each PrintStateChanged. It rereads WaitingForPaper every time, so
 * the banner keeps no list of its own. Dismissing only hides the bar, and the next Refresh that
 * finds waiting tickets shows it again.
 */
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Orvik;
using OrvikApp.UI;

namespace Orvik.UI;

/// <summary>
/// Tells the player at once which tickets did not print, by id, and offers REPRINT; it stays until
/// they printed or were settled, or the player dismissed it.
/// </summary>
public sealed class TicketPrintBanner : Behaviour
{
    public const int SortingOrder = 45;

    private Pv3Tickets? _tickets;
    private Element? _banner;
    private Label? _text;
    private Button? _reprint;

    public bool IsShown => _banner?.Style.Display == DisplayStyle.Flex;

    /// <summary>
    /// Keeps the last message after hiding, since Hide changes only the display style; check
    /// IsShown to know whether it is visible.
    /// </summary>
    public string Text => _text?.Text ?? "";

    public static TicketPrintBanner Create(GameObject parent, Pv3Tickets tickets)
    {
        var go = new GameObject("TicketPrintBanner", parent);
        // Inactive until wired: OnEnable subscribes only when _tickets is set, so running it
        // earlier would leave the banner without updates.
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        var banner = go.AddComponent<TicketPrintBanner>();
        banner._tickets = tickets;
        banner.Build(canvas.Root);
        go.SetActive(true);
        return banner;
    }

    private void Build(Element root)
    {
        var bar = new Element("TicketNotPrinted");
        var s = bar.Style;
        s.Position = Position.Absolute;
        s.Top = 12f;
        s.Left = Length.Percent(20);
        s.Right = Length.Percent(20);
        s.Height = 64f;
        s.BackgroundColor = new Engine.Ui.Rendering.Color(120, 24, 24);
        s.BorderColor = PopupLook.Gold;
        s.BorderWidth = 3f;
        s.BorderRadius = 16f;
        s.FlexDirection = FlexDirection.Row;
        s.AlignItems = Align.Center;
        s.PaddingLeft = 18f;
        s.PaddingRight = 10f;
        s.Display = DisplayStyle.None;

        _text = new Label("") { Name = "TicketNotPrintedText", PickingMode = PickingMode.Ignore };
        // Takes the free width, which pushes both buttons to the right end.
        _text.Style.FlexGrow = 1f;
        _text.Style.FontSize = 20f;
        _text.Style.Color = PopupLook.Text;
        _text.Style.WhiteSpace = WhiteSpace.Normal;
        bar.Add(_text);

        _reprint = Button("ReprintButton", "REPRINT", primary: true, () => _tickets?.Reprint());
        bar.Add(_reprint);
        bar.Add(Button("ReprintDismiss", "×", primary: false, () => Hide()));
        root.Add(bar);
        _banner = bar;
    }

    private static Button Button(string name, string text, bool primary, Action onClick)
    {
        var b = new Button(text, onClick) { Name = name };
        b.Style.Height = 44f;
        b.Style.MinWidth = primary ? 130f : 44f;
        b.Style.MarginLeft = 10f;
        b.Style.BorderRadius = 22f;
        b.Style.BackgroundColor = primary ? PopupLook.Gold : PopupLook.Navy;
        b.Style.Color = primary ? PopupLook.Ink : PopupLook.Gold;
        b.Style.FontSize = 20f;
        b.Style.FontWeight = FontWeight.Bold;
        return b;
    }

    protected override void OnEnable()
    {
        if (_tickets is not null) _tickets.PrintStateChanged += Refresh;
        // Catches up with changes that happened while the banner was disabled and not subscribed.
        Refresh();
    }

    protected override void OnDisable()
    {
        // Pairs with OnEnable, so enabling again does not subscribe twice.
        if (_tickets is not null) _tickets.PrintStateChanged -= Refresh;
    }

    private void Refresh()
    {
        if (_banner is null || _text is null) return;
        var waiting = _tickets?.WaitingForPaper ?? [];
        if (waiting.Count == 0)
        {
            Hide();
            return;
        }
        // The list is not empty here, so the last entry exists. Its error stands for all: with 7
        // (jam) and 8 (no paper) waiting, the text reads "Tickets 7, 8 were not printed: no
        // paper".
        var (last, error) = waiting[^1];
        _text.Text = waiting.Count == 1
            ? "Ticket " + last.TicketId + " was not printed: " + error
            : "Tickets " + string.Join(", ", waiting.Select(w => w.Ticket.TicketId)) + " were not printed: " + error;
        // Greyed out while a reprint runs; the state is only re-evaluated here, so it takes
        // another Refresh to enable the button again.
        if (_reprint is not null) _reprint.SetEnabled(_tickets?.IsReprinting != true);
        _banner.Style.Display = DisplayStyle.Flex;
    }

    private void Hide()
    {
        if (_banner is not null) _banner.Style.Display = DisplayStyle.None;
    }
}
