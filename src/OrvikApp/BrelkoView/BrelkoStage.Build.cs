/*
 * Creates the stage's elements, then sizes them. Build makes everything once through MakeButton
 * and Panel and stores it in the fields shared with the rest of the class, but gives the parts no
 * positions. Relayout does that from a BrelkoScreenLayout and runs again for each new size and
 * each step of the focus animation. Clicks leave as the stage's events, except that chips select
 * their amount on the table directly. The order of adding matters, because later children lie over
 * earlier ones.
 */
using System.Globalization;
using Engine.Ui;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

public sealed partial class BrelkoStage
{
    public static readonly Color BetOkColor = new(22, 128, 52);
    private static readonly Color _buttonColor = new(28, 40, 34, 240);

    /// <summary>Builds the screen on <paramref name="root"/> (also from tests, without the scene).</summary>
    public void Build(Element root, BrelkoTableManager table)
    {
        // Root and table are stored here too, so a caller that passes them directly needs no scene
        // settings. Run this once per stage: it appends to the history and chip lists and
        // subscribes to the table.
        _root = root;
        _table = table;
        // The screen must exist before the first MakeButton or Panel call, since both add their
        // element to it.
        screen = BrelkoUi.Box("brelko-root");
        screen.Style.Left = 0;
        screen.Style.Top = 0;
        screen.Style.Right = 0;
        screen.Style.Bottom = 0;
        root.Add(screen);
        backdrop = BrelkoUi.Box("Background");
        backdrop.Style.Left = 0;
        backdrop.Style.Top = 0;
        backdrop.Style.Right = 0;
        backdrop.Style.Bottom = 0;
        backdrop.Style.BackgroundColor = new Color(6, 46, 28);
        backdrop.PickingMode = PickingMode.Ignore;
        screen.Add(backdrop);

        // The table view gets a clock to read rather than a time value; it is the unscaled time,
        // the same one that WatchModifier passes to the table.
        _tableView = new BrelkoTableView(table, () => Engine.Timing.Time.unscaledTime);
        screen.Add(_tableView.Root);
        _wheelView = new BrelkoWheelView();

        // The lambda reads the event at the moment of the click, so a controller that subscribes
        // after Build is still heard.
        exit = MakeButton("brelko-exit", "", () => ExitClicked?.Invoke());
        exit.Paint = PaintCross;
        info = MakeButton("brelko-info", "?", () => InfoClicked?.Invoke());
        balancePanel = Panel("brelko-balance", "BALANCE", out _scoreText);
        winPanel = Panel("brelko-win", "WIN", out _winnerText);
        takeButton = MakeButton("brelko-take", "TAKE", () => TakeClicked?.Invoke());
        takeButton.Style.BackgroundColor = new Color(196, 140, 20);
        historyPanel = BrelkoUi.Box("brelko-history");
        historyPanel.Style.BackgroundColor = _panelColor;
        historyPanel.Style.BorderRadius = 8;
        historyPanel.Style.BorderColor = _panelBorder;
        historyPanel.Style.BorderWidth = 1.5f;
        screen.Add(historyPanel);
        for (int i = 0; i < HistoryCount; i++)
        {
            var dot = BrelkoUi.Box("brelko-history-dot-" + i.ToString(CultureInfo.InvariantCulture));
            var label = BrelkoUi.Text("brelko-history-" + i.ToString(CultureInfo.InvariantCulture), Color.Black);
            label.Text = "0";
            // SetHistory and Relayout reach the dot through the label's Parent, so each label has
            // to stay a direct child of its dot.
            dot.Add(label);
            historyPanel.Add(dot);
            _historyTexts.Add(label);
        }
        timerPanel = Panel("brelko-timer", "TIME", out _timerText);
        // The shown second stays at -1 here, so the first SetTimer call still counts as a change.
        _timerText!.Text = _timerTexts[0];

        var status = BrelkoUi.Box("brelko-status-bar");
        status.PickingMode = PickingMode.Ignore;
        _statusText = BrelkoUi.Text("brelko-status", new Color(255, 230, 140));
        _statusText.Text = BrelkoTexts.WaitingText;
        status.Add(_statusText);
        screen.Add(status);

        // One button per amount, in the table's own order, which is also the order from left to
        // right that Relayout gives them.
        foreach (int amount in table.ChipAmounts)
        {
            int a = amount;
            var chip = MakeButton("brelko-chip-" + a.ToString(CultureInfo.InvariantCulture), ChipText(a), () => table.SelectChip(a));
            chip.Style.BackgroundColor = ChipColor(a);
            _chips.Add((a, chip));
        }
        cancelAll = MakeButton("brelko-cancel", "CLEAR", () => CancelAllClicked?.Invoke());
        cancelLast = MakeButton("brelko-cancel-last", "UNDO", () => CancelLastClicked?.Invoke());
        // PREVIOUS shares its place with UNDO: Relayout gives both the same rectangle and
        // RefreshButtons shows one of them at a time.
        previousButton = MakeButton("brelko-previous", "PREVIOUS", () => PreviousClicked?.Invoke());
        previousButton.Style.BackgroundColor = new Color(40, 80, 150);
        var total = BrelkoUi.Box("brelko-total-box");
        total.PickingMode = PickingMode.Ignore;
        _totalText = BrelkoUi.Text("brelko-total", Color.White);
        total.Add(_totalText);
        screen.Add(total);
        betOk = MakeButton("brelko-betok", "BET OK", () => BetOkClicked?.Invoke());
        betOk.Style.BackgroundColor = BetOkColor;

        // The click handler is empty because AddZoomSwitch hands this button and its two labels to
        // a separate component. Only the ZOOM ON label is visible at first.
        zoomSwitch = MakeButton("Toggle WheelZoom", "", () => { });
        _zoomOn = BrelkoUi.Text("ZoomOn", Color.White);
        _zoomOn.Text = "ZOOM ON";
        _zoomOff = BrelkoUi.Text("ZoomOff", new Color(200, 200, 200));
        _zoomOff.Text = "ZOOM OFF";
        _zoomOff.Style.Display = DisplayStyle.None;
        zoomSwitch.Add(_zoomOn);
        zoomSwitch.Add(_zoomOff);

        // The wheel lies over everything below the bar, so that zoomed for a spin it covers the faded table.
        screen.Add(_wheelView.Root);

        // From here on each change of the table updates the buttons. The call after it sets the
        // starting state, and it has to follow the creation of the buttons and the total label.
        table.Changed += RefreshButtons;
        RefreshButtons();
        SetTake(false, false);
        // An empty list fills all the dots with the white placeholder 0.
        SetHistory(Array.Empty<string>());
        SetScoreText("");
        SetWinnerText("0");
    }

