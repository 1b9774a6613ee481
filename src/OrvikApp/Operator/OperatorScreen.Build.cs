/*
 * Builds the operator layer in code and switches it between a PIN pad and a panel of facts, log
 * and buttons. BuildLayer makes the canvas, backdrop, pad and panel once and afterwards only
 * reactivates them; ShowPinPad and ShowScreen then set the stage and display one side while hiding
 * the other. The pad is built a single time, but BuildPanel runs again when ShowScreen finds that
 * the screen's orientation has changed. Each run of it refills the dictionary of value labels,
 * through which the facts are reached by key.
 */
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using OrvikApp.UI;

namespace OrvikApp.Operator;

public sealed partial class OperatorScreen
{
    /// <summary>
    /// Closed comes first and so is the default value: a new screen is closed until ShowPinPad or
    /// ShowScreen moves it on.
    /// </summary>
    private enum Stage { Closed, Pin, Open }

    private static readonly Color _backdrop = new(5, 10, 28);
    private static readonly Color _card = new(12, 24, 58);
    private static readonly Color Muted = new(150, 164, 196);
    private static readonly Color _good = new(88, 214, 141);
    private static readonly Color _bad = new(240, 98, 98);

    /// <summary>
    /// The order here is the order of the rows. A key names the row's elements and is also its
    /// entry in _values, so it must be unique across both fact tables and differ from "Clock"; with
    /// a duplicate, the later label takes the entry and the earlier one stays on the panel but can
    /// no longer be reached by key.
    /// </summary>
    private static readonly (string Key, string Caption)[] _terminalFacts =
    [
        ("Version", "Version"),
        ("Build", "Build"),
        ("Device", "Device id"),
        ("Backend", "Backend"),
        ("Socket", "Connection"),
        ("RoundTrip", "Round trip"),
        ("Account", "Signed in"),
        ("Session", "Session"),
        ("Played", "Played"),
        ("Screen", "Screen"),
        ("FreeSpace", "Free space"),
        ("ArtCache", "Art cache"),
        ("Update", "Update"),
    ];

    /// <summary>
    /// These rows share _values with the terminal facts, so the same uniqueness of keys applies.
    /// </summary>
    private static readonly (string Key, string Caption)[] _deviceFacts =
    [
        ("Printer", "Printer"),
        ("PrinterState", "State"),
        ("TestPrint", "Test print"),
        ("Scanner", "Last scan"),
        ("RealityCheck", "Reality check"),
    ];

    private Stage _stage;
    private UiCanvas? _canvas;
    /// <summary>
    /// The pad's card, not the full-size holder around it. The show methods reach the holder
    /// through Parent, so the card must stay its direct child.
    /// </summary>
    private Element? _pinPad;
    private Element? _pinKeys;
    private Label? _pinDots;
    private Label? _pinMessage;
    private Element? _panel;
    private Element? _body;
    /// <summary>
    /// The orientation the panel was last laid out for, not a live reading; ShowScreen compares it
    /// with IsPortrait to decide on a rebuild.
    /// </summary>
    private bool _portrait;
    /// <summary>
    /// Holds the labels of the current panel only. BuildPanel empties and refills it, so a label
    /// kept from before a rebuild is no longer on the screen; look it up by key each time. Keys are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Label> _values = new(StringComparer.Ordinal);

    /// <summary>The value label of a fact (by its key, e.g. "Device"); for the screen's own refresh and for tests.</summary>
    public string? ValueText(string key) => _values.TryGetValue(key, out var l) ? l.Text : null;

