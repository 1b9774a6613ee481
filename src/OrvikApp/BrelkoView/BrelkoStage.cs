using System.Globalization;
using Engine.Platform;
using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using OrvikApp.Brelko;
using OrvikApp.Core;

namespace OrvikApp.BrelkoView;

/// <summary>
/// The roulette screen: the top bar (exit, balance, win, TAKE, last winners, countdown), the wheel,
/// the status line, the table, the chips and the action buttons, laid out for the screen's size.
/// It knows nothing of rounds or money: the controller drives it and listens to its events.
/// </summary>
public sealed partial class BrelkoStage : Behaviour, ITableHudView
{
    public const int HistoryCount = 10;
    public const string WaitingText = "Waiting for the table";
    public const string BettingText = "PLACE YOUR BETS";
    public const string LockedText = "NO MORE BETS";

    public static readonly Color HistoryRed = Color.FromFloats(0.9f, 0.2f, 0.2f);
    public static readonly Color HistoryBlack = Color.FromFloats(0.15f, 0.15f, 0.15f);
    public static readonly Color HistoryGreen = Color.FromFloats(0.1f, 0.7f, 0.2f);
    public static readonly Color HistoryDefault = Color.FromFloats(1, 1, 1);
    public static readonly Color timerPulseColor = Color.FromFloats(1f, 0.91f, 0.11f);
    public static readonly Color betOkPulseColor = Color.FromFloats(0.17f, 1f, 0.07f);

