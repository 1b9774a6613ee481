using System.Globalization;
using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Tamsel;

namespace Tamsel.UI;

/// <summary>
/// The symbol game's screen: twelve symbol cards, the chip rack, the action buttons, timer, balance,
/// stake and win, the history strip, toasts, the ticket field and two toggles. It binds to named
/// elements of its document, turns pointer input into the betting actions and raises events for
/// everything the game logic decides; the controller (or the demo) tells it what to show.
/// </summary>
public sealed partial class TamselGameView : Behaviour, ITamselView
{
    public static readonly int[] DefaultChipValues = [5, 10, 20, 50, 100, 500, 1000];
    public const string LoadingText = "LOADING...";

    /// <summary>Scene setting: the document root (the element tree of the screen).</summary>
    public Element? _document;
    public int[] _chipValues = DefaultChipValues;
    public int defaultChip = 5;
    public int maxBetPerSymbol = 100000;
    public float longPressSeconds = 0.55f;
    public int hurrySeconds = 10;
    public bool animateChips = true;
    public int chipFlyMilliseconds = 320;

    public event Action<int>? ChipSelected;
    public event Action<IReadOnlyDictionary<int, int>>? BetRequested;
    public event Action<string>? ClaimRequested;
    public event Action<bool>? PrintToggled;
    public event Action<bool>? AutoClaimToggled;
    public event Action? ToolsClicked;
    public event Action? BackClicked;
    public event Action? BoardChanged;
    public event Action<TamselSound>? SoundRequested;
    public event Action<string>? TicketSubmitted;
    public event Action? ReprintRequested;

    public BetBoard Board { get; } = new();
    public int SelectedChip { get; private set; }
    public long Balance { get; private set; }
    public bool BettingOpen { get; private set; } = true;
    public bool PrintEnabled { get; private set; } = true;
    public bool AutoClaimEnabled { get; private set; } = true;
    public IReadOnlyList<int> ChipValues => m_ChipValues;
    public long Win { get; private set; } = -1;
    public Element? Root { get; private set; }
    public bool IsBound => Root is not null;

    // Shown again whenever the view binds; null means "not known yet".
    private string? m_PlayerId;
    private long? m_GameId;
    private DateTime? m_DrawTime;
    private int m_SecondsLeft = -1;
    private int m_ShownWinner;
    private bool m_Demo;
    private readonly List<HistoryEntry> m_History = [];

    private int[] m_ChipValues = DefaultChipValues;
    private readonly Element?[] m_Cards = new Element?[TamselSymbols.Count + 1];
    private readonly TextElement?[] m_Amounts = new TextElement?[TamselSymbols.Count + 1];
    private readonly Dictionary<int, Element> m_Chips = [];
    private readonly List<Button> m_ActionButtons = [];
    private readonly List<Element> m_HistorySlots = [];
    private readonly List<Action> m_Unhook = [];
    private Element? m_BoardEl, m_Timer, m_Toast, m_ToastIcon, m_PrintToggle, m_AutoToggle, m_DemoBanner;
    private TextElement? m_TimerValue, m_TimerCaption, m_ToastText, m_Balance, m_Play, m_WinLabel, m_GameIdLabel, m_PlayerLabel, m_DrawLabel;
    private TextField? m_TicketField;
    private Button? m_ReprintButton, m_ClaimButton;
    private int m_Reprintable;
    private long m_Claimable;
    private bool m_FirstSeconds = true;

    public string TicketText
    {
        get => m_TicketField?.Value ?? m_TicketValue;
        set
        {
            m_TicketValue = value ?? "";
            m_TicketField?.SetValueWithoutNotify(m_TicketValue);
        }
    }

    private string m_TicketValue = "";

    protected override void Awake()
    {
        m_ChipValues = _chipValues is { Length: > 0 } ? _chipValues : DefaultChipValues;
        SelectedChip = Array.IndexOf(m_ChipValues, defaultChip) >= 0 ? defaultChip : m_ChipValues[^1];
        Board.MaxPerSymbol = maxBetPerSymbol;
        Board.Changed += OnBoardChanged;
    }

    protected override void OnEnable() => Bind();

    protected override void Start()
    {
        if (!IsBound)
            Bind();
    }

    protected override void OnDisable()
    {
        StopAnimations();
        Unbind();
    }

    protected override void Update() => UpdateLongPress();

    public void BindTo(Element? document)
    {
        _document = document;
        if (isActiveAndEnabled)
            Bind();
    }

