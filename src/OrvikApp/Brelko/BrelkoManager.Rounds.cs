/*
 * Turns the server's round messages into table state, wheel movement, sounds and balance calls. A
 * round normally runs through HandleNewRound, HandleSocketPlaySpin and HandleRoundResult, while
 * HandleLastTenWinners can bring a table that joins late into the phase in play. The handlers
 * share pendingWinningNumber, the pocket the ball is to land on, and
 * wasPresentDuringBiddingOfCurrentRound, which chooses between a full spin and placing the ball at
 * once. While a spin runs, the highlight and result sound are left to OnSpinEnded, so the result
 * is not given away early.
 */
using Engine.Logging;

namespace OrvikApp.Brelko;

// The round's events: spin, result, new round, the joining snapshot and balance updates.
public sealed partial class BrelkoManager
{
    public void HandleSocketPlaySpin(string? winningNumber, int spinSeconds)
    {
        MarkLiveStateReceived();
        // Zero or negative seconds take the fallback duration; longer spins are cut to
        // MaxSpinSeconds.
        pendingSpinDuration = spinSeconds > 0 ? Math.Min(spinSeconds, MaxSpinSeconds) : fallbackPlaySpinDuration;
        currentServerPhase = "playSpin";
        SetBettingLocked(true);
        // Without a pocket to land on there is nothing to show: the result waits for the server.
        string n = BrelkoWheelMath.NormalizeWinningNumber(winningNumber);
        if (BrelkoWheelMath.PocketIndex(n) < 0)
        {
            Log.Warning(Prefix + "Spin without a winning number on the wheel ('" + winningNumber + "'); waiting for the result.");
            _stage?.SetStatus(BrelkoTexts.WaitingText);
            return;
        }
        pendingWinningNumber = n;
        if (wasPresentDuringBiddingOfCurrentRound)
        {
            StartSpinSequence();
            return;
        }
        // Joined during the spin: the ball goes straight to the pocket.
        lastResultSoundWinningNumber = "";
        _stage?.SnapBallTo(pendingWinningNumber);
        HighlightAndSound(pendingWinningNumber);
    }

    /// <summary>
    /// The number may differ from the one announced with the spin, or be unreadable. A valid one
    /// replaces pendingWinningNumber, even during a spin, where OnSpinEnded picks it up; an invalid
    /// one leaves the announced number standing.
    /// </summary>
    public void HandleRoundResult(string? winningNumber, string? winningColor)
    {
        Log.Info(Prefix + "ROUND COMPLETED | Winning Number: " + winningNumber);
        string n = BrelkoWheelMath.NormalizeWinningNumber(winningNumber);
        if (BrelkoWheelMath.PocketIndex(n) < 0) n = "";
        if (n.Length > 0) pendingWinningNumber = n;
        lastWinningColor = winningColor ?? "";
        bool spinning = IsSpinSequenceRunning;
        if (!spinning) HighlightAndSound(pendingWinningNumber);
        _table?.MarkRoundCompleteForPreviousBet();
        if (!spinning && pendingWinningNumber.Length > 0) _stage?.SnapBallTo(pendingWinningNumber);
        // Only a pocket named by this message enters the history, not a number kept from the spin.
        if (n.Length > 0) PushHistory(n);
        _money?.RefreshWinnings();
    }

    /// <summary>How many rounds opened while this table was up.</summary>
    public int NewRoundsSeen { get; private set; }

    public void HandleNewRound(RoNewRoundData? data)
    {
        NewRoundsSeen++;
        MarkLiveStateReceived();
        pendingSpinDuration = 0;
        lastWinningColor = "";
        hasPlayedRoundResultSound = false;
        // With a submission still open the flag keeps its value, since clearing it would forget an
        // auto submit whose answer is pending.
        if (_submission is null) hasAutoSubmittedThisRound = false;
        userTappedOnBetTable = false;
        hasPlayedTapAnimationThisRound = false;
        currentServerPhase = "bidding";
        wasPresentDuringBiddingOfCurrentRound = true;
        // Without a positive duration the countdown keeps its present value.
        if (data is { duration: > 0 }) currentTime = data.duration;
        // A new round must not unlock over a submission still waiting for its answer.
        _table?.ResetTableSilently();
        SetBettingLocked(ShouldLockForCurrentState());
        _sounds.NewRound();
        _money?.RefreshWinnings();
        if (data?.lastTenWinners is { Length: > 0 } list) UpdateHistoryUI(list);
        RedrawTimer();
    }