    /// <summary>Labels without a font of their own use the bold and regular faces from the assets.</summary>
    public static void EnsureFonts(UiSystem ui)
    {
        var fonts = ui.Assets.Fonts;
        if (fonts.Default is not null && fonts.DefaultBold is not null) return;
        // Without an asset root, a temporary UiAssets for the Assets folder beside the program
        // serves only to find the files; the fonts are still loaded into the caller's own set.
        var assets = ui.Assets.Root is not null ? ui.Assets : new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        try
        {
            // A face that is already set is kept, and one whose file is not resolved stays unset
            // without a warning.
            if (fonts.Default is null && assets.Resolve("Fonts/DejaVuSans.ttf", null) is { } regular) fonts.Default = fonts.LoadFile(regular);
            if (fonts.DefaultBold is null && assets.Resolve("Fonts/DejaVuSans-Bold.ttf", null) is { } bold) fonts.DefaultBold = fonts.LoadFile(bold);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A file that cannot be read costs only the default faces, and the screen still comes
            // up. If the regular face fails, the bold one is not tried in this call.
            Engine.Logging.Log.Warning("[BrelkoStage] Default fonts not loaded: " + ex.Message);
        }
    }

    /// <summary>
    /// Only whole thousands are shortened: 5000 becomes "5K", while 1500 stays "1500" and 500 stays
    /// "500".
    /// </summary>
    public static string ChipText(int amount) => amount >= 1000 && amount % 1000 == 0
        ? (amount / 1000).ToString(CultureInfo.InvariantCulture) + "K"
        : amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first bound that fits wins, so amounts between the steps take the next colour up: 5 is
    /// blue like 10, and 25 is red like 50. Relayout writes black text on chips up to 1, which are
    /// nearly white here.
    /// </summary>
    private static Color ChipColor(int amount) => amount switch
    {
        <= 1 => new Color(236, 236, 236),
        <= 10 => new Color(30, 90, 200),
        <= 50 => new Color(200, 40, 40),
        <= 100 => new Color(20, 140, 70),
        <= 500 => new Color(120, 40, 160),
        <= 1000 => new Color(230, 140, 20),
        _ => new Color(20, 20, 20),
    };

