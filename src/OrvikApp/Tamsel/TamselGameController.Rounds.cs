/*
 * Follows the game's rounds from the live channel and one status read at start, and drives the
 * board, countdown, spin and history from them. A new round number, from any source, goes through
 * BeginRound, which clears the per-round fields that settlement and claiming also read. A winner
 * is first only stored in m_Winner; Reveal then marks it shown, and money is settled only for a
 * shown round. A drop closes betting, and Resync settles a lost bet answer before winnings are
 * claimed automatically again.
 */
using OrvikApp.Core;
using Engine.Logging;
using Tamsel;

namespace OrvikApp.Tamsel;

public sealed partial class TamselGameController
{
    private async Task LoadRoundStatus(CancellationToken ct)
    {
        var reply = await Api.GetRoundStatus(m_Platform, ct);
        // A timer message that arrived during the request is newer than this reply, so the reply
        // is dropped.
        if (!reply.Ok || m_HaveTimer)
            return;
        if (reply.Long("roundNumber") is not { } round || reply.Long("timeLeft") is not { } left)
            return;
        var timeLeft = (int)Math.Clamp(left, 0, int.MaxValue);
        // Must come before the winner is stored below, because BeginRound sets m_Winner back to 0.
        BeginRound(round, timeLeft, announce: false);
        m_Phase = reply.String("phase");
        m_TimeLeft = timeLeft;
        View.SetSecondsLeft(timeLeft);
        if (reply.Long("winningSymbol") is { } w && TamselSymbols.IsValid((int)w) && m_Phase is TamselPhase.PlaySpin or TamselPhase.Hold)
        {
            m_Winner = (int)w;
            Reveal();
        }
    }

    public void OnTimer(TamselTimer t)
    {
        // The timer alone can start a round, so a missed new-round message does no harm. The first
        // round seen (m_Round still -1) is set up without an announcement.
        if (t.roundNumber != m_Round)
            BeginRound(t.roundNumber, t.timeLeft, announce: m_Round >= 0);
        m_Phase = t.phase;
        m_HaveTimer = true;
        m_TimeLeft = t.timeLeft;
        SetDrawTime(Now.AddSeconds(t.timeLeft));
        View.SetSecondsLeft(t.timeLeft);
        View.SetBettingOpen(m_Connected && TamselPhase.AcceptsBets(t.phase));
        // Last chance to show the result when the spin's end has not been reported by the final
        // second. If its callback still comes, Reveal returns at once.
        if (t.phase == TamselPhase.Hold && t.timeLeft <= 1 && !m_Revealed && TamselSymbols.IsValid(m_Winner))
        {
            m_Spinning = false;
            Reveal();
        }
        // Fires once per round, at the first AutoSubmit tick at or under the limit: with 10, a
        // tick of 12 waits and a tick of 9 submits.
        if (t.phase == TamselPhase.AutoSubmit && !m_AutoSubmitted && autoSubmitAtSeconds >= t.timeLeft)
        {
            m_AutoSubmitted = true;
            AutoSubmitPending();
        }
    }

    public void OnNewRound(TamselNewRound r)
    {
        // Replaced before BeginRound, which draws the history from it; a message without winners
        // keeps the old list.
        if (r.lastTenWinners is { } winners)
            m_LastTen = ValidSymbols(winners);
        BeginRound(r.roundNumber, r.timeLeft, announce: true);
        StartRoutine(ct => RefreshBalancesAsync(true, -1, ct));
        m_Phase = r.phase;
        View.SetSecondsLeft(r.timeLeft);
    }

    /// <summary>
    /// Only closes betting. Opening is left to OnTimer, which also requires a live connection.
    /// </summary>
    public void OnPhaseChanged(TamselPhaseChange p)
    {
        m_Phase = p.phase;
        if (!TamselPhase.AcceptsBets(p.phase))
            View.SetBettingOpen(false);
    }

