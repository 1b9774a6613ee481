/*
 * Turns parsed server events into calls on the board, HUD, wheel and API; OrvikSocketManager
 * registers the handlers on the table's channel. A round goes from OnNewRound, which opens
 * betting, through OnPhaseChange, which closes it, to OnPlaySpin, which starts the wheel. No round
 * state is kept here: it lives in the board's flags, the wheel's properties and the tickets'
 * current round. Without tickets, their steps are skipped.
 */
using Engine.Logging;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>What each round event does on the main loop: it drives the board, the HUD, the wheel and the server calls.</summary>
internal sealed class OrvikRoundEffects(
    OrvikBetManager board,
    OrvikUIManager hud,
    OrvikWheelManager wheel,
    OrvikApiManager api,
    TableCalls calls,
    TableSounds sounds,
    Pv3Tickets? tickets = null)
{
    /// <summary>
    /// Matching is ordinal, so "playSpin" closes betting and "playspin" does not.
    /// </summary>
    private static readonly HashSet<string> _closingPhases = new(StringComparer.Ordinal)
    {
        "calculating", "playSpin", "hold", "autosubmit",
    };

    public static bool IsClosingPhase(string? phase) => phase is not null && _closingPhases.Contains(phase);

    public void OnTimerUpdate(TimerData d)
    {
        // A packet without the flag keeps the wheel's last joker setting.
        if (d.isJoker.HasValue) wheel.IsJokerRound = d.isJoker.Value;
        if (tickets is not null) tickets.CurrentRound = d.roundNumber;
        hud.UpdateServerTimer(d.timeLeft);
    }

    public void OnPlaySpin(WinnerPreviewData d)
    {
        // Both values must be set before Spin, which reads and clears them; a winning number of 10
        // arrives there as 0.
        wheel.ServerSpinTime = d.spinTime;
        wheel.WheelResultVal = OrvikSocketManager.NormalizeWinningNumber(d.winningNumber);
        wheel.Spin();
    }

    public void OnNewRound(NewRoundData d)
    {
        sounds.NewRound();
        if (tickets is not null)
        {
            tickets.CurrentRound = d.roundNumber;
            tickets.Reconcile();
        }
        board.ManageBetButtons(true);
        board.IsCanBet = true;
        board.SubmittedBetData = [];
        // The result decides below whether BET OK may be hidden: re-staged bets still need it.
        bool restaged = board.BeginNewRound();
        board.ResetPreviousBetForNewRound(d.isCheckLastBid);
        board.ApplyPreviousBetButtonState();

        if (d.lastTenWinners is not null) hud.UpdateLastWinRounds(OrvikSocketManager.NormalizeWinningNumbers(d.lastTenWinners));
        if (d.isCheckLastBid && !restaged)
        {
            // The right-hand button then offers the previous bet.
            hud.SetBetOkVisible(false);
            hud.RefreshRightButton();
        }
    }

    public void OnLastTenWinners(LastTenWinnersResponse r)
    {
        var data = r.data;
        if (data is null) return;
        if (IsClosingPhase(data.currentPhase))
        {
            board.IsCanBet = false;
            board.ManageBetButtons(false);
        }
        else if (data.currentPhase == "bidding")
        {
            // A phase that is neither closing nor "bidding" leaves betting as it was.
            board.IsCanBet = true;
            board.ManageBetButtons(true);
        }
        if (data.lastTenWinners is not null)
            hud.UpdateLastWinRounds(OrvikSocketManager.NormalizeWinningNumbers(data.lastTenWinners));
    }

    public void OnPhaseChange(PhaseChangeData d)
    {
        board.ManageBetButtons(false);
        // Any phase change disables the buttons, but only a closing one goes on to clear IsCanBet
        // and reset the previous bet.
        if (!IsClosingPhase(d.phase)) return;

        board.IsCanBet = false;
        board.ResetPreviousBetForNewRound(false);
        board.ApplyPreviousBetButtonState();
        wheel.IsJokerRound = d.isJoker;
        hud.SetBetOkVisible(true);
        hud.RefreshRightButton();

        if (d.phase == "autosubmit" && board.ShouldAutoSubmit()) api.CallPlaceBid(board.BetData);
        board.ManageBetButtons(false);
    }

    public void OnBalanceUpdate(BalanceUpdateData d)
    {
        // Missing data fails the pattern too, so only a won round goes on.
        if (d.data is not { IsRoundWin: true }) return;
        Log.Info("Round won: reading the winning balance.");
        // Each ticket's own reward comes from the server's ticket list; the reconcile reads the balance after it.
        if (tickets is not null) tickets.Reconcile();
        else calls.CallWinningBalanceAPI();
    }
}