    /// <summary>
    /// Gives a button the common look and adds it to the screen. Callers set a special background
    /// afterwards, and RefreshButtons later overrides the chips' borders.
    /// </summary>
    private Button MakeButton(string name, string text, Action onClick)
    {
        var b = BrelkoUi.Box(new Button(text), name);
        b.Clicked += onClick;
        b.Style.BackgroundColor = _buttonColor;
        b.Style.BorderColor = _panelBorder;
        b.Style.BorderWidth = 2;
        b.Style.BorderRadius = 10;
        b.Style.Color = Color.White;
        b.Style.FontWeight = FontWeight.Bold;
        screen!.Add(b);
        return b;
    }

    /// <summary>
    /// Builds a caption over a value. PlacePanel finds the two by position, caption first and value
    /// second, so nothing may be added before or between them.
    /// </summary>
    private Element Panel(string name, string caption, out Label value)
    {
        var panel = BrelkoUi.Box(name);
        panel.Style.BackgroundColor = _panelColor;
        panel.Style.BorderColor = _panelBorder;
        panel.Style.BorderWidth = 1.5f;
        panel.Style.BorderRadius = 8;
        panel.PickingMode = PickingMode.Ignore;
        var cap = BrelkoUi.Text(name + "-caption", new Color(212, 175, 55));
        cap.Text = caption;
        // With Bottom cleared here and Top cleared on the value, the caption hangs from the top
        // and the value stands on the bottom, each with the height PlacePanel sets.
        cap.Style.Bottom = null;
        panel.Add(cap);
        value = BrelkoUi.Text(name + "-value", Color.White);
        value.Style.Top = null;
        panel.Add(value);
        screen!.Add(panel);
        return panel;
    }

    private static void PaintCross(Painter2D p)
    {
        var r = p.Rect;
        // The cross keeps 30% of the shorter side free all round: on a 100 by 100 button the
        // strokes run between 30 and 70 and are 8 wide.
        float m = Math.Min(r.Width, r.Height) * 0.3f;
        p.BeginPath();
        p.MoveTo(new(m, m));
        p.LineTo(new(r.Width - m, r.Height - m));
        p.MoveTo(new(r.Width - m, m));
        p.LineTo(new(m, r.Height - m));
        p.StrokeColor = Color.White;
        p.LineWidth = Math.Max(2, r.Width * 0.08f);
        p.LineCap = LineCap.Round;
        p.Stroke();
    }