    private void BeginRound(long roundNumber, int timeLeft, bool announce)
    {
        // The board and m_LastWinner need the old round's winner, so both are served before the
        // fields are cleared. 0 stands for a result that was never shown.
        if (m_Round < 0)
            View.Board.Reset();
        else
            View.Board.Settle(m_Revealed ? m_Winner : 0);
        GameLog.Log(F("Tamsel[{0}] round {1} begins, {2}s left", m_Platform, roundNumber, timeLeft));
        m_LastWinner = m_Revealed ? m_Winner : 0;
        m_Round = roundNumber;
        m_PayoutPending = false;
        m_RoundStakeTotal = 0;
        m_Winner = 0;
        m_Revealed = m_Spinning = m_AutoSubmitted = false;
        m_RoundStakeBySymbol.Clear();
        m_RoundWin = 0;
        m_RoundSettled = false;
        // SettleRound measures the round's win as a rise from this figure when the server cannot
        // give the win itself.
        m_PendingBaseline = m_PendingWinnings;
        m_DrawTime = Now.AddSeconds(timeLeft);
        // Needs the new m_Round and the emptied totals: stakes are matched by round number and
        // added on top.
        if (_book.Key is not null)
            AdoptBookStakes(_book.Entries);
        // A bet whose answer was lost belonged to the round that ended; the balance refresh shows what it cost.
        if (_uncertain is not null || Table.Bid.IsChecking)
            View.SetBoardFrozen(false);
        _uncertain = null;
        if (announce)
        {
            View.StartNewRound(roundNumber, m_DrawTime.Value);
        }
        else
        {
            View.SetGameId(roundNumber);
            View.SetDrawTime(m_DrawTime.Value);
            View.SetWin(-1);
        }
        RenderHistory();
    }

    /// <summary>
    /// Whole-second ticks make the computed draw time wobble, so shifts under 1.5 s are ignored:
    /// 1.2 s later keeps the shown time, 2 s later replaces it.
    /// </summary>
    private void SetDrawTime(DateTime t)
    {
        if (m_DrawTime is { } shown && Math.Abs((t - shown).TotalSeconds) < 1.5)
            return;
        m_DrawTime = t;
        View.SetDrawTime(t);
    }

    public void OnPlaySpin(TamselResult r)
    {
        if (r.winningSymbol is not { } symbol || !TamselSymbols.IsValid(symbol))
            return;
        // A result for another round is ignored, but while no round is known yet (-1) it is
        // accepted.
        if (m_Round >= 0 && r.roundNumber != m_Round)
            return;
        m_Phase = TamselPhase.PlaySpin;
        m_Winner = symbol;
        GameLog.Log(F("Tamsel[{0}] round {1} playSpin -> {2} ({3}) at {4}s left", m_Platform, m_Round, symbol, r.resultSource, r.timeLeft));
        View.SetBettingOpen(false);
        // Chips of a bet still in flight stay, since its answer decides about them; only unsent
        // ones are returned.
        if (!Table.Bid.IsInFlight && View.Board.PendingTotal > 0)
        {
            View.Board.ClearPending();
            View.ShowToast("UNSENT CHIPS RETURNED", false, 2f);
        }
        // The spin should end spinEndsAtSeconds before the round does: with 3, 7 s left gives 4 s,
        // while 3 s left is raised to 1.5 and 20 s is cut to 6.
        var length = Math.Clamp((r.timeLeft ?? m_TimeLeft) - spinEndsAtSeconds, 1.5f, 6f);
        m_Spinning = true;
        // Captured so that a spin ending after the next round began does not reveal anything in
        // that round.
        var round = m_Round;
        View.PlayResultSpin(symbol, () =>
        {
            m_Spinning = false;
            if (round == m_Round)
                Reveal();
        }, length);
    }

