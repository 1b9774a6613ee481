/*
 * Plays the symbol game locally against an ITamselView. Start sets up the balance, the history and
 * the first round; from then on Update counts down to the draw time and, when it is reached,
 * starts Resolve, which spins, pays, holds the result and opens the next round. m_Resolving keeps
 * Update out while Resolve runs. Bets arrive as view events between OnEnable and OnDisable and are
 * charged to the same balance that Resolve pays into. The view must be set before the component is
 * enabled.
 */
using Engine.Scenes;
using OrvikApp.Tamsel;

namespace Tamsel;

/// <summary>
/// The symbol game without a server: a local balance, rounds that end on multiples of the round length
/// counted from midnight, a random winner and a fixed payout. Acts only where no controller runs.
/// </summary>
public sealed class TamselDemoGame : Behaviour
{
    public const string DemoPlayerId = "DEMO";
    public const string DemoNotice = "DEMO GAME - PLAY COINS, NO SERVER";

    public ITamselView? view;
    public int roundSeconds = 120;
    public int closeBetsAtSeconds = 5;
    public float resultHoldSeconds = 5f;
    public float spinSeconds = 2.8f;
    public long startingBalance = 62000;
    public int payoutMultiplier = 10;
    public string playerId = DemoPlayerId;
    public long firstGameId = 580645;
    public bool startWithScreenshotBets = true;
    public TimeProvider clock = TimeProvider.System;
    public Random random = Random.Shared;
    /// <summary>Leaves the demo (the menu and exit buttons); the scene sets where to.</summary>
    public Action? exit;

    private readonly List<HistoryEntry> _history = [];
    private long _balance;
    private long m_Round;
    private DateTime m_DrawTime;
    private bool m_Resolving;
    /// <summary>
    /// Keeps Update idle until Start has set a draw time and shown the first round.
    /// </summary>
    private bool _started;

    public long Balance => _balance;
    public long Round => m_Round;
    public DateTime DrawTime => m_DrawTime;
    public IReadOnlyList<HistoryEntry> History => _history;

    private ITamselView View => view ?? throw new InvalidOperationException("The demo has no view.");
    private DateTime Now => clock.GetLocalNow().DateTime;
    /// <summary>
    /// Rounds are at least 10 seconds long, whatever roundSeconds says; this also keeps the
    /// division in NextDrawTime away from zero.
    /// </summary>
    private int Step => Math.Max(10, roundSeconds);

    /// <summary>The next draw on the round grid from midnight, never less than closeBetsAtSeconds + 3 s away.</summary>
    public DateTime NextDrawTime(DateTime now)
    {
        var step = Step;
        var midnight = now.Date;
        var s = (now - midnight).TotalSeconds;
        // With a step of 120, 113 s after midnight gives ceil(114 / 120) * 120 = 120. That is 7 s
        // away, under the 5 + 3 s minimum, so the draw moves to 240. At 112 s the 8 s left are
        // enough and 120 stands.
        var next = midnight.AddSeconds(Math.Ceiling((s + 1) / step) * step);
        if ((next - now).TotalSeconds < closeBetsAtSeconds + 3)
            next = next.AddSeconds(step);
        return next;
    }

    protected override void OnEnable()
    {
        View.BetRequested += OnBetRequested;
        View.ClaimRequested += OnClaimRequested;
        View.ToolsClicked += OnExit;
        View.BackClicked += OnExit;
    }

    private void OnExit() => exit?.Invoke();

    protected override void OnDisable()
    {
        // Tests the field, because the View property would throw when no view was set. Removing
        // the handlers keeps a later OnEnable from subscribing twice.
        if (view is null)
            return;
        view.BetRequested -= OnBetRequested;
        view.ClaimRequested -= OnClaimRequested;
        view.ToolsClicked -= OnExit;
        view.BackClicked -= OnExit;
    }