    /// <summary>
    /// Applies a snapshot in order: phase, countdown and lock, then the spin, then the history and
    /// the resting ball. It can arrive while a spin runs, so each step that moves the ball first
    /// checks IsSpinSequenceRunning.
    /// </summary>
    public void HandleLastTenWinners(RoLastTenWinnersData? data)
    {
        if (data is null) return;
        if (!data.hasRoundState)
        {
            // Winners without a readable phase and countdown say nothing about the round in play.
            if (data.lastTenWinners is { Count: > 0 } winners) UpdateHistoryUI(winners);
            return;
        }
        string phase = string.IsNullOrWhiteSpace(data.currentPhase) ? currentServerPhase : data.currentPhase.Trim();
        // A timeLeft of 0 falls back to the full duration: timeLeft 0 with duration 20 gives 20.
        int t = data.timeLeft > 0 ? data.timeLeft : data.duration;
        currentServerPhase = phase;
        if (IsPhase("bidding")) wasPresentDuringBiddingOfCurrentRound = true;
        string number = BrelkoWheelMath.NormalizeWinningNumber(data.winningNumber);
        if (BrelkoWheelMath.PocketIndex(number) < 0) number = "";
        if (useSocketDrivenRounds) MarkLiveStateReceived();
        // Only bidding and autosubmit have a countdown to run; every other phase shows 0 and just
        // recomputes the lock.
        if (t > 0 && (IsPhase("bidding") || IsPhase("autosubmit")))
        {
            UpdateServerTimer(t, phase);
        }
        else
        {
            currentTime = IsPhase("bidding") || IsPhase("autosubmit") ? Math.Max(0, t) : 0;
            SetBettingLocked(ShouldLockForCurrentState());
            RedrawTimer();
        }
        if (number.Length > 0 && IsPhase("playSpin") && !IsSpinSequenceRunning)
        {
            pendingWinningNumber = number;
            // A player who saw the bidding gets the whole spin; one who did not gets the ball in
            // its pocket, a locked table and no stakes left on it.
            if (wasPresentDuringBiddingOfCurrentRound)
            {
                pendingSpinDuration = data.duration > 0 ? data.duration : fallbackPlaySpinDuration;
                StartSpinSequence();
            }
            else
            {
                _stage?.SnapBallTo(number);
                SetBettingLocked(true);
                _table?.ResetTableSilently();
            }
        }
        if (data.lastTenWinners is { Count: > 0 } list) UpdateHistoryUI(list);
        // The history is oldest first, so its last entry is the latest winner. It was refreshed
        // just above, so the ball can rest on the newest known pocket when the snapshot names
        // none.
        string known = number.Length > 0 ? number : _history.Count > 0 ? _history[^1] : "";
        if (known.Length > 0 && !IsSpinSequenceRunning)
        {
            pendingWinningNumber = known.Trim();
            _stage?.SnapBallTo(pendingWinningNumber);
        }
    }

    public void HandleBalanceUpdate(RoBalanceUpdateData? update)
    {
        var d = update?.data;
        if (d is null)
        {
            Log.Warning(Prefix + "HandleBalanceUpdate called with NULL data!");
            return;
        }
        switch (d.type)
        {
            // This guarded case must stay above the plain ones, or a refused amount would be
            // applied as a balance.
            case "round_won" or "bet_placed" or "round_lost" when d.refusedAmount:
                // A negative or unreadable figure is not shown: the server's own account is read instead.
                Log.Warning(Prefix + "balanceUpdate with an unreadable amount; reading the profile");
                _money?.RefreshBalance();
                break;
            case "round_won":
            case "bet_placed":
                if (d.hasCoins) _money?.ApplyBalance(d.coins, d.hasPendingWinningCoins ? d.pendingWinningCoins : null);
                break;
            case "round_lost":
                // A lost round passes null for the pending winnings, even if the message carries a
                // figure.
                if (d.hasCoins) _money?.ApplyBalance(d.coins, null);
                break;
            default:
                Log.Info(Prefix + "Other balance update type: " + d.type);
                _money?.RefreshBalance();
                break;
        }
    }