    public void OnRoundCompleted(TamselResult r)
    {
        if (m_Round >= 0 && r.roundNumber != m_Round)
            return;
        if (r.winningSymbol is { } w && TamselSymbols.IsValid(w))
            m_Winner = w;
        if (!m_Spinning && !m_Revealed)
            Reveal();
        // RefreshBalancesAsync settles a round only once it is revealed. While the wheel still
        // spins the read is therefore noted in m_PayoutPending, and Reveal starts it.
        if (m_RoundStakeTotal > 0)
        {
            if (m_Revealed)
                StartRoutine(ct => RefreshBalancesAsync(true, m_Round, ct));
            else
                m_PayoutPending = true;
        }
    }

    private void Reveal()
    {
        if (m_Revealed || !TamselSymbols.IsValid(m_Winner))
            return;
        m_Revealed = true;
        GameLog.Log(F("Tamsel[{0}] round {1} result {2} ({3}) shown at {4}s left, stake {5}, win so far {6}",
            m_Platform, m_Round, m_Winner, TamselSymbols.Name(m_Winner), m_TimeLeft, m_RoundStakeTotal, m_RoundWin));
        // Passes the win if one is known, -1 if there is a stake but no win yet, and 0 if this
        // terminal staked nothing.
        View.ShowResult(m_Winner, m_RoundWin > 0 ? m_RoundWin : m_RoundStakeTotal > 0 ? -1 : 0);
        RenderHistory();
        if (m_PayoutPending)
        {
            m_PayoutPending = false;
            StartRoutine(ct => RefreshBalancesAsync(true, m_Round, ct));
        }
    }

    public void OnLastTen(int[]? winners)
    {
        m_LastTen = ValidSymbols(winners ?? []);
        RenderHistory();
    }

    private static int[] ValidSymbols(int[] winners) => Array.FindAll(winners, TamselSymbols.IsValid);

    private void RenderHistory()
    {
        var n = m_LastTen.Length;
        var baseTime = m_DrawTime is { } d ? d.AddSeconds(-m_RoundSeconds) : Now;
        var entries = new List<HistoryEntry>(n + 1);
        // The last winner in the list gets the draw before the current one. With 60 s rounds, a
        // 12:10 draw and three winners, the times are 12:07, 12:08 and 12:09; a revealed result
        // adds 12:10.
        for (var i = 0; i < n; i++)
            entries.Add(new HistoryEntry(m_LastTen[i], baseTime.AddSeconds(m_RoundSeconds * (i - n + 1))));
        if (m_Revealed && m_DrawTime is { } draw)
            entries.Add(new HistoryEntry(m_Winner, draw));
        View.SetHistory(entries);
    }

    /// <summary>
    /// Betting is not opened here; the next timer message does that when its phase accepts bets.
    /// </summary>
    private void OnSocketConnected() => m_Connected = true;

    // After a drop the table has read the balance and the winnings again; a bet whose answer was lost
    // is settled before anything automatic runs.
    private async Task Resync(CancellationToken ct)
    {
        // Holds TryAutoClaim back while the lost bet is being resolved. It is cleared even on
        // failure, and before the call below, which would otherwise return at once.
        m_Resyncing = true;
        try
        {
            if (_uncertain is not null)
                await ResolveUncertainBet(ct);
        }
        finally
        {
            m_Resyncing = false;
        }
        TryAutoClaim();
    }

    private void OnSocketDisconnected(string reason)
    {
        m_Connected = false;
        m_HaveTimer = false;
        View.SetBettingOpen(false);
        View.ShowToast("CONNECTION LOST - RECONNECTING", false, 3f);
    }

    private void OnWelcome(TamselWelcome w)
    {
        if (w.authenticated)
        {
            // A missing, negative or unreadable balance is not shown: the server's account is read instead.
            if (w.balance is { } balance)
                ShowBalance(balance);
            else
                StartRoutine(ct => RefreshBalancesAsync(false, -1, ct));
        }
        else if (m_Token.Length > 0)
        {
            // Without a token the player is a guest and this answer is expected; with one, the
            // session itself is in doubt.
            Log.Warning("[Tamsel] socket says not authenticated; validating session");
            Table.Session.ValidateSession();
        }
    }
}