    private static readonly Color PanelColor = new(8, 22, 16, 230);
    private static readonly Color PanelBorder = new(212, 175, 55);
    private static readonly string[] s_TimerTexts = Enumerable.Range(0, 600)
        .Select(s => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60)).ToArray();

    /// <summary>Scene setting: the layer root the screen goes on.</summary>
    public Element? _root;

    /// <summary>Scene setting: the table's stakes.</summary>
    public BrelkoTableManager? _table;

    private readonly List<Label> historyTexts = new();
    private readonly List<(int Amount, Button Chip)> chips = new();
    private BrelkoTableView? tableView;
    private BrelkoWheelView? wheelView;
    private Element? screen, backdrop, exit, info, balancePanel, winPanel, historyPanel, timerPanel;
    private Label? scoreText, winnerText, timerText, statusText, totalText;
    private Button? takeButton, cancelAll, cancelLast, previousButton, betOk, zoomSwitch;
    private Label? zoomOn, zoomOff;
    private const float FocusSeconds = 0.35f;
    private float focus;
    private float focusTarget;
    private int lastWidth, lastHeight;
    private int shownSeconds = -1;
    private bool pulse;
    private bool modifierHeld;
    private const float CollectSeconds = 1f;
    private const float ZoomSeconds = 0.35f;
    private float zoom;
    private float zoomTarget;
    private const int CollectSteps = 10;
    private float collectLeft;
    private long collectAmount;
    private double collectFrom;
    private int collectShownStep;
    private Action? collectDone;
    private bool takeBlink;
    private float takeBlinkClock;

    public event Action? ExitClicked;
    public event Action? InfoClicked;
    public event Action? TakeClicked;
    public event Action? BetOkClicked;
    public event Action? CancelAllClicked;
    public event Action? CancelLastClicked;
    public event Action? PreviousClicked;

    /// <summary>The ball stopped at the end of a spin.</summary>
    public event Action? SpinEnded;

    public BrelkoTableView? TableView => tableView;
    public BrelkoWheelView? Wheel => wheelView;
    public BrelkoScreenLayout? CurrentLayout { get; private set; }
    public string ScoreText => scoreText?.Text ?? "";
    public string WinnerText => winnerText?.Text ?? "";
    public string TimerText => timerText?.Text ?? "";
    public string StatusText => statusText?.Text ?? "";
    public bool IsPulsing => pulse;
    public bool IsTakeShown => takeButton?.Style.Display != DisplayStyle.None;
    public bool IsTakeInteractable => takeButton?.Interactable ?? false;
    public IReadOnlyList<Label> HistoryTexts => historyTexts;

    protected override void Awake()
    {
        if (_root is null || _table is null) return;
        Build(_root, _table);
    }

    protected override void Update()
    {
        if (screen is null) return;
        var p = Platform.Current;
        if (p.ScreenWidth != lastWidth || p.ScreenHeight != lastHeight) Relayout(p.ScreenWidth, p.ScreenHeight);
        float dt = Time.unscaledDeltaTime;
        WatchModifier();
        tableView?.Tick(dt);
        if (wheelView is not null && wheelView.Tick(dt)) SpinEnded?.Invoke();
        if (pulse) Pulse();
        if (collectLeft > 0) StepCollect(dt);
        StepZoom(dt);
        StepFocus(dt);
        if (takeBlink && takeButton is not null)
        {
            takeBlinkClock += dt;
            takeButton.Style.Opacity = 0.75f + 0.25f * MathF.Abs(MathF.Sin(takeBlinkClock * 6f));
        }
    }

    // Ctrl or Shift held while clicking numbers builds one inside bet, placed when the key goes up.
    private void WatchModifier()
    {
        bool held = Engine.Input.Input.GetKey(Engine.Input.Key.LeftControl) || Engine.Input.Input.GetKey(Engine.Input.Key.RightControl)
            || Engine.Input.Input.shift;
        if (held == modifierHeld) return;
        modifierHeld = held;
        if (held) _table?.BeginModifierChord(Time.unscaledTime);
        else _table?.EndModifierChord();
    }

    // ---- what the controller sets ----

    public void SetScore(double value) => Set(scoreText, value.ToString("0.00", CultureInfo.InvariantCulture));

    public void SetCoins(long coins) => Set(scoreText, coins.ToString("0.00", CultureInfo.InvariantCulture));

    public void SetScoreText(string text) => Set(scoreText, text);

    public void SetTakeEnabled(bool enabled) => SetTake(enabled, enabled);

    public bool IsCollecting => collectLeft > 0;

    /// <summary>Counts the winnings from WIN into the balance over a second, then calls <paramref name="onComplete"/> once.</summary>
    public void CollectWinnings(long amount, double scoreBefore, Action onComplete)
    {
        collectAmount = amount;
        collectFrom = scoreBefore;
        collectLeft = CollectSeconds;
        collectDone = onComplete;
        collectShownStep = -1;
    }

    private void StepCollect(float dt)
    {
        collectLeft = Math.Max(0, collectLeft - dt);
        float t = 1 - collectLeft / CollectSeconds;
        int step = (int)(t * CollectSteps);
        if (step != collectShownStep)
        {
            collectShownStep = step;
            long moved = (long)(collectAmount * (double)step / CollectSteps);
            Set(scoreText, (collectFrom + moved).ToString("0.00", CultureInfo.InvariantCulture));
            Set(winnerText, (collectAmount - moved).ToString(CultureInfo.InvariantCulture));
        }
        if (collectLeft > 0) return;
        var done = collectDone;
        collectDone = null;
        done?.Invoke();
    }

    public void SetWinnerText(string text) => Set(winnerText, string.IsNullOrWhiteSpace(text) ? "-" : text);

    public void SetTake(bool shown, bool interactable)
    {
        if (takeButton is null) return;
        takeButton.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
        takeButton.Interactable = interactable;
    }

    public void SetTakeBlink(bool blink)
    {
        takeBlink = blink;
        if (!blink && takeButton is not null) takeButton.Style.Opacity = 1f;
    }

    /// <summary>The countdown in seconds (0 and up); the colour pulse runs while <paramref name="pulseOn"/>.</summary>
    public void SetTimer(int seconds, bool pulseOn)
    {
        seconds = Math.Clamp(seconds, 0, s_TimerTexts.Length - 1);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            Set(timerText, s_TimerTexts[seconds]);
        }
        if (pulse == pulseOn) return;
        pulse = pulseOn;
        if (!pulse)
        {
            if (timerPanel is not null) timerPanel.Style.BackgroundColor = PanelColor;
            if (betOk is not null) betOk.Style.BackgroundColor = BetOkColor;
        }
    }

    public void SetStatus(string text) => Set(statusText, text);



    public void SetTotal(long total) => Set(totalText, "TOTAL BET " + total.ToString(CultureInfo.InvariantCulture));

    /// <summary>The last winners, oldest first; the newest lands in the last text.</summary>
    public void SetHistory(IReadOnlyList<string> winners, bool colorCode = true)
    {
        int n = historyTexts.Count;
        for (int i = 0; i < n; i++)
        {
            int from = winners.Count - n + i;
            string text = from >= 0 ? NormalizeHistory(winners[from]) : "0";
            var label = historyTexts[i];
            Set(label, text);
            var color = from < 0 ? HistoryDefault : HistoryColor(text, colorCode);
            label.Parent!.Style.BackgroundColor = color;
            label.Style.Color = color == HistoryDefault ? Color.Black : Color.White;
        }
    }

    public static string NormalizeHistory(string? value)
    {
        string t = (value ?? "").Trim();
        return string.Equals(t.Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), "doublezero", StringComparison.OrdinalIgnoreCase) ? "00" : t;
    }

    public static Color HistoryColor(string text, bool colorCode = true)
    {
        if (text is "0" or "00") return HistoryGreen;
        if (!colorCode || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return HistoryDefault;
        return BrelkoSpots.ColorOf(text) == "red" ? HistoryRed : HistoryBlack;
    }

    /// <summary>Bet OK, PREVIOUS and the chips follow the table; cancels stay usable.</summary>
    public void RefreshButtons()
    {
        var t = _table;
        if (t is null) return;
        if (betOk is not null)
        {
            betOk.Interactable = t.IsBetOkInteractable;
            betOk.Style.Opacity = betOk.Interactable ? 1f : 0.45f;
        }
        bool prompt = t.IsPreviousShown;
        if (previousButton is not null)
        {
            previousButton.Style.Display = prompt ? DisplayStyle.Flex : DisplayStyle.None;
            previousButton.Interactable = t.IsPreviousInteractable;
        }
        if (cancelLast is not null) cancelLast.Style.Display = prompt ? DisplayStyle.None : DisplayStyle.Flex;
        foreach (var (amount, chip) in chips)
        {
            bool selected = amount == t.currentChipAmount;
            chip.Style.BorderColor = selected ? new Color(78, 255, 94) : new Color(255, 255, 255, 160);
            chip.Style.BorderWidth = selected ? 4 : 2;
            chip.Style.Scale = selected ? new System.Numerics.Vector2(1.08f, 1.08f) : new System.Numerics.Vector2(1, 1);
            chip.Interactable = t.bettingInteractable;
            chip.Style.Opacity = t.bettingInteractable ? 1f : 0.55f;
        }
        SetTotal(t.GetTotalBetAmount());
    }

    /// <summary>The wheel-zoom switch: its button and its two looks (zoom on, zoom off).</summary>
    public Button? ZoomSwitch => zoomSwitch;
    public Label? ZoomOnLook => zoomOn;
    public Label? ZoomOffLook => zoomOff;

    /// <summary>0 in the usual layout, 1 with the table focused for staking.</summary>
    public float Focus => focus;

    public bool IsBiddingFocus => focusTarget > 0;

    /// <summary>
    /// The bidding focus: the wheel goes at once and the table grows into its room (or back) over a
    /// moment. UNDO and TAKE stay: the focus lasts as long as the player stakes.
    /// </summary>
    public void SetBiddingFocus(bool on, bool animate = true)
    {
        float target = on ? 1f : 0f;
        if (target == focusTarget && (animate || focus == target)) return;
        focusTarget = target;
        if (wheelView is not null) wheelView.Root.Style.Display = on ? DisplayStyle.None : DisplayStyle.Flex;
        if (!animate) focus = target;
        RefreshButtons();
        if (!animate && screen is not null) Relayout(lastWidth, lastHeight);
    }

    private void StepFocus(float dt)
    {
        if (focus == focusTarget) return;
        float step = dt / FocusSeconds;
        focus = focusTarget > focus ? Math.Min(focusTarget, focus + step) : Math.Max(focusTarget, focus - step);
        Relayout(lastWidth, lastHeight);
    }

    /// <summary>Darkens the screen and fades the table while the wheel spins.</summary>
    public void SetSpinFocus(bool on) => zoomTarget = on ? 1f : 0f;

    /// <summary>0 at home, 1 zoomed to the middle of the screen for the spin.</summary>
    public float Zoom => zoom;

    // The wheel grows towards the middle of the screen while the table fades and the room darkens.
    private void StepZoom(float dt)
    {
        if (zoom == zoomTarget) return;
        float step = dt / ZoomSeconds;
        zoom = zoomTarget > zoom ? Math.Min(zoomTarget, zoom + step) : Math.Max(zoomTarget, zoom - step);
        ApplyZoom();
    }

    // Also after a new size: the zoomed wheel is placed from the current layout.
    private void ApplyZoom()
    {
        float t = (1 - MathF.Cos(MathF.PI * zoom)) / 2;
        if (tableView is not null) tableView.Root.Style.Opacity = 1f - 0.7f * t;
        if (backdrop is not null) backdrop.Style.BackgroundColor = Color.Lerp(new Color(6, 46, 28), new Color(2, 14, 9), t);
        if (wheelView is null || CurrentLayout is not { } l) return;
        var w = l.Wheel;
        float fit = Math.Min(lastWidth, lastHeight - 2 * l.Exit.Bottom) * 0.9f / Math.Max(1, w.Width);
        float scale = 1 + (Math.Max(1, fit) - 1) * t;
        wheelView.Root.Style.Scale = new System.Numerics.Vector2(scale, scale);
        wheelView.Root.Style.TranslateX = (lastWidth / 2f - (w.X + w.Width / 2)) * t;
        wheelView.Root.Style.TranslateY = (lastHeight / 2f - (w.Y + w.Height / 2)) * t;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    private void Pulse()
    {
        double g = Time.unscaledTime * 2 / 0.6 % 2;
        float w = (float)(1 - Math.Abs(g - 1));
        if (timerPanel is not null) timerPanel.Style.BackgroundColor = Color.Lerp(PanelColor, timerPulseColor.WithAlpha(230), w * 0.6f);
        if (betOk is not null) betOk.Style.BackgroundColor = Color.Lerp(BetOkColor, betOkPulseColor, w);
    }
}
