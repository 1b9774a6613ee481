using System.Globalization;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Ui;
using Orvik.UI;
using OrvikApp.Managers;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's controller: wires the stage's buttons to the board and the server calls, and runs
/// TAKE, BET OK, cancel, previous bet and the keyboard shortcuts.
/// </summary>
public sealed class OrvikManager : Behaviour
{
    private OrvikUIManager? _uiManager;
    private OrvikBetManager? _betManager;
    private OrvikWheelManager? _wheelManager;
    private OrvikApiManager? _apiManager;

    /// <summary>Scene setting.</summary>
    public OrvikSocketManager? _socketManager;
    public AudioClip? newButtonClickSound;
    public AudioClip? takeSound;

    /// <summary>Scene setting: the UI whose canvas buttons get the click sound.</summary>
    public UiSystem? _ui;
    public const float ButtonWatchSeconds = 0.2f;

    public static OrvikManager? instance;
    public bool isWheelSpinning;
    public bool isWindowsFullscreen;
    private IOrvikStageView? m_SubscribedView;
    private InputManager? m_Input;
    private bool m_Started;
    public readonly HashSet<Button> registeredButtons = [];
    private ScheduledCall? _buttonWatch;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        m_Input = InputManager.Instance;
        m_Input.ClaimWinningsPressed += OnClaimWinningsShortcut;
        if (m_Started)
        {
            SubscribeView();
            StartButtonWatch();
        }
    }

    protected override void Start()
    {
        m_Started = true;
        _uiManager = OrvikUIManager.instance;
        _betManager = OrvikBetManager.instance;
        _apiManager = OrvikApiManager.instance;
        _wheelManager = OrvikWheelManager.Find();
        _socketManager ??= Objects.FindFirstObjectByType<OrvikSocketManager>(includeInactive: true);
        SubscribeView();
        _apiManager?.CallGetProfile();
        _apiManager?.CallWinningBalanceAPI();
        isWindowsFullscreen = Engine.Platform.Platform.Current.FullScreen;
        if (newButtonClickSound is not null) OrvikSounds.SetSceneClick(newButtonClickSound);
        StartButtonWatch();
    }

    protected override void Update()
    {
        // The session leaves F11 to this scene.
        if (Input.GetKeyDown(Key.F11)) ToggleWindowsFullscreen();
    }

    protected override void OnDisable()
    {
        if (m_Input is not null) m_Input.ClaimWinningsPressed -= OnClaimWinningsShortcut;
        m_Input = null;
        UnsubscribeView();
        _buttonWatch?.Cancel();
        _buttonWatch = null;
    }

    protected override void OnDestroy()
    {
        UnsubscribeView();
        if (instance == this) instance = null;
    }

    private void SubscribeView()
    {
        var view = (_uiManager ?? OrvikUIManager.instance)?.View;
        if (view is null || m_SubscribedView is not null) return;
        m_SubscribedView = view;
        view.TakeClicked += OnTakeClicked;
        view.CancelBetClicked += CancelBet;
        view.CancelSpecificBetClicked += CancelSpecificBet;
        view.BetOkClicked += OnRightButtonClicked;
    }

    private void UnsubscribeView()
    {
        if (m_SubscribedView is null) return;
        m_SubscribedView.TakeClicked -= OnTakeClicked;
        m_SubscribedView.CancelBetClicked -= CancelBet;
        m_SubscribedView.CancelSpecificBetClicked -= CancelSpecificBet;
        m_SubscribedView.BetOkClicked -= OnRightButtonClicked;
        m_SubscribedView = null;
    }

    private readonly List<Button> m_ButtonScratch = new();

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
        // Runs five times a second for the whole game: one reused list, no enumerators.
        var layers = _ui.Layers;
        for (int l = 0; l < layers.Count; l++)
        {
            m_ButtonScratch.Clear();
            layers[l].Root.QueryInto(m_ButtonScratch);
            for (int i = 0; i < m_ButtonScratch.Count; i++)
                if (registeredButtons.Add(m_ButtonScratch[i])) m_ButtonScratch[i].Clicked += OrvikSounds.Click;
        }
        m_ButtonScratch.Clear();
    }

    private OrvikUIManager? Hud => _uiManager ?? OrvikUIManager.instance;
    private OrvikBetManager? Board => _betManager ?? OrvikBetManager.instance;
    private OrvikApiManager? Api => _apiManager ?? OrvikApiManager.instance;

    /// <summary>TAKE: the winnings count into the balance at once, and the claim goes to the server.</summary>
    public void OnTakeClicked()
    {
        var hud = Hud;
        if (hud is null || hud.PendingWinningCoins <= 0)
        {
            Log.Info("Take ignored - no pending winnings to claim.");
            return;
        }
        // The winnings are counted in before the claim is answered; a claim that cannot even be sent
        // must not count them in.
        var session = OrvikSession.Current;
        if (!session.IsInternetAvailable())
        {
            session.ShowInternetAlert(gameObject);
            return;
        }
        if (string.IsNullOrEmpty(session.Token))
        {
            Log.Error("No token found!");
            return;
        }
        if (takeSound is not null) OrvikSounds.Play(takeSound);
        else OrvikSounds.Take();

        double scoreBefore = hud.CurrentTotalCoins;
        long amount = hud.PendingWinningCoins;
        // The count-up starts first so the fields do not jump to their final values for a frame.
        hud.PlayCollect(amount, scoreBefore);
        hud.AddToServerBalance(amount);
        hud.RefreshDisplayedCoins();
        hud.UpdateWinningCoins(0);

        var board = Board;
        if (board is not null)
        {
            board.ClearCarriedOverBets();
            board.ResetAllBetButtons();
        }
        Api?.CallClaimWinnings();
    }

    /// <summary>Space: TAKE, only while the button itself could be pressed.</summary>
    public void OnClaimWinningsShortcut()
    {
        var hud = Hud;
        if (hud is { TakeVisible: true, TakeInteractable: true }) OnTakeClicked();
    }

    public void CancelBet()
    {
        OrvikSounds.Click();
        var board = Board;
        if (board is null) return;
        board.ClearCarriedOverBets();
        board.ResetAllBetButtons();
    }

    public void CancelSpecificBet()
    {
        OrvikSounds.Click();
        Board?.ArmCancelSpecificBet();
    }

    /// <summary>The right-hand button: BET OK or previous bet, ignored just after it changed meaning.</summary>
    public void OnRightButtonClicked()
    {
        var hud = Hud;
        if (hud?.View is null) return;
        if (hud.RightButtonJustChanged) return;
        if (hud.ShownRightButton == BetButtonMode.PrevBet) CheckPreviousBid();
        else BetOk();
    }

    public void CheckPreviousBid()
    {
        OrvikSounds.Click();
        var board = Board;
        if (board is null || _socketManager is null) return;
        if (!board.IsCanBet)
        {
            OrvikUIManager.Toast("Betting is closed for this round.", 1.5f);
            return;
        }
        if (OrvikBetManager.RejectWhileWinningsUnclaimed()) return;
        int count = board.BeginPreviousBetRequest();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Check Previous Bid Clicked (clickCount = {0})", count));
        _socketManager.GetUserLastBid(count);
    }

    public void BetOk()
    {
        OrvikSounds.Click();
        var board = Board;
        if (board is null) return;
        if (OrvikBetManager.RejectWhileWinningsUnclaimed()) return;
        if (board.BetData.Count == 0)
        {
            OrvikUIManager.Toast("Please select at least one bet!", 1.5f);
            Log.Warning("Bet Amount should be greater than 0");
            return;
        }
        board.ResetPreviousBetForNewRound(false);
        board.ApplyPreviousBetButtonState();
        Api?.CallPlaceBid(board.BetData);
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
        if (newButtonClickSound is not null) OrvikSounds.Play(newButtonClickSound);
        else OrvikSounds.Click();
    }
}
