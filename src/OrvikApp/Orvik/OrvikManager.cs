using Engine.Hosting;
using System.Globalization;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Ui;
using Orvik.UI;
using OrvikApp.Core;
using OrvikApp.Managers;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's controller: wires the stage's buttons to the board and the server calls, and runs
/// BET OK, cancel, previous bet and F11. It is the game its table plays: TAKE, Space and keypad Enter
/// come from the table.
/// </summary>
public sealed class OrvikManager : Behaviour, ITableGame
{
    public const string BettingClosedToast = "Betting is closed for this round.";

    public AudioClip? newButtonClickSound;

    /// <summary>Scene setting: the UI whose canvas buttons get the click sound.</summary>
    public UiSystem? _ui;
    public const float ButtonWatchSeconds = 0.2f;

    private static readonly WorldLocal<OrvikManager?> _instanceSlot = new();

    public static OrvikManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }
    public bool isWheelSpinning;
    public bool isWindowsFullscreen;
    public readonly HashSet<Button> registeredButtons = [];

    private TableContext? _table;
    private IOrvikStageView? _view;
    private OrvikUIManager? _hud;
    private OrvikBetManager? _board;
    private OrvikApiManager? _api;
    private OrvikSocketManager? _channel;
    private TableSounds _sounds = TableSounds.Silent;
    private bool _subscribed;
    private bool _started;
    private ScheduledCall? _buttonWatch;
    private readonly List<Button> _buttonScratch = new();
    private long _buttonsSeenAt = -1;

    private Pv3Tickets? _tickets;

    internal void Wire(TableContext table, IOrvikStageView view, OrvikUIManager hud, OrvikBetManager board, OrvikApiManager api, OrvikSocketManager channel)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _api = api ?? throw new ArgumentNullException(nameof(api));
        _channel = channel ?? throw new ArgumentNullException(nameof(channel));
        _sounds = table.Sounds;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        Subscribe(true);
        if (_started) StartButtonWatch();
    }

    protected override void Start()
    {
        _started = true;
        isWindowsFullscreen = Engine.Platform.Platform.Current.FullScreen;
        if (newButtonClickSound is not null) _sounds.SetOrvikClick(newButtonClickSound);
        StartButtonWatch();
    }

    protected override void Update()
    {
        // The session leaves F11 to this scene.
        if (Input.GetKeyDown(Key.F11)) ToggleWindowsFullscreen();
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        _buttonWatch?.Cancel();
        _buttonWatch = null;
    }

    protected override void OnDestroy()
    {
        Subscribe(false);
        if (instance == this) instance = null;
    }

    private void Subscribe(bool on)
    {
        var view = _view;
        if (view is null || _subscribed == on) return;
        _subscribed = on;
        if (on)
        {
            view.CancelBetClicked += CancelBet;
            view.CancelSpecificBetClicked += CancelSpecificBet;
            view.BetOkClicked += OnRightButtonClicked;
        }
        else
        {
            view.CancelBetClicked -= CancelBet;
            view.CancelSpecificBetClicked -= CancelSpecificBet;
            view.BetOkClicked -= OnRightButtonClicked;
        }
    }

    private void StartButtonWatch()
    {
        if (_ui is null || _buttonWatch is not null) return;
        WatchButtons();
        _buttonWatch = InvokeRepeating(WatchButtons, ButtonWatchSeconds, ButtonWatchSeconds);
    }

    /// <summary>Buttons appear with popups and panels; each new one gets the click sound once.</summary>
    private void WatchButtons()
    {
        if (_ui is null) return;
        // Runs five times a second for the whole game: a walk only when elements were added.
        if (_ui.ElementsAddedVersion == _buttonsSeenAt) return;
        _buttonsSeenAt = _ui.ElementsAddedVersion;
        var layers = _ui.Layers;
        for (int l = 0; l < layers.Count; l++)
        {
            _buttonScratch.Clear();
            layers[l].Root.QueryInto(_buttonScratch);
            for (int i = 0; i < _buttonScratch.Count; i++)
                if (registeredButtons.Add(_buttonScratch[i]) && !_buttonScratch[i].HasClass(UIClickSound.OwnSoundClass))
                    _buttonScratch[i].Clicked += _sounds.Click;
        }
        _buttonScratch.Clear();
    }

    private OrvikUIManager Hud => _hud ?? throw Unwired();
    private OrvikBetManager Board => _board ?? throw Unwired();
    private OrvikApiManager Api => _api ?? throw Unwired();

    private static InvalidOperationException Unwired() => new("the wheel's controller was not wired");

    // ---- the table's game ----

    long ITableGame.StagedForDisplay => _board?.StagedAmountForDisplay ?? 0;

    /// <summary>The wheel's rules for the info panel.</summary>
    public static readonly IReadOnlyList<string> Rules =
    [
        "Pick a chip, then tap the numbers you bet on.",
        "BET OK places your stakes; CANCEL clears them, CANCEL ONE clears one number.",
        "A win pays into WIN: press TAKE before your next bet.",
        "Keys 0-9: stake the selected chip on that number",
    ];

    IReadOnlyList<string> ITableGame.HowToPlay => Rules;

    void ITableGame.Submit() => OnSubmitKey();

    void ITableGame.WinningsTaken()
    {
        Board.ClearCarriedOverBets();
        Board.ResetAllBetButtons();
    }

    void ITableGame.Resynced()
    {
        // The answer brings the current phase and results.
        _channel?.RequestLastTenWinners();
        // A round won while the channel was down raised no event: the server's ticket list tells.
        _tickets?.Reconcile();
    }

    internal void WireTickets(Pv3Tickets tickets) => _tickets = tickets ?? throw new ArgumentNullException(nameof(tickets));

    /// <summary>TAKE, as the table runs it.</summary>
    public void OnTakeClicked() => _table?.Controller.OnTakeClicked();

    /// <summary>Space: TAKE, only while the button itself could be pressed.</summary>
    public void OnClaimWinningsShortcut() => _table?.Controller.OnClaimWinningsShortcut();

    /// <summary>Keypad Enter: BET OK while BET OK could be pressed.</summary>
    public void OnSubmitKey()
    {
        var board = Board;
        if (board.IsBidPending) return;
        if (!board.IsCanBet)
        {
            Hud.Toast(BettingClosedToast, 1.5f);
            return;
        }
        BetOk();
    }

    public void CancelBet()
    {
        _sounds.Click();
        // Stakes on their way stay on the board until the server's answer says what it took.
        if (Board.IsBidPending) return;
        Board.ClearCarriedOverBets();
        Board.ResetAllBetButtons();
    }

    public void CancelSpecificBet()
    {
        _sounds.Click();
        Board.ArmCancelSpecificBet();
    }

    /// <summary>The right-hand button: BET OK or previous bet, ignored just after it changed meaning.</summary>
    public void OnRightButtonClicked()
    {
        var hud = Hud;
        if (hud.RightButtonJustChanged) return;
        if (hud.ShownRightButton == BetButtonMode.PrevBet) CheckPreviousBid();
        else BetOk();
    }

    public void CheckPreviousBid()
    {
        _sounds.Click();
        var board = Board;
        if (_channel is null || board.IsBidPending) return;
        if (!board.IsCanBet)
        {
            Hud.Toast(BettingClosedToast, 1.5f);
            return;
        }
        if (board.RejectWhileWinningsUnclaimed()) return;
        int count = board.BeginPreviousBetRequest();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Check Previous Bid Clicked (clickCount = {0})", count));
        _channel.GetUserLastBid(count);
    }

    public void BetOk()
    {
        _sounds.Click();
        var board = Board;
        if (board.IsBidPending) return;
        if (board.RejectWhileWinningsUnclaimed()) return;
        if (board.BetData.Count == 0)
        {
            Hud.Toast("Please select at least one bet!", 1.5f);
            Log.Warning("Bet Amount should be greater than 0");
            return;
        }
        board.ResetPreviousBetForNewRound(false);
        board.ApplyPreviousBetButtonState();
        Api.CallPlaceBid(board.BetData);
    }

    public void SpinCompleted() => isWheelSpinning = false;

    public void ToggleWindowsFullscreen()
    {
        var platform = Engine.Platform.Platform.Current;
        platform.FullScreen = !platform.FullScreen;
        isWindowsFullscreen = platform.FullScreen;
    }

    public void PlayNewButtonClickSound()
    {
        if (newButtonClickSound is not null) _sounds.Play(newButtonClickSound);
        else _sounds.Click();
    }
}
