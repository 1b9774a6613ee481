/*
 * Runs the roulette screen from frame to frame and offers the calls that set what it shows. Awake
 * builds the elements; Update then follows the screen size, the modifier keys, the wheel, the
 * countdown pulse, the winnings count and the two animations. Zoom and focus work alike: a setter
 * changes only the target, and a step method moves the value towards it with unscaled time.
 * Setters write to labels through Set, which ignores a missing label, so such calls before Build
 * have no effect.
 */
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
public sealed partial class BrelkoStage : Behaviour, IBrelkoStageView
{
    public const int HistoryCount = 10;

    public static readonly Color HistoryRed = Color.FromFloats(0.9f, 0.2f, 0.2f);
    public static readonly Color HistoryBlack = Color.FromFloats(0.15f, 0.15f, 0.15f);
    public static readonly Color HistoryGreen = Color.FromFloats(0.1f, 0.7f, 0.2f);
    public static readonly Color HistoryDefault = Color.FromFloats(1, 1, 1);
    public static readonly Color timerPulseColor = Color.FromFloats(1f, 0.91f, 0.11f);
    public static readonly Color betOkPulseColor = Color.FromFloats(0.17f, 1f, 0.07f);

    private static readonly Color _panelColor = new(8, 22, 16, 230);
    private static readonly Color _panelBorder = new(212, 175, 55);
    /// <summary>
    /// Texts for 0 to 599 seconds are made once, so the countdown formats nothing while it runs;
    /// index 75 is "01:15". SetTimer clamps to this length.
    /// </summary>
    private static readonly string[] _timerTexts = Enumerable.Range(0, 600)
        .Select(s => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60)).ToArray();

    /// <summary>Scene setting: the layer root the screen goes on.</summary>
    public Element? _root;

    /// <summary>Scene setting: the table's stakes.</summary>
    public BrelkoTableManager? _table;

    private readonly List<Label> _historyTexts = new();
    private readonly List<(int Amount, Button Chip)> _chips = new();
    private BrelkoTableView? _tableView;
    private BrelkoWheelView? _wheelView;
    private Element? screen, backdrop, exit, info, balancePanel, winPanel, historyPanel, timerPanel;
    private Label? _scoreText, _winnerText, _timerText, _statusText, _totalText;
    private Button? takeButton, cancelAll, cancelLast, previousButton, betOk, zoomSwitch;
    private Label? _zoomOn, _zoomOff;
    private const float FocusSeconds = 0.35f;
    /// <summary>
    /// Progress from 0 to 1, linear in time; Relayout applies the easing. The target is only ever 0
    /// or 1.
    /// </summary>
    private float _focus;
    private float _focusTarget;
    private int _lastWidth, _lastHeight;
    /// <summary>
    /// No clamped second equals -1, so the first SetTimer call writes its text.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _pulse;
    private bool _modifierHeld;
    private const float CollectSeconds = 1f;
    private const float ZoomSeconds = 0.35f;
    /// <summary>
    /// Progress from 0 to 1 like the focus, eased in ApplyZoom.
    /// </summary>
    private float _zoom;
    private float _zoomTarget;
    private const int CollectSteps = 10;
    private float _collectLeft;
    private long _collectAmount;
    private double _collectFrom;
    /// <summary>
    /// The last tenth written to the labels; CollectWinnings sets it to -1 so that step 0 is
    /// written too.
    /// </summary>
    private int _collectShownStep;
    private Action? _collectDone;
    private bool _takeBlink;
    private float _takeBlinkClock;

    public event Action? ExitClicked;
    public event Action? InfoClicked;
    public event Action? TakeClicked;
    public event Action? BetOkClicked;
    public event Action? CancelAllClicked;
    public event Action? CancelLastClicked;
    public event Action? PreviousClicked;

    /// <summary>The ball stopped at the end of a spin.</summary>
    public event Action? SpinEnded;

    public BrelkoTableView? TableView => _tableView;
    public BrelkoWheelView? Wheel => _wheelView;
    public bool HasWheel => _wheelView is not null;
    public bool IsSpinning => _wheelView?.IsSpinning ?? false;
    /// <summary>
    /// False also when there is no wheel yet, in which case no spin runs and SpinEnded will not
    /// come.
    /// </summary>
    public bool StartSpin(string number, double seconds) => _wheelView?.StartSpin(number, seconds) ?? false;
    public void SnapBallTo(string number) => _wheelView?.SnapBallTo(number);
    public BrelkoScreenLayout? CurrentLayout { get; private set; }
    public string ScoreText => _scoreText?.Text ?? "";
    public string WinnerText => _winnerText?.Text ?? "";
    public string TimerText => _timerText?.Text ?? "";
    public string StatusText => _statusText?.Text ?? "";
    public bool IsPulsing => _pulse;
    public bool IsTakeShown => takeButton?.Style.Display != DisplayStyle.None;
    public bool IsTakeInteractable => takeButton?.Interactable ?? false;
    public IReadOnlyList<Label> HistoryTexts => _historyTexts;

    protected override void Awake()
    {
        // Without both scene settings nothing is built, and Update returns at once until Build is
        // called directly.
        if (_root is null || _table is null) return;
        Build(_root, _table);
    }

    protected override void Update()
    {
        if (screen is null) return;
        var p = Platform.Current;
        // Comes first so that the steps below work with the current layout. The remembered size
        // starts at 0 by 0, so the first frame after Build normally lays the screen out.
        if (p.ScreenWidth != _lastWidth || p.ScreenHeight != _lastHeight) Relayout(p.ScreenWidth, p.ScreenHeight);
        float dt = Time.unscaledDeltaTime;
        WatchModifier();
        _tableView?.Tick(dt);
        // Raised before StepZoom, so a listener that ends the spin focus here sees the wheel start
        // back in the same frame.
        if (_wheelView is not null && _wheelView.Tick(dt)) SpinEnded?.Invoke();
        if (_pulse) Pulse();
        if (_collectLeft > 0) StepCollect(dt);
        StepZoom(dt);
        StepFocus(dt);
        if (_takeBlink && takeButton is not null)
        {
            _takeBlinkClock += dt;
            // The opacity swings between 0.75 and 1, a little under twice a second.
            takeButton.Style.Opacity = 0.75f + 0.25f * MathF.Abs(MathF.Sin(_takeBlinkClock * 6f));
        }
    }

    // Ctrl or Shift held while clicking numbers builds one inside bet, placed when the key goes up.
    private void WatchModifier()
    {
        bool held = Engine.Input.Input.GetKey(Engine.Input.Key.LeftControl) || Engine.Input.Input.GetKey(Engine.Input.Key.RightControl)
            || Engine.Input.Input.shift;
        // Only a change of the held state goes on to the table. Ctrl and Shift count as one, so
        // letting go of one while the other is down keeps the bet open.
        if (held == _modifierHeld) return;
        _modifierHeld = held;
        if (held) _table?.BeginModifierChord(Time.unscaledTime);
        else _table?.EndModifierChord();
    }

    // ---- what the controller sets ----

    public void SetScore(double value) => Set(_scoreText, value.ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>
    /// Whole coins with two decimals added, not hundredths: 1250 shows as "1250.00".
    /// </summary>
    public void SetCoins(long coins) => Set(_scoreText, coins.ToString("0.00", CultureInfo.InvariantCulture));

    public void SetScoreText(string text) => Set(_scoreText, text);

    public void SetTakeEnabled(bool enabled) => SetTake(enabled, enabled);

    public bool IsCollecting => _collectLeft > 0;

    /// <summary>Counts the winnings from WIN into the balance over a second, then calls <paramref name="onComplete"/> once.</summary>
    public void CollectWinnings(long amount, double scoreBefore, Action onComplete)
    {
        // Only stores the job; the labels change from the next Update on. A call during a running
        // count starts over and replaces the callback that was waiting.
        _collectAmount = amount;
        _collectFrom = scoreBefore;
        _collectLeft = CollectSeconds;
        _collectDone = onComplete;
        _collectShownStep = -1;
    }

    private void StepCollect(float dt)
    {
        _collectLeft = Math.Max(0, _collectLeft - dt);
        float t = 1 - _collectLeft / CollectSeconds;
        // The second is cut into ten steps, so the labels change about ten times and not in every
        // frame.
        int step = (int)(t * CollectSteps);
        if (step != _collectShownStep)
        {
            _collectShownStep = step;
            // The moved part is rounded down and WIN shows the exact rest, so no coin is lost
            // between the two. For 25 coins on a balance of 100, step 3 moves 7: "107.00" and
            // "18". Step 10 moves the full amount.
            long moved = (long)(_collectAmount * (double)step / CollectSteps);
            Set(_scoreText, (_collectFrom + moved).ToString("0.00", CultureInfo.InvariantCulture));
            Set(_winnerText, (_collectAmount - moved).ToString(CultureInfo.InvariantCulture));
        }
        if (_collectLeft > 0) return;
        var done = _collectDone;
        // Cleared before the call, so that a callback which starts another collection does not
        // have its new callback wiped. IsCollecting is already false by then.
        _collectDone = null;
        done?.Invoke();
    }

    /// <summary>
    /// A blank text shows as a dash, so the WIN panel is never empty.
    /// </summary>
    public void SetWinnerText(string text) => Set(_winnerText, string.IsNullOrWhiteSpace(text) ? "-" : text);

    public void SetTake(bool shown, bool interactable)
    {
        if (takeButton is null) return;
        takeButton.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
        takeButton.Interactable = interactable;
    }

    public void SetTakeBlink(bool blink)
    {
        _takeBlink = blink;
        // The blink may stop at any opacity, so full opacity is put back here.
        if (!blink && takeButton is not null) takeButton.Style.Opacity = 1f;
    }

    /// <summary>The countdown in seconds (0 and up); the colour pulse runs while <paramref name="pulseOn"/>.</summary>
    public void SetTimer(int seconds, bool pulseOn)
    {
        // Negative times show as 00:00, and anything past the table's end as 09:59.
        seconds = Math.Clamp(seconds, 0, _timerTexts.Length - 1);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            Set(_timerText, _timerTexts[seconds]);
        }
        if (_pulse == pulseOn) return;
        _pulse = pulseOn;
        if (!_pulse)
        {
            // Pulse overwrites both colours each frame, so the resting ones have to be restored
            // when it stops.
            if (timerPanel is not null) timerPanel.Style.BackgroundColor = _panelColor;
            if (betOk is not null) betOk.Style.BackgroundColor = BetOkColor;
        }
    }

    public void SetStatus(string text) => Set(_statusText, text);



    public void SetTotal(long total) => Set(_totalText, "TOTAL BET " + total.ToString(CultureInfo.InvariantCulture));

    /// <summary>The last winners, oldest first; the newest lands in the last text.</summary>
    public void SetHistory(IReadOnlyList<string> winners, bool colorCode = true)
    {
        int n = _historyTexts.Count;
        for (int i = 0; i < n; i++)
        {
            // Lines the list up with its end. With ten dots and 3 winners, the first seven indexes
            // are negative and the last three dots show winners 0 to 2; with 12 winners the two
            // oldest are left out.
            int from = winners.Count - n + i;
            string text = from >= 0 ? NormalizeHistory(winners[from]) : "0";
            var label = _historyTexts[i];
            Set(label, text);
            // An unfilled dot is white, which tells its placeholder 0 from a real zero, shown in
            // green.
            var color = from < 0 ? HistoryDefault : HistoryColor(text, colorCode);
            label.Parent!.Style.BackgroundColor = color;
            label.Style.Color = color == HistoryDefault ? Color.Black : Color.White;
        }
    }

    public static string NormalizeHistory(string? value) => BrelkoWheelMath.NormalizeHistory(value);

    public static Color HistoryColor(string text, bool colorCode = true)
    {
        // Zeros are green even with colour coding off. NumberStyles.None accepts digits alone, so
        // a sign, a space or a word gives the default white, and a number that is not red is
        // black.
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
        // UNDO and PREVIOUS have the same rectangle, so exactly one of them may be displayed.
        bool prompt = t.IsPreviousShown;
        if (previousButton is not null)
        {
            previousButton.Style.Display = prompt ? DisplayStyle.Flex : DisplayStyle.None;
            previousButton.Interactable = t.IsPreviousInteractable;
        }
        if (cancelLast is not null) cancelLast.Style.Display = prompt ? DisplayStyle.None : DisplayStyle.Flex;
        foreach (var (amount, chip) in _chips)
        {
            bool selected = amount == t.currentChipAmount;
            chip.Style.BorderColor = selected ? new Color(78, 255, 94) : new Color(255, 255, 255, 160);
            chip.Style.BorderWidth = selected ? 4 : 2;
            chip.Style.Scale = selected ? new System.Numerics.Vector2(1.08f, 1.08f) : new System.Numerics.Vector2(1, 1);
            // Chips follow the table's betting state together, while the selected one keeps its
            // green border and larger scale even when betting is closed.
            chip.Interactable = t.bettingInteractable;
            chip.Style.Opacity = t.bettingInteractable ? 1f : 0.55f;
        }
        SetTotal(t.GetTotalBetAmount());
    }

    /// <summary>The wheel-zoom switch: its button and its two looks (zoom on, zoom off).</summary>
    public void AddZoomSwitch(GameObject table, BrelkoManager controller)
    {
        ArgumentNullException.ThrowIfNull(table);
        // The local hides the field of the same name, so the button is read through the ZoomSwitch
        // property. Build has to run first, or the component gets null for the button and both
        // labels.
        var zoomSwitch = table.AddComponent<WheelONOFF_TOOGLE>();
        zoomSwitch._toggleButton = ZoomSwitch;
        zoomSwitch._oN = ZoomOnLook;
        zoomSwitch._oFF = ZoomOffLook;
        zoomSwitch._brelkoManager = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public Button? ZoomSwitch => zoomSwitch;
    public Label? ZoomOnLook => _zoomOn;
    public Label? ZoomOffLook => _zoomOff;

    /// <summary>0 in the usual layout, 1 with the table focused for staking.</summary>
    public float Focus => _focus;

    /// <summary>
    /// Reads the target, not the progress, so it changes as soon as SetBiddingFocus is called,
    /// while the table is still moving.
    /// </summary>
    public bool IsBiddingFocus => _focusTarget > 0;

    /// <summary>
    /// The bidding focus: the wheel goes at once and the table grows into its room (or back) over a
    /// moment. UNDO and TAKE stay: the focus lasts as long as the player stakes.
    /// </summary>
    public void SetBiddingFocus(bool on, bool animate = true)
    {
        float target = on ? 1f : 0f;
        // Repeating the current target does nothing, unless an animation is under way and the
        // caller wants none: then the call goes on and jumps to the end.
        if (target == _focusTarget && (animate || _focus == target)) return;
        _focusTarget = target;
        if (_wheelView is not null) _wheelView.Root.Style.Display = on ? DisplayStyle.None : DisplayStyle.Flex;
        if (!animate) _focus = target;
        RefreshButtons();
        // StepFocus lays out only while the value differs from its target, so after a jump the
        // layout has to be made here.
        if (!animate && screen is not null) Relayout(_lastWidth, _lastHeight);
    }

    private void StepFocus(float dt)
    {
        if (_focus == _focusTarget) return;
        float step = dt / FocusSeconds;
        // The clamp lands exactly on the target, which lets the equality test above end the
        // animation. A frame of 0.07 s moves 0.2, so the whole way takes about five such frames.
        _focus = _focusTarget > _focus ? Math.Min(_focusTarget, _focus + step) : Math.Max(_focusTarget, _focus - step);
        Relayout(_lastWidth, _lastHeight);
    }

    /// <summary>Darkens the screen and fades the table while the wheel spins.</summary>
    public void SetSpinFocus(bool on) => _zoomTarget = on ? 1f : 0f;

    /// <summary>0 at home, 1 zoomed to the middle of the screen for the spin.</summary>
    public float Zoom => _zoom;

    // The wheel grows towards the middle of the screen while the table fades and the room darkens.
    private void StepZoom(float dt)
    {
        if (_zoom == _zoomTarget) return;
        float step = dt / ZoomSeconds;
        // Same stepping as the focus, but only the wheel, the table's opacity and the backdrop
        // change, so a full layout is not needed.
        _zoom = _zoomTarget > _zoom ? Math.Min(_zoomTarget, _zoom + step) : Math.Max(_zoomTarget, _zoom - step);
        ApplyZoom();
    }

    // Also after a new size: the zoomed wheel is placed from the current layout.
    private void ApplyZoom()
    {
        float t = (1 - MathF.Cos(MathF.PI * _zoom)) / 2;
        // Fully zoomed, the table keeps 30% of its opacity.
        if (_tableView is not null) _tableView.Root.Style.Opacity = 1f - 0.7f * t;
        if (backdrop is not null) backdrop.Style.BackgroundColor = Color.Lerp(new Color(6, 46, 28), new Color(2, 14, 9), t);
        if (_wheelView is null || CurrentLayout is not { } l) return;
        var w = l.Wheel;
        // The wheel ends up in the middle of the screen, so the bar's depth is taken off at the
        // top and the bottom alike. At 1920 by 1080 the bar ends at 115.6, which leaves 848.9; 90%
        // of that over a wheel of 691.2 gives about 1.1. The lower bound of 1 avoids dividing by
        // zero.
        float fit = Math.Min(_lastWidth, _lastHeight - 2 * l.Exit.Bottom) * 0.9f / Math.Max(1, w.Width);
        // A wheel already larger than the fit keeps its size instead of shrinking.
        float scale = 1 + (Math.Max(1, fit) - 1) * t;
        _wheelView.Root.Style.Scale = new System.Numerics.Vector2(scale, scale);
        // The offset is the way from the wheel's centre to the screen's centre, scaled by the same
        // easing, so growth and movement arrive together.
        _wheelView.Root.Style.TranslateX = (_lastWidth / 2f - (w.X + w.Width / 2)) * t;
        _wheelView.Root.Style.TranslateY = (_lastHeight / 2f - (w.Y + w.Height / 2)) * t;
    }

    private static void Set(Label? label, string text)
    {
        // Skips equal text, so setters can be called each frame without touching a label that
        // already shows it.
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    private void Pulse()
    {
        // A triangle wave over 0.6 s of unscaled time: w is 0 at the start, 0.5 after 0.15 s, 1
        // after 0.3 s, and 0 again at 0.6 s.
        double g = Time.unscaledTime * 2 / 0.6 % 2;
        float w = (float)(1 - Math.Abs(g - 1));
        // The pulse colour takes the panel's own alpha of 230, so the panel does not turn more or
        // less see-through. It goes at most 60% of the way, while the button below goes all the
        // way.
        if (timerPanel is not null) timerPanel.Style.BackgroundColor = Color.Lerp(_panelColor, timerPulseColor.WithAlpha(230), w * 0.6f);
        if (betOk is not null) betOk.Style.BackgroundColor = Color.Lerp(BetOkColor, betOkPulseColor, w);
    }
}