    /// <summary>
    /// Leaves both the pad and the panel displayed, so ShowPinPad or ShowScreen must follow to hide
    /// one of them.
    /// </summary>
    private void BuildLayer()
    {
        if (_canvas is not null)
        {
            // The old elements come back as they were left, including texts and the stage's
            // display settings. Building again here would add a second canvas and a second set of
            // click handlers.
            _canvas.gameObject.SetActive(true);
            return;
        }
        var (go, canvas) = PopupLook.CreateRoot("OperatorLayer", gameObject, SortingOrder);
        _canvas = canvas;
        var root = canvas.Root;
        // Unlike the holder and the panel, the backdrop keeps the default picking mode, so a click
        // that misses the controls can land on it.
        var backdrop = new Element("OperatorBackdrop");
        PopupLook.Fill(backdrop);
        backdrop.Style.BackgroundColor = _backdrop;
        root.Add(backdrop);
        _ = go;

        _pinPad = BuildPinPad(root);
        _panel = new Element("OperatorPanel") { PickingMode = PickingMode.Ignore };
        PopupLook.Fill(_panel);
        _panel.Style.FlexDirection = FlexDirection.Column;
        _panel.Style.SetPadding(36f);
        root.Add(_panel);
        // Must be set before BuildPanel, which reads it for the reference size, the direction of
        // the body, the card margins and the footer rows.
        _portrait = IsPortrait();
        BuildPanel(_panel);
    }

    // A standing screen gets its own reference size, so text keeps its size instead of shrinking to fit a lying one.
    private void FitOrientation() =>
        _canvas!.referenceResolution = _portrait ? new System.Numerics.Vector2(1080, 1920) : new System.Numerics.Vector2(1920, 1080);

    /// <summary>
    /// A square screen counts as lying: 1080 wide by 1920 high gives true, while 1920 by 1080 and
    /// 1000 by 1000 give false.
    /// </summary>
    private bool IsPortrait() => Engine.Platform.Platform.Current.ScreenHeight > Engine.Platform.Platform.Current.ScreenWidth;

    /// <summary>
    /// Centres the pad in a holder that fills the root, and returns the pad itself. The holder
    /// ignores picking, so only the pad and its keys respond.
    /// </summary>
    private Element BuildPinPad(Element root)
    {
        var holder = new Element("OperatorPinHolder") { PickingMode = PickingMode.Ignore };
        PopupLook.Fill(holder);
        holder.Style.JustifyContent = Justify.Center;
        holder.Style.AlignItems = Align.Center;
        root.Add(holder);

        var pad = new Element("OperatorPinPad");
        var s = pad.Style;
        s.Width = 620f;
        s.BackgroundColor = _card;
        s.BorderColor = PopupLook.Gold;
        s.BorderWidth = 4f;
        s.BorderRadius = 32f;
        s.SetPadding(36f);
        s.FlexDirection = FlexDirection.Column;
        s.AlignItems = Align.Center;
        holder.Add(pad);

        pad.Add(Text("OperatorPinTitle", "OPERATOR", 46f, PopupLook.Gold, bold: true));
        _pinMessage = Text("OperatorPinMessage", EnterPinText, 28f, Muted);
        _pinMessage.Style.MarginTop = 8f;
        pad.Add(_pinMessage);

        _pinDots = Text("OperatorPinDots", "", 48f, PopupLook.Text, bold: true);
        var dots = _pinDots.Style;
        dots.Width = Length.Percent(100);
        dots.Height = 96f;
        dots.MarginTop = 24f;
        dots.MarginBottom = 24f;
        dots.BackgroundColor = PopupLook.Navy;
        dots.BorderColor = PopupLook.GoldDark;
        dots.BorderWidth = 2f;
        dots.BorderRadius = 20f;
        dots.TextAlign = TextAlign.Center;
        dots.VerticalAlign = VerticalAlign.Middle;
        pad.Add(_pinDots);

        _pinKeys = new Element("OperatorPinKeys") { PickingMode = PickingMode.Ignore };
        _pinKeys.Style.FlexDirection = FlexDirection.Column;
        _pinKeys.Style.AlignItems = Align.Center;
        pad.Add(_pinKeys);
        foreach (var keys in new[] { "123", "456", "789" })
        {
            var row = KeyRow(_pinKeys);
            // The loop variable is new on each pass, so every handler keeps its own digit. The
            // digit also ends the element's name, as in "OperatorPinKey5".
            foreach (char c in keys) PinKey(row, "OperatorPinKey" + c, c.ToString(), () => PinDigit(c));
        }
        var last = KeyRow(_pinKeys);
        PinKey(last, "OperatorPinBack", "\u232B", PinBack);
        PinKey(last, "OperatorPinKey0", "0", () => PinDigit('0'));
        // The clock is read inside the handler, at the press. It is the unscaled time because
        // OperatorPinGate measures its lock on the caller's unscaled seconds.
        PinKey(last, "OperatorPinOk", "OK", () => SubmitPin(Engine.Timing.Time.unscaledTime), primary: true);

        var cancel = ActionButton(pad, "OperatorPinCancel", "CANCEL", Leave, primary: false);
        cancel.Style.MarginTop = 20f;
        return pad;
    }

