/*
 * Holds the view's state and ties it to an element tree that can come, go or be replaced. Awake
 * prepares the chips and the board, OnEnable binds, Start tries again if that found no document,
 * and OnDisable unbinds. Bind looks elements up by name, adds an undo action to _unhook for each
 * handler it attaches, and ends with RefreshAll, which shows the stored state on the new elements.
 * An element missing from the document is skipped, so a screen may leave parts out.
 */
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
    public IReadOnlyList<int> ChipValues => _activeChipValues;
    /// <summary>
    /// Negative while the win is unknown, which the label shows as blank.
    /// </summary>
    public long Win { get; private set; } = -1;
    public Element? Root { get; private set; }
    public bool IsBound => Root is not null;

    // Shown again whenever the view binds; null means "not known yet".
    private string? _playerId;
    private long? _gameId;
    private DateTime? m_DrawTime;
    /// <summary>
    /// Negative until a first countdown value arrives.
    /// </summary>
    private int _secondsLeft = -1;
    /// <summary>
    /// Winning symbol still highlighted, or 0 for none; kept so a rebind can mark the card again.
    /// </summary>
    private int _shownWinner;
    private bool _demo;
    private readonly List<HistoryEntry> _history = [];

    private int[] _activeChipValues = DefaultChipValues;
    /// <summary>
    /// One longer than the number of symbols, so a symbol's number is its index and slot 0 stays
    /// unused.
    /// </summary>
    private readonly Element?[] _cards = new Element?[TamselSymbols.Count + 1];
    private readonly TextElement?[] _amounts = new TextElement?[TamselSymbols.Count + 1];
    private readonly Dictionary<int, Element> m_Chips = [];
    /// <summary>
    /// Buttons that are disabled while betting is closed. Claim, reprint, tools and back are not
    /// among them.
    /// </summary>
    private readonly List<Button> _actionButtons = [];
    private readonly List<Element> _historySlots = [];
    /// <summary>
    /// One undo action per hooked element; Unbind runs them all and empties the list.
    /// </summary>
    private readonly List<Action> _unhook = [];
    private Element? _boardEl, _timer, _toast, _toastIcon, _printToggle, _autoToggle, _demoBanner;
    private TextElement? _timerValue, _timerCaption, _toastText, _balance, _play, _winLabel, _gameIdLabel, _playerLabel, _drawLabel;
    private TextField? m_TicketField;
    private Button? _reprintButton, _claimButton;
    private int _reprintable;
    private long _claimable;
    /// <summary>
    /// True until a countdown value has been shown since the last bind; it mutes the first tick.
    /// </summary>
    private bool _firstSeconds = true;

    /// <summary>
    /// Reads the live field when there is one, otherwise the stored text. Setting it does not
    /// notify, so the change handler does not run for text set by code.
    /// </summary>
    public string TicketText
    {
        get => m_TicketField?.Value ?? _ticketValue;
        set
        {
            _ticketValue = value ?? "";
            m_TicketField?.SetValueWithoutNotify(_ticketValue);
        }
    }

    /// <summary>
    /// Follows the field's edits, so typed text survives a rebind to another document.
    /// </summary>
    private string _ticketValue = "";

    protected override void Awake()
    {
        _activeChipValues = _chipValues is { Length: > 0 } ? _chipValues : DefaultChipValues;
        // Falls back to the last chip when the default is not in the rack: values 10, 20 and 50
        // with a default of 5 select 50.
        SelectedChip = Array.IndexOf(_activeChipValues, defaultChip) >= 0 ? defaultChip : _activeChipValues[^1];
        Board.MaxPerSymbol = maxBetPerSymbol;
        // The board belongs to the view for its whole life, so this handler stays out of _unhook
        // and BoardChanged is still raised while no document is bound.
        Board.Changed += OnBoardChanged;
    }

    protected override void OnEnable() => Bind();

    protected override void Start()
    {
        // Second chance for a document that was assigned after OnEnable ran.
        if (!IsBound)
            Bind();
    }

    protected override void OnDisable()
    {
        // Animations are stopped while the elements are still bound.
        StopAnimations();
        Unbind();
    }

    protected override void Update() => UpdateLongPress();

    public void BindTo(Element? document)
    {
        _document = document;
        // While the view is inactive the document is only stored, and OnEnable binds to it later.
        if (isActiveAndEnabled)
            Bind();
    }

    private void Bind()
    {
        // Without this, binding twice to the same document would leave two handlers on each card,
        // and one tap would stake twice.
        Unbind();
        // A document without the named root is used as the root itself.
        var root = _document?.Q("tamsel-root") ?? _document;
        if (root is null)
        {
            Log.Warning("[TamselGameView] no document to bind to");
            return;
        }
        // Set before the buttons are hooked, because HookButton and HookAction look them up
        // through Root.
        Root = root;
        _boardEl = root.Q("board");
        _timer = root.Q("timer");
        _timerValue = root.Q<TextElement>("timer-value");
        _timerCaption = root.Q<TextElement>("timer-caption");
        _toast = root.Q("toast");
        _toastText = root.Q<TextElement>("toast-text");
        _toastIcon = root.Q("toast-icon");
        _balance = root.Q<TextElement>("balance-value");
        _play = root.Q<TextElement>("play-value");
        _winLabel = root.Q<TextElement>("win-value");
        _gameIdLabel = root.Q<TextElement>("game-id");
        _playerLabel = root.Q<TextElement>("player-id");
        _drawLabel = root.Q<TextElement>("draw-time");
        _demoBanner = root.Q("demo-banner");
        m_TicketField = root.Q<TextField>("ticket-input");
        if (m_TicketField is { } field)
        {
            // Restores the text without notifying, so it is not taken for an edit by the player.
            field.SetValueWithoutNotify(_ticketValue);
            // Kept in variables because the same delegate must be passed again to unsubscribe. The
            // stored text keeps its spaces; only the event gets it trimmed.
            Action<string> submitted = text => { _ticketValue = text; TicketSubmitted?.Invoke(text.Trim()); };
            Action<string> changed = text => _ticketValue = text;
            field.Submitted += submitted;
            field.ValueChanged += changed;
            _unhook.Add(() => { field.Submitted -= submitted; field.ValueChanged -= changed; });
        }

        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            // The handlers need a copy of their own: a for loop shares one variable, so each card
            // would otherwise report the value left after the loop.
            int symbol = s;
            var card = root.Q("card-" + s.ToString(CultureInfo.InvariantCulture));
            _cards[s] = card;
            _amounts[s] = card?.Q<TextElement>(className: "card__amount");
            if (card is null)
                continue;
            Action<PointerEvent> click = e => OnCardClick(symbol, e);
            Action<PointerEvent> down = e => OnCardDown(symbol, e);
            // Release, cancel and leaving the card each stop the long-press timer, so only a press
            // held on the card can fire.
            Action<PointerEvent> cancel = _ => CancelLongPress();
            card.Click += click;
            card.PointerDown += down;
            card.PointerUp += cancel;
            card.PointerCancel += cancel;
            card.PointerLeave += cancel;
            _unhook.Add(() =>
            {
                card.Click -= click;
                card.PointerDown -= down;
                card.PointerUp -= cancel;
                card.PointerCancel -= cancel;
                card.PointerLeave -= cancel;
            });
        }

        // Drops elements of the previous document, as the slot and button lists below also do.
        m_Chips.Clear();
        foreach (var value in _activeChipValues)
        {
            int v = value;
            var chip = root.Q("chip-" + v.ToString(CultureInfo.InvariantCulture));
            // A value with no element has nothing to click, but SelectChip still accepts it from
            // code.
            if (chip is null)
                continue;
            m_Chips[v] = chip;
            HookClick(chip, () => SelectChip(v));
        }

        _historySlots.Clear();
        // Slots are numbered from 0 without gaps; the first missing number ends the search.
        for (int i = 0; root.Q("history-slot-" + i.ToString(CultureInfo.InvariantCulture)) is { } slot; i++)
            _historySlots.Add(slot);

        _actionButtons.Clear();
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
        _claimButton = root.Q<Button>("claim-btn");
        _reprintButton = root.Q<Button>("reprint-btn");
        HookButton("tools-btn", () => ToolsClicked?.Invoke());
        HookButton("back-btn", () => BackClicked?.Invoke());
        _printToggle = root.Q("toggle-print");
        _autoToggle = root.Q("toggle-autoclaim");
        // The state is flipped before the event, so subscribers receive the new value.
        if (_printToggle is { } p)
            HookClick(p, () => { Sound(TamselSound.Button); PrintEnabled = !PrintEnabled; p.EnableClass("check--on", PrintEnabled); PrintToggled?.Invoke(PrintEnabled); });
        if (_autoToggle is { } a)
            HookClick(a, () => { Sound(TamselSound.Button); AutoClaimEnabled = !AutoClaimEnabled; a.EnableClass("check--on", AutoClaimEnabled); AutoClaimToggled?.Invoke(AutoClaimEnabled); });
        RefreshAll();
    }

    private void Unbind()
    {
        foreach (var unhook in _unhook)
            unhook();
        _unhook.Clear();
        // Makes IsBound false. The other element fields keep their references until the next Bind
        // replaces them.
        Root = null;
    }

    private void HookClick(Element element, Action action)
    {
        Action<PointerEvent> handler = e =>
        {
            // Other pointer buttons are ignored, so they cannot pick a chip or flip a toggle.
            if (e.Button == 0)
                action();
        };
        element.Click += handler;
        _unhook.Add(() => element.Click -= handler);
    }

    private void HookButton(string name, Action action)
    {
        if (Root?.Q<Button>(name) is not { } button)
            return;
        // The click sound comes first, so it is requested even when the action then refuses.
        Action handler = () => { Sound(TamselSound.Button); action(); };
        button.Clicked += handler;
        _unhook.Add(() => button.Clicked -= handler);
    }

    /// <summary>
    /// Also records the button for ApplyBettingOpen, which enables and disables these together.
    /// </summary>
    private void HookAction(string name, Action action)
    {
        HookButton(name, action);
        if (Root?.Q<Button>(name) is { } button)
            _actionButtons.Add(button);
    }

    private void Sound(TamselSound sound) => SoundRequested?.Invoke(sound);

    /// <summary>
    /// Replays the stored state through the same setters the game uses, so a fresh document looks
    /// as the old one did.
    /// </summary>
    private void RefreshAll()
    {
        SetPlayerId(_playerId);
        if (_gameId is { } id) SetGameId(id); else ShowLoading();
        if (m_DrawTime is { } t) SetDrawTime(t);
        SetBalance(Balance);
        ShowWinValue();
        // Keeps a rebind in the last seconds, say at 7, from ticking.
        _firstSeconds = true;
        var seconds = _secondsLeft;
        // A value no caller's second can equal, so SetSecondsLeft does not skip the redraw as a
        // repeat. If the time is unknown it stays negative and still reads as unknown.
        _secondsLeft = int.MinValue;
        if (seconds >= 0) SetSecondsLeft(seconds); else if (_timerValue is { } tv) tv.Text = "--";
        // Comes after the countdown is restored, because the hurry look depends on _secondsLeft.
        ApplyBettingOpen();
        foreach (var (value, chip) in m_Chips)
            chip.EnableClass("chip--selected", value == SelectedChip);
        _printToggle?.EnableClass("check--on", PrintEnabled);
        _autoToggle?.EnableClass("check--on", AutoClaimEnabled);
        RefreshDemo();
        SetReprintable(_reprintable);
        SetClaimable(_claimable);
        RedrawHistory(animate: false);
        RefreshCards();
        // With no winner the stored 0 matches no card, so the mark is removed everywhere.
        for (int s = 1; s <= TamselSymbols.Count; s++)
            _cards[s]?.EnableClass("card--win", s == _shownWinner);
    }
}
