using Engine.Logging;
using Engine.Scenes;
using OrvikApp.Managers;
using OrvikApp.UI;

namespace OrvikApp.Core;

/// <summary>
/// What every table does the same way: TAKE (the button and Space), the keypad's Enter as the game's
/// BET OK, and the exit confirmation.
/// </summary>
public sealed class TableController : Behaviour
{
    /// <summary>The keys every table understands; a game's own keys are in its <see cref="ITableGame.HowToPlay"/>.</summary>
    public static readonly IReadOnlyList<string> KeyHelp =
    [
        "Keypad Enter: BET OK (places your stakes)",
        "Space: TAKE (moves your winnings into the balance)",
    ];

    private ITableSession? _session;
    private TableHud? _hud;
    private TableCalls? _calls;
    private ITableGame? _game;
    private ITableHudView? _view;
    private InputManager? _input;
    private TableSounds? _sounds;
    private GameObject? _popupParent;
    private bool _subscribed;

    internal void Wire(ITableSession session, TableHud hud, TableCalls calls, ITableGame game, ITableHudView view,
        InputManager? input, TableSounds sounds, GameObject? popupParent)
    {
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
        _input = input;
        _popupParent = popupParent;
    }

    protected override void OnEnable() => Subscribe(true);

    protected override void OnDisable() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (_view is null || _subscribed == on) return;
        _subscribed = on;
        if (on)
        {
            _view.TakeClicked += OnTakeClicked;
            _view.ExitClicked += OnExitClicked;
            _view.InfoClicked += OnInfoClicked;
            if (_input is not null)
            {
                _input.ClaimWinningsPressed += OnClaimWinningsShortcut;
                _input.SubmitPressed += OnSubmitShortcut;
            }
        }
        else
        {
            _view.TakeClicked -= OnTakeClicked;
            _view.ExitClicked -= OnExitClicked;
            _view.InfoClicked -= OnInfoClicked;
            if (_input is not null)
            {
                _input.ClaimWinningsPressed -= OnClaimWinningsShortcut;
                _input.SubmitPressed -= OnSubmitShortcut;
            }
        }
    }

    /// <summary>TAKE: the winnings count into the balance at once, and the claim goes to the server.</summary>
    public void OnTakeClicked()
    {
        var hud = _hud!;
        if (hud.PendingWinningCoins <= 0 || hud.IsClaimInProgress)
        {
            Log.Info("Take ignored - no pending winnings to claim.");
            return;
        }
        // The winnings are counted in before the claim is answered; a claim that cannot even be sent
        // must not count them in.
        var session = _session!;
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
        _sounds!.Take();

        double scoreBefore = hud.CurrentTotalCoins;
        long amount = hud.PendingWinningCoins;
        // The count-up starts first so the fields do not jump to their final values for a frame.
        hud.PlayCollect(amount, scoreBefore);
        hud.AddToServerBalance(amount);
        hud.RefreshDisplayedCoins();
        hud.UpdateWinningCoins(0);
        _game!.WinningsTaken();
        _calls!.CallClaimWinnings();
    }

    /// <summary>Space: TAKE, only while the button itself could be pressed.</summary>
    public void OnClaimWinningsShortcut()
    {
        if (_hud is { TakeVisible: true, TakeInteractable: true }) OnTakeClicked();
    }

    /// <summary>Keypad Enter: the game's BET OK, in every game.</summary>
    public void OnSubmitShortcut() => _game?.Submit();

    /// <summary>The info panel: the game's rules, then the keys.</summary>
    public void OnInfoClicked()
    {
        _sounds?.Click();
        var lines = new List<string>(_game?.HowToPlay ?? []);
        lines.AddRange(KeyHelp);
        InfoPopup.Template(lines).Instantiate(_popupParent ?? gameObject);
    }

    public void OnExitClicked()
    {
        _sounds?.Click();
        _session?.ShowExitConfirmation(_popupParent ?? gameObject);
    }
}