    private static Element KeyRow(Element keys)
    {
        var row = new Element("OperatorPinRow") { PickingMode = PickingMode.Ignore };
        row.Style.FlexDirection = FlexDirection.Row;
        keys.Add(row);
        return row;
    }

    private static void PinKey(Element row, string name, string text, Action onClick, bool primary = false)
    {
        var key = new Button(text) { Name = name };
        var s = key.Style;
        // With margins, a row of three keys takes 3 × (148 + 16) = 492 units. The pad's 620 less
        // 72 for padding and 8 for borders leaves 540, so widening a key by more than 16 would
        // overflow the row.
        s.Width = 148f;
        s.Height = 104f;
        s.SetMargin(8f);
        s.BorderRadius = 24f;
        s.BorderWidth = 3f;
        s.BorderColor = primary ? PopupLook.GoldDark : PopupLook.Gold;
        s.BackgroundColor = primary ? PopupLook.Gold : PopupLook.Navy;
        s.Color = primary ? PopupLook.Ink : PopupLook.Text;
        s.FontSize = 44f;
        s.FontWeight = FontWeight.Bold;
        key.Clicked += onClick;
        row.Add(key);
    }

    /// <summary>
    /// Can be run repeatedly: it drops the old elements and creates new ones, each with its own
    /// handler, so clicks are not subscribed twice. It needs _canvas to be set, since
    /// FitOrientation uses it without a check.
    /// </summary>
    private void BuildPanel(Element panel)
    {
        FitOrientation();
        panel.Clear();
        // Cleared along with the panel, or the dictionary would go on returning labels that are no
        // longer shown.
        _values.Clear();

        var header = new Element("OperatorHeader") { PickingMode = PickingMode.Ignore };
        header.Style.FlexDirection = FlexDirection.Row;
        header.Style.AlignItems = Align.Center;
        header.Style.Height = 84f;
        header.Style.FlexShrink = 0f;
        panel.Add(header);
        var title = Text("OperatorTitle", "OPERATOR", 52f, PopupLook.Gold, bold: true);
        title.Style.FlexGrow = 1f;
        header.Add(title);
        // The clock is not in a fact table but is registered in _values like the facts, under
        // "Clock".
        header.Add(Value("Clock", 34f, PopupLook.Text));

        _body = new Element("OperatorBody") { PickingMode = PickingMode.Ignore };
        _body.Style.FlexDirection = _portrait ? FlexDirection.Column : FlexDirection.Row;
        _body.Style.FlexGrow = 1f;
        _body.Style.MarginTop = 16f;
        panel.Add(_body);

        var terminal = CardOf(_body, "OperatorTerminal", "TERMINAL");
        foreach (var (key, caption) in _terminalFacts) Fact(terminal, key, caption);

        var devices = CardOf(_body, "OperatorDevices", "DEVICES");
        foreach (var (key, caption) in _deviceFacts) Fact(devices, key, caption);
        var deviceButtons = Row(devices, "OperatorDeviceButtons");
        ActionButton(deviceButtons, "OperatorTestPrint", "TEST PRINT", TestPrint, primary: false);
        ActionButton(deviceButtons, "OperatorRealityCheck", "REALITY CHECK", CycleRealityCheck, primary: false);

        var log = CardOf(_body, "OperatorLogCard", "SESSION LOG");
        // Repeats what CardOf sets when lying. It matters when standing, where CardOf leaves
        // growth alone and the log alone should take the spare height.
        log.Style.FlexGrow = 1f;
        log.Style.FlexBasis = 0f;
        _logText = Text("OperatorLog", "", 18f, Muted);
        _logText.Style.FlexGrow = 1f;
        _logText.Style.Overflow = Overflow.Hidden;
        _logText.Style.Width = Length.Percent(100);
        log.Add(_logText);
        var logButtons = Row(log, "OperatorLogButtons");
        // The sign is the direction: OLDER steps by plus one LogPage, NEWER by minus one.
        SmallButton(logButtons, "OperatorLogOlder", "OLDER", () => ScrollLog(+LogPage));
        SmallButton(logButtons, "OperatorLogNewer", "NEWER", () => ScrollLog(-LogPage));

        var footer = Row(panel, "OperatorActions");
        footer.Style.MarginTop = 20f;
        footer.Style.FlexShrink = 0f;
        ActionButton(footer, "OperatorLeave", "LEAVE", Leave, primary: true);
        ActionButton(footer, "OperatorCheckNow", "CHECK NOW", CheckNow, primary: false);
        ActionButton(footer, "OperatorClearArt", "CLEAR ART CACHE", ClearArtCache, primary: false);
        // Standing, five buttons do not fit one row: the two that end the run get their own.
        if (_portrait)
        {
            // Five buttons need at least 5 × (220 + 16) = 1180 units, but a standing panel offers
            // 1080 − 72 = 1008. Reusing the variable sends the two buttons below to this new row,
            // while lying they join the first one.
            footer = Row(panel, "OperatorExits");
            footer.Style.FlexShrink = 0f;
        }
        ActionButton(footer, "OperatorRestart", "RESTART", Restart, primary: false);
        ActionButton(footer, "OperatorQuit", "QUIT TO DESKTOP", QuitToDesktop, primary: false);
        // The new value labels are empty. Negative infinity makes the time since the last refresh
        // infinite, so the next one counts as due at once.
        _refreshedAt = double.NegativeInfinity;
    }