    private void Bind()
    {
        Unbind();
        var root = _document?.Q("tamsel-root") ?? _document;
        if (root is null)
        {
            Log.Warning("[TamselGameView] no document to bind to");
            return;
        }
        Root = root;
        m_BoardEl = root.Q("board");
        m_Timer = root.Q("timer");
        m_TimerValue = root.Q<TextElement>("timer-value");
        m_TimerCaption = root.Q<TextElement>("timer-caption");
        m_Toast = root.Q("toast");
        m_ToastText = root.Q<TextElement>("toast-text");
        m_ToastIcon = root.Q("toast-icon");
        m_Balance = root.Q<TextElement>("balance-value");
        m_Play = root.Q<TextElement>("play-value");
        m_WinLabel = root.Q<TextElement>("win-value");
        m_GameIdLabel = root.Q<TextElement>("game-id");
        m_PlayerLabel = root.Q<TextElement>("player-id");
        m_DrawLabel = root.Q<TextElement>("draw-time");
        m_DemoBanner = root.Q("demo-banner");
        m_TicketField = root.Q<TextField>("ticket-input");
        if (m_TicketField is { } field)
        {
            field.SetValueWithoutNotify(m_TicketValue);
            Action<string> submitted = text => { m_TicketValue = text; TicketSubmitted?.Invoke(text.Trim()); };
            Action<string> changed = text => m_TicketValue = text;
            field.Submitted += submitted;
            field.ValueChanged += changed;
            m_Unhook.Add(() => { field.Submitted -= submitted; field.ValueChanged -= changed; });
        }

        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            int symbol = s;
            var card = root.Q("card-" + s.ToString(CultureInfo.InvariantCulture));
            m_Cards[s] = card;
            m_Amounts[s] = card?.Q<TextElement>(className: "card__amount");
            if (card is null)
                continue;
            Action<PointerEvent> click = e => OnCardClick(symbol, e);
            Action<PointerEvent> down = e => OnCardDown(symbol, e);
            Action<PointerEvent> cancel = _ => CancelLongPress();
            card.Click += click;
            card.PointerDown += down;
            card.PointerUp += cancel;
            card.PointerCancel += cancel;
            card.PointerLeave += cancel;
            m_Unhook.Add(() =>
            {
                card.Click -= click;
                card.PointerDown -= down;
                card.PointerUp -= cancel;
                card.PointerCancel -= cancel;
                card.PointerLeave -= cancel;
            });
        }

        m_Chips.Clear();
        foreach (var value in m_ChipValues)
        {
            int v = value;
            var chip = root.Q("chip-" + v.ToString(CultureInfo.InvariantCulture));
            if (chip is null)
                continue;
            m_Chips[v] = chip;
            HookClick(chip, () => SelectChip(v));
        }

        m_HistorySlots.Clear();
        for (int i = 0; root.Q("history-slot-" + i.ToString(CultureInfo.InvariantCulture)) is { } slot; i++)
            m_HistorySlots.Add(slot);

        m_ActionButtons.Clear();
        HookAction("btn-even", () => OnGroup(TamselSymbols.IsEven));
        HookAction("btn-odd", () => OnGroup(TamselSymbols.IsOdd));
        HookAction("btn-upper", () => OnGroup(TamselSymbols.IsUpper));
        HookAction("btn-lower", () => OnGroup(TamselSymbols.IsLower));
        HookAction("btn-double", OnDouble);
        HookAction("btn-clear", OnClear);
        HookAction("btn-repeat", OnRepeat);
        HookAction("btn-bet", OnBet);
        HookButton("claim-btn", OnClaim);
        HookButton("reprint-btn", () => ReprintRequested?.Invoke());
        m_ClaimButton = root.Q<Button>("claim-btn");
        m_ReprintButton = root.Q<Button>("reprint-btn");
        HookButton("tools-btn", () => ToolsClicked?.Invoke());
        HookButton("back-btn", () => BackClicked?.Invoke());
        m_PrintToggle = root.Q("toggle-print");
        m_AutoToggle = root.Q("toggle-autoclaim");
        if (m_PrintToggle is { } p)
            HookClick(p, () => { Sound(TamselSound.Button); PrintEnabled = !PrintEnabled; p.EnableClass("check--on", PrintEnabled); PrintToggled?.Invoke(PrintEnabled); });
        if (m_AutoToggle is { } a)
            HookClick(a, () => { Sound(TamselSound.Button); AutoClaimEnabled = !AutoClaimEnabled; a.EnableClass("check--on", AutoClaimEnabled); AutoClaimToggled?.Invoke(AutoClaimEnabled); });
        RefreshAll();
    }

    private void Unbind()
    {
        foreach (var unhook in m_Unhook)
            unhook();
        m_Unhook.Clear();
        Root = null;
    }

    private void HookClick(Element element, Action action)
    {
        Action<PointerEvent> handler = e =>
        {
            if (e.Button == 0)
                action();
        };
        element.Click += handler;
        m_Unhook.Add(() => element.Click -= handler);
    }

    private void HookButton(string name, Action action)
    {
        if (Root?.Q<Button>(name) is not { } button)
            return;
        Action handler = () => { Sound(TamselSound.Button); action(); };
        button.Clicked += handler;
        m_Unhook.Add(() => button.Clicked -= handler);
    }

    private void HookAction(string name, Action action)
    {
        HookButton(name, action);
        if (Root?.Q<Button>(name) is { } button)
            m_ActionButtons.Add(button);
    }

    private void Sound(TamselSound sound) => SoundRequested?.Invoke(sound);

    private void RefreshAll()
    {
        SetPlayerId(m_PlayerId);
        if (m_GameId is { } id) SetGameId(id); else ShowLoading();
        if (m_DrawTime is { } t) SetDrawTime(t);
        SetBalance(Balance);
        ShowWinValue();
        m_FirstSeconds = true;
        var seconds = m_SecondsLeft;
        m_SecondsLeft = int.MinValue;
        if (seconds >= 0) SetSecondsLeft(seconds); else if (m_TimerValue is { } tv) tv.Text = "--";
        ApplyBettingOpen();
        foreach (var (value, chip) in m_Chips)
            chip.EnableClass("chip--selected", value == SelectedChip);
        m_PrintToggle?.EnableClass("check--on", PrintEnabled);
        m_AutoToggle?.EnableClass("check--on", AutoClaimEnabled);
        RefreshDemo();
        SetReprintable(m_Reprintable);
        SetClaimable(m_Claimable);
        RedrawHistory(animate: false);
        RefreshCards();
        for (int s = 1; s <= TamselSymbols.Count; s++)
            m_Cards[s]?.EnableClass("card--win", s == m_ShownWinner);
    }
}