    protected override void Start()
    {
        var v = View;
        _balance = startingBalance;
        m_Round = firstGameId;
        m_DrawTime = NextDrawTime(Now);
        _history.Clear();
        // Makes up nine past draws, oldest first, one step apart and ending one step before the
        // coming draw. The upper bound of Next is exclusive, so symbols run from 1 to 12.
        for (var i = 9; i >= 1; i--)
            _history.Add(new HistoryEntry(random.Next(1, 13), m_DrawTime.AddSeconds(-i * Step)));
        v.ShowDemoBanner();
        v.SetPlayerId(playerId);
        v.SetBalance(_balance);
        v.SetHistory(_history);
        v.StartNewRound(m_Round, m_DrawTime);
        if (startWithScreenshotBets)
        {
            // Charge what the cap let onto the board, not the 12 x 1000 asked for.
            var added = v.Board.AddWhere(TamselSymbols.Any, 1000);
            _balance -= added;
            v.AcceptPendingBets(_balance);
        }
        v.ShowToast(DemoNotice, false, 3f);
        _started = true;
    }

    protected override void Update()
    {
        if (!_started || m_Resolving)
            return;
        var left = Math.Max(0, (m_DrawTime - Now).TotalSeconds);
        // Rounds up, so 0.4 s left still shows 1 and zero appears only when the draw is due.
        View.SetSecondsLeft((int)Math.Ceiling(left));
        // Betting closes as soon as exactly closeBetsAtSeconds remain.
        View.SetBettingOpen(left > closeBetsAtSeconds);
        if (left <= 0)
            StartRoutine(Resolve);
    }

    private async Task Resolve(CancellationToken ct)
    {
        m_Resolving = true;
        var v = View;
        v.SetBettingOpen(false);
        var winner = random.Next(1, 13);
        var finished = false;
        v.PlayResultSpin(winner, () => finished = true, spinSeconds);
        // The view ends the wait by calling the callback; a view that never calls it would leave
        // the round unresolved.
        await Engine.Routines.Wait.Until(() => finished, ct);

        var stake = v.Board.Settle(winner);
        // Stakes left the balance when the bets were accepted, so the full payout is added: 100 on
        // the winner at 10 times pays 1000. The cast comes first so that the product is computed
        // as long.
        var win = (long)payoutMultiplier * stake;
        _balance += win;
        v.SetBalance(_balance);
        v.ShowResult(winner, win);
        // Takes the draw time before it moves on to the next round below.
        var entry = new HistoryEntry(winner, m_DrawTime);
        v.PushHistory(entry);
        _history.Add(entry);

        await Engine.Routines.Wait.Seconds(resultHoldSeconds, ct);
        m_Round++;
        // Counted from the time after the hold, so short rounds can skip a grid point: with 10 s
        // rounds, 2.8 s of spin and 5 s of hold leave 2.2 s, and the draw after that is used.
        m_DrawTime = NextDrawTime(Now);
        v.StartNewRound(m_Round, m_DrawTime);
        // Cleared last, once the new draw time is set; earlier, Update would see the old one as
        // due and resolve again.
        m_Resolving = false;
    }

    private void OnBetRequested(IReadOnlyDictionary<int, int> slip)
    {
        // Summed as long so that large int amounts cannot overflow. The slip is taken or refused
        // as a whole, and a total equal to the balance is accepted.
        long total = 0;
        foreach (var amount in slip.Values)
            total += amount;
        if (_balance < total)
        {
            View.RejectPendingBets("INSUFFICIENT BALANCE");
            return;
        }
        _balance -= total;
        View.AcceptPendingBets(_balance);
        View.ShowToast("BET ACCEPTED  " + total.ToString(System.Globalization.CultureInfo.InvariantCulture), false, 1.6f);
    }

    private void OnClaimRequested(string ticket) =>
        View.ShowToast(string.IsNullOrWhiteSpace(ticket) ? "ENTER TICKET NO." : "DEMO: NOTHING TO CLAIM", false, 1.6f);
}