    private void ShowPinPad()
    {
        _stage = Stage.Pin;
        SetPinMessage(EnterPinText, error: false);
        ShowPinDots();
        // Hides or shows the whole holder rather than the card; before BuildLayer there is no pad
        // and the step is skipped.
        if (_pinPad?.Parent is { } holder) holder.Style.Display = DisplayStyle.Flex;
        if (_panel is not null) _panel.Style.Display = DisplayStyle.None;
    }

    /// <summary>
    /// Expects the layer to be built already. The orientation is compared here, so a screen turned
    /// since the last build gets a matching panel when it is shown.
    /// </summary>
    private void ShowScreen()
    {
        _stage = Stage.Open;
        if (_pinPad?.Parent is { } holder) holder.Style.Display = DisplayStyle.None;
        if (_panel is not null) _panel.Style.Display = DisplayStyle.Flex;
        if (IsPortrait() != _portrait && _panel is not null)
        {
            // The two values differ, so flipping gives the current orientation. It has to happen
            // before BuildPanel, which reads the field.
            _portrait = !_portrait;
            BuildPanel(_panel);
        }
        // Each opening starts with the log at offset 0 and with both the refresh and the ping due,
        // whatever the last visit left.
        _logOffset = 0;
        _refreshedAt = double.NegativeInfinity;
        _pingedAt = double.NegativeInfinity;
    }

    private void SetPinMessage(string text, bool error)
    {
        if (_pinMessage is null) return;
        _pinMessage.Text = text;
        // Set on every call, so an ordinary message after an error also takes the error colour
        // away.
        _pinMessage.Style.Color = error ? _bad : Muted;
    }

    /// <summary>
    /// Adds a titled card to the body and returns it for its rows. Lying, a zero basis with equal
    /// growth shares the width evenly whatever the text: 1920 less 72 padding and two gaps of 20
    /// leaves 1808, about 603 for each of three cards.
    /// </summary>
    private Element CardOf(Element parent, string name, string title)
    {
        var card = new Element(name) { PickingMode = PickingMode.Ignore };
        var s = card.Style;
        s.FlexDirection = FlexDirection.Column;
        // Standing, the facts take what they need and the log the rest.
        if (!_portrait)
        {
            s.FlexGrow = 1f;
            s.FlexBasis = 0f;
        }
        s.BackgroundColor = _card;
        s.BorderColor = PopupLook.GoldDark;
        s.BorderWidth = 2f;
        s.BorderRadius = 24f;
        s.SetPadding(24f);
        // Checked before the card is added, so the first card gets no gap and each later one is
        // set off from its neighbour, above it when standing and to its left when lying.
        if (parent.ChildCount > 0)
        {
            if (_portrait) s.MarginTop = 20f;
            else s.MarginLeft = 20f;
        }
        parent.Add(card);
        var heading = Text(name + "Title", title, 30f, PopupLook.Gold, bold: true);
        heading.Style.MarginBottom = 12f;
        card.Add(heading);
        return card;
    }