    /// <summary>The last ten winners, oldest first; anything that is no pocket is left out.</summary>
    public void UpdateHistoryUI(IReadOnlyList<string> winners)
    {
        _history.Clear();
        foreach (string w in winners)
        {
            string n = BrelkoWheelMath.NormalizeWinningNumber(BrelkoWheelMath.NormalizeHistory(w));
            if (BrelkoWheelMath.PocketIndex(n) >= 0) _history.Add(n);
        }
        // Trims from the front, where the oldest are: 12 valid winners lose their first two.
        if (_history.Count > 10) _history.RemoveRange(0, _history.Count - 10);
        _stage?.SetHistory(_history);
    }

    private void PushHistory(string number)
    {
        number = BrelkoWheelMath.NormalizeWinningNumber(number);
        if (BrelkoWheelMath.PocketIndex(number) < 0) return;
        _history.Add(number);
        if (_history.Count > 10) _history.RemoveAt(0);
        _stage?.SetHistory(_history);
    }

    // ---- the spin ----

    private void StartSpinSequence()
    {
        // Returning before any sound or focus change keeps a repeated spin message from restarting
        // a running spin, and does nothing on a stage without a wheel.
        if (IsSpinSequenceRunning || _stage is not { HasWheel: true } stage) return;
        // Forgets the last sounded number, so the same pocket winning twice in a row is not taken
        // for a repeat.
        lastResultSoundWinningNumber = "";
        stage.SetBiddingFocus(false);
        if (wheelZoomEnabled) stage.SetSpinFocus(true);
        _sounds.Spinner();
        if (!stage.StartSpin(pendingWinningNumber, pendingSpinDuration > 0 ? pendingSpinDuration : fallbackPlaySpinDuration))
            Log.Warning(Prefix + "Winning number '" + pendingWinningNumber + "' does not exist on the current wheel artwork. Ball will use a random pocket.");
        RedrawTimer();
    }

    /// <summary>
    /// Snaps to pendingWinningNumber because a result received during the spin may have changed it.
    /// The spin focus stays on while _spinHoldLeft is set; EndSpinSequence releases it and marks
    /// the hold as over with -1.
    /// </summary>
    private void OnSpinEnded()
    {
        _sounds.StopSpinner();
        _stage?.SnapBallTo(pendingWinningNumber);
        if (pendingWinningNumber.Length > 0) HighlightAndSound(pendingWinningNumber);
        _spinHoldLeft = ZoomHoldSeconds;
    }

    private void EndSpinSequence()
    {
        _spinHoldLeft = -1;
        _stage?.SetSpinFocus(false);
        RedrawTimer();
    }

    /// <summary>
    /// Can run several times for one round, for instance on a late join and again on the result.
    /// The highlight is repeated each time, but the two guards let the result sound play only once
    /// until HandleNewRound clears hasPlayedRoundResultSound.
    /// </summary>
    private void HighlightAndSound(string number)
    {
        if (string.IsNullOrWhiteSpace(number)) return;
        _table?.HighlightWinningNumber(number);
        string n = number.Trim();
        if (hasPlayedRoundResultSound || n == lastResultSoundWinningNumber) return;
        // Returns without setting the guards, so a later call in the round can still sound if
        // stakes are present by then.
        if (_table is not { HasAnyPlacedBets: true } t)
        {
            Log.Info(Prefix + "No placed bets for this round. Skipping round result sound.");
            return;
        }
        if (t.BetCoversNumber(n)) _sounds.RoundOverWithWin();
        else _sounds.RoundOverWithoutWin();
        hasPlayedRoundResultSound = true;
        lastResultSoundWinningNumber = n;
    }
}