    /// <summary>Lays the screen out for a size in layer pixels.</summary>
    public void Relayout(int width, int height)
    {
        // The size is remembered because the focus animation lays out again with it, and Update
        // compares it with the platform's size.
        _lastWidth = width;
        _lastHeight = height;
        if (screen is null) return;
        // The focus runs evenly in time and is eased only here, with a slow start and end: 0.25
        // gives about 0.15, 0.5 gives 0.5.
        float f = (1 - MathF.Cos(MathF.PI * _focus)) / 2;
        var l = BrelkoScreenLayout.Lerp(BrelkoScreenLayout.Compute(width, height), BrelkoScreenLayout.Compute(width, height, focused: true), f);
        // ApplyZoom reads this layout, so it has to be stored before that call further down.
        CurrentLayout = l;
        BrelkoUi.Place(zoomSwitch!, l.ZoomSwitch);
        zoomSwitch!.Style.BorderRadius = l.ZoomSwitch.Height / 2;
        foreach (var look in zoomSwitch.Children) look.Style.FontSize = BrelkoUi.FitSize(l.ZoomSwitch.Width, l.ZoomSwitch.Height, 8, 0.45f);
        BrelkoUi.Place(exit!, l.Exit);
        PlaceButton((Button)info!, l.Info, 1);
        PlacePanel(balancePanel!, l.Balance, 16);
        PlacePanel(winPanel!, l.Win, 10);
        PlaceButton(takeButton!, l.Take, 4);
        BrelkoUi.Place(historyPanel!, l.History);
        // Slots are measured inside the history panel, from 0 rather than from the panel's place
        // on screen. With slots 60 wide and a panel 100 high, a dot is 50.4 across.
        float slot = l.History.Width / HistoryCount, d = Math.Min(slot * 0.84f, l.History.Height * 0.8f);
        for (int i = 0; i < _historyTexts.Count; i++)
        {
            var dot = _historyTexts[i].Parent!;
            BrelkoUi.Place(dot, new RectF(slot * i + (slot - d) / 2, (l.History.Height - d) / 2, d, d));
            dot.Style.BorderRadius = d / 2;
            _historyTexts[i].Style.FontSize = BrelkoUi.FitSize(d * 0.9f, d, 2, 0.5f);
        }
        PlacePanel(timerPanel!, l.Timer, 5);
        BrelkoUi.Place(_statusText!.Parent!, l.Status);
        // The size is fitted to the waiting text, not to the current one, so the status line keeps
        // one font size when its text changes.
        _statusText.Style.FontSize = BrelkoUi.FitSize(l.Status.Width, l.Status.Height, BrelkoTexts.WaitingText.Length, 0.7f);
        _wheelView!.Layout(l.Wheel);
        _tableView!.Layout(l.Table);
        ApplyZoom();

        int n = _chips.Count;
        float gap = l.Chips.Width * 0.015f;
        // Chips are as tall as the row unless their number forces them smaller. Seven chips in a
        // row 1000 by 120 have gaps of 15 and could be 130 wide, so height decides on 120, and the
        // row starts 35 in.
        float cs = Math.Min(l.Chips.Height, (l.Chips.Width - gap * (n - 1)) / n);
        float x0 = l.Chips.X + (l.Chips.Width - (cs * n + gap * (n - 1))) / 2;
        for (int i = 0; i < n; i++)
        {
            var chip = _chips[i].Chip;
            BrelkoUi.Place(chip, new RectF(x0 + i * (cs + gap), l.Chips.Y + (l.Chips.Height - cs) / 2, cs, cs));
            chip.Style.BorderRadius = cs / 2;
            chip.Style.FontSize = BrelkoUi.FitSize(cs * 0.8f, cs, 4, 0.36f);
            chip.Style.Color = _chips[i].Amount <= 1 ? Color.Black : Color.White;
        }
        PlaceButton(cancelAll!, l.CancelAll, 6);
        PlaceButton(cancelLast!, l.CancelLast, 6);
        PlaceButton(previousButton!, l.CancelLast, 8);
        BrelkoUi.Place(_totalText!.Parent!, l.Total);
        _totalText.Style.FontSize = BrelkoUi.FitSize(l.Total.Width, l.Total.Height, 16, 0.4f);
        PlaceButton(betOk!, l.BetOk, 6);
    }

    private static void PlacePanel(Element panel, RectF r, int valueChars)
    {
        BrelkoUi.Place(panel, r);
        var cap = (Label)panel.Children[0];
        var value = (Label)panel.Children[1];
        cap.Style.Height = r.Height * 0.38f;
        cap.Style.FontSize = BrelkoUi.FitSize(r.Width, r.Height * 0.38f, 8, 0.7f);
        value.Style.Height = r.Height * 0.62f;
        value.Style.FontSize = BrelkoUi.FitSize(r.Width, r.Height * 0.62f, valueChars, 0.7f);
    }

    private static void PlaceButton(Button b, RectF r, int chars)
    {
        BrelkoUi.Place(b, r);
        // The minimum count keeps neighbours alike: with 6, the labels CLEAR, UNDO and BET OK get
        // the same font size on buttons of equal size.
        b.Style.FontSize = BrelkoUi.FitSize(r.Width, r.Height, Math.Max(chars, b.Text.Length), 0.42f);
    }
}