    private void Fact(Element card, string key, string caption)
    {
        var row = new Element("OperatorFact." + key) { PickingMode = PickingMode.Ignore };
        row.Style.FlexDirection = FlexDirection.Row;
        row.Style.Overflow = Overflow.Hidden;
        row.Style.MarginBottom = 8f;
        card.Add(row);
        var label = Text("OperatorCaption." + key, caption, 23f, Muted);
        // A fixed width that may not shrink makes the values of a card start at the same column,
        // however long the captions are.
        label.Style.Width = 170f;
        label.Style.FlexShrink = 0f;
        row.Add(label);
        var value = Value(key, 23f, PopupLook.Text);
        value.Style.FlexGrow = 1f;
        value.Style.FlexBasis = 0f;
        // One line each: a long value is cut at the card's edge instead of running over the next row.
        value.Style.WhiteSpace = WhiteSpace.NoWrap;
        value.Style.Overflow = Overflow.Hidden;
        // Lets the label become narrower than its unwrapped text; a flex item's usual minimum is
        // its content, which would push past the card instead of being cut.
        value.Style.MinWidth = 0f;
        row.Add(value);
    }

    /// <summary>
    /// Creates an empty label and registers it under the key, replacing any entry already there.
    /// The caller still has to add it to a parent.
    /// </summary>
    private Label Value(string key, float size, Color color)
    {
        var value = Text("OperatorValue." + key, "", size, color);
        _values[key] = value;
        return value;
    }

    private static Element Row(Element parent, string name)
    {
        var row = new Element(name) { PickingMode = PickingMode.Ignore };
        row.Style.FlexDirection = FlexDirection.Row;
        row.Style.JustifyContent = Justify.Center;
        row.Style.MarginTop = 12f;
        parent.Add(row);
        return row;
    }

    /// <summary>The dialogs' pill button, a size smaller and shown at once (a dialog grows its buttons in).</summary>
    private static Button ActionButton(Element row, string name, string text, Action onClick, bool primary)
    {
        var button = PopupLook.Button(row, name, text, primary);
        var s = button.Style;
        s.Scale = System.Numerics.Vector2.One;
        s.MinWidth = 220f;
        s.PaddingLeft = 28f;
        s.PaddingRight = 28f;
        s.Height = 80f;
        s.SetMargin(8f);
        s.BorderRadius = 40f;
        s.BorderWidth = 3f;
        s.FontSize = 28f;
        button.Clicked += onClick;
        return button;
    }

    /// <summary>
    /// Sizes are set after ActionButton returns, because that method writes its own and the last
    /// write wins; margin, padding and border stay as ActionButton set them.
    /// </summary>
    private static void SmallButton(Element row, string name, string text, Action onClick)
    {
        var button = ActionButton(row, name, text, onClick, primary: false);
        button.Style.MinWidth = 150f;
        button.Style.Height = 56f;
        button.Style.FontSize = 22f;
    }

    /// <summary>
    /// Labels ignore picking, so they do not take clicks meant for what lies beneath them.
    /// </summary>
    private static Label Text(string name, string text, float size, Color color, bool bold = false)
    {
        var label = new Label(text) { Name = name, PickingMode = PickingMode.Ignore };
        label.Style.FontSize = size;
        label.Style.Color = color;
        if (bold) label.Style.FontWeight = FontWeight.Bold;
        return label;
    }

    /// <summary>
    /// Writes the text only when it differs, so repeating the same value leaves it untouched; the
    /// colour is set each time, as it can change while the text stays. A null label is skipped.
    /// </summary>
    private static void Paint(Label? label, string text, Color color)
    {
        if (label is null) return;
        if (label.Text != text) label.Text = text;
        label.Style.Color = color;
    }
}
