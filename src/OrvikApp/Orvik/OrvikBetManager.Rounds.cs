using System.Globalization;
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Orvik;

/// <summary>The board across rounds: accepted bids, outcomes, re-staging winners, automatic placement.</summary>
public sealed partial class OrvikBetManager
{
    /// <summary>
    /// After an accepted bid: what was sent joins this round's submitted bets, the staged list empties
    /// and betting closes for this terminal.
    /// </summary>
    /// <remarks>The stage shows what the server took until the next round clears it.</remarks>
    public void MarkStagedAsSubmitted(IEnumerable<BetData> sent)
    {
        ManageBetButtons(false);
        // A round reopened after a reconnect can take a second bid; the server adds it to the first.
        var submitted = _submittedBetData.Select(b => b.Copy()).ToList();
        foreach (var b in sent)
        {
            var same = submitted.Find(x => x.bidNumber == b.bidNumber);
            if (same is null) submitted.Add(b.Copy());
            else same.amount = (int)Math.Min(int.MaxValue, (long)same.amount + b.amount);
        }
        _submittedBetData = submitted;
        if (_tickets)
        {
            // Every bid is its own ticket: the board empties and betting stays open for the next one.
            ResetAllBetButtons();
            ManageBetButtons(true);
            return;
        }
        _betData.Clear();
        Array.Clear(_slotAmounts);
        _carriedOverStaged = false;
        _isCanBet = false;
        View?.ClearBets();
        long total = 0;
        foreach (var b in submitted)
        {
            View?.SetBet(WheelNumberMap.ToWheelNumber(b.bidNumber), b.amount);
            total += b.amount;
        }
        View?.SetTotalBet(total);
    }

    /// <summary>Called when the wheel lands; won means a submitted bet stands on the winning number.</summary>
    public void RecordRoundOutcome(bool won)
    {
        // Re-staged winners never placed carry over once more.
        if (_carriedOverStaged && _submittedBetData.Count == 0 && _lastRoundBets.Count > 0) return;
        _lastRoundBets.Clear();
        _wonLastRound = false;
        // Ticket mode pays by ticket; its winning bets are not offered again.
        if (!won || _tickets) return;
        foreach (var b in _submittedBetData)
            if (b.amount > 0) _lastRoundBets.Add(b.Copy());
        _wonLastRound = _lastRoundBets.Count > 0;
    }

    /// <summary>Re-stages the winning round's bets or clears the board; true when it re-staged.</summary>
    public bool BeginNewRound()
    {
        _roundSerial++;
        if (_wonLastRound && _lastRoundBets.Count > 0) return RestoreLastRoundBets();
        ResetAllBetButtons();
        return false;
    }

    public bool RestoreLastRoundBets()
    {
        var candidates = new List<BetData>();
        long total = 0;
        foreach (var b in _lastRoundBets)
        {
            if (b.bidNumber is < 0 or >= SlotCount) continue;
            int amount = BetCapRule.Clamp(b.amount, MaxBetPerNumber);
            if (amount <= 0) continue;
            candidates.Add(new BetData { bidNumber = b.bidNumber, amount = amount });
            total += amount;
        }

        long balance = Hud?.ServerTotalCoins ?? 0;
        if (candidates.Count == 0 || balance < total)
        {
            _sessionLog(string.Format(CultureInfo.InvariantCulture,
                "NewRound: not re-staging last round's bets (needs {0}, balance {1}).", total, balance));
            ResetAllBetButtons();
            return false;
        }

        StageAll(candidates);
        _carriedOverStaged = true;
        ShowRestaged();
        _sessionLog(string.Format(CultureInfo.InvariantCulture,
            "NewRound: re-staged {0} bet(s) from the winning round, total {1}", candidates.Count, total));
        return true;
    }

    private void StageAll(List<BetData> bets)
    {
        ClearStagedBets();
        foreach (var b in bets) SetSlot(b.bidNumber, _slotAmounts[b.bidNumber] + b.amount);
    }

    private void ShowRestaged()
    {
        View?.SetTotalBet(GetTotalBetAmount());
        var hud = Hud;
        if (hud is not null)
        {
            hud.RefreshDisplayedCoins();
            hud.SetBetOkVisible(true);
            hud.SetBetOkInteractable(true);
        }
        ApplyPreviousBetButtonState();
    }

    /// <summary>Whether the staged bets are placed automatically when betting closes.</summary>
    public bool ShouldAutoSubmit()
    {
        if (_betData.Count == 0) return false;
        if (_calls is { IsSynced: false })
        {
            // After a drop the win may have settled meanwhile: nothing goes out by itself until the
            // balance and the winnings have been read again.
            _sessionLog(string.Format(CultureInfo.InvariantCulture,
                "AutoSubmit: staged bets ({0}) left unplaced - balance and winnings not read yet", GetTotalBetAmount()));
            return false;
        }
        if (!_carriedOverStaged || !HasUnclaimedWinnings) return true;
        _sessionLog(string.Format(CultureInfo.InvariantCulture,
            "AutoSubmit: carried-over bets ({0}) left unplaced - winnings not taken yet", GetTotalBetAmount()));
        Toast("Bet not submitted because TAKE button was not pressed", 3f);
        return false;
    }

    /// <summary>The TAKE-first rule: no new bets while winnings wait to be claimed.</summary>
    public bool RejectWhileWinningsUnclaimed()
    {
        if (!HasUnclaimedWinnings) return false;
        Toast(TakeFirstMessage, 2f);
        return true;
    }

    public void StartWinningButtonBlink(int wheelNumber)
    {
        winningBlinkIndex = WheelNumberMap.ToUiIndex(wheelNumber);
        View?.SetWinningNumber(winningBlinkIndex < 0 ? -1 : wheelNumber);
    }

    public void StopWinningButtonBlink()
    {
        if (winningBlinkIndex < 0) return;
        winningBlinkIndex = -1;
        View?.SetWinningNumber(-1);
    }
}
