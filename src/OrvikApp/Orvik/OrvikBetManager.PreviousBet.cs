/*
 * Steps back through earlier rounds' bets and puts one of them on the board. A click counter says
 * how many rounds back to ask for: BeginPreviousBetRequest raises it before the request, and
 * ApplyPreviousBet later turns the answer into slots and amounts, then either stages them or hands
 * the click back. The counter and the availability flag together decide whether the button can be
 * pressed, so code that changes either has to refresh the button afterwards.
 */
using System.Globalization;
using Engine.Logging;
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Orvik;

/// <summary>Previous rounds' bets fetched from the server.</summary>
public sealed partial class OrvikBetManager
{
    public void ApplyPreviousBetButtonState()
    {
        var hud = Hud;
        if (hud is null) return;
        // Hand-placed stakes block the first step back, but once a step was taken the board holds
        // fetched bets and may be replaced again: count 0 with two bets staged is disabled, count
        // 1 with two bets is enabled.
        bool interactable = _isPreviousBetAvailable && (_previousBetClickCount > 0 || _betData.Count == 0);
        hud.SetPreviousBetState(_isPreviousBetAvailable, interactable);
    }

    /// <summary>One round further back; returns the new click count.</summary>
    public int BeginPreviousBetRequest()
    {
        _previousBetClickCount++;
        return _previousBetClickCount;
    }

    public void RollbackPreviousBetClick()
    {
        // A new round may have reset the counter to 0 while the request was out, so it must not go
        // negative.
        if (_previousBetClickCount > 0) _previousBetClickCount--;
        ApplyPreviousBetButtonState();
    }

    public void OnPreviousBetHistoryExhausted()
    {
        RollbackPreviousBetClick();
        _isPreviousBetAvailable = false;
        // The rollback refreshed the button while the flag was still true, so it is refreshed
        // again here.
        ApplyPreviousBetButtonState();
    }

    /// <summary>
    /// Leaves the button as drawn; the caller follows with ApplyPreviousBetButtonState.
    /// </summary>
    public void ResetPreviousBetForNewRound(bool available)
    {
        _previousBetClickCount = 0;
        _isPreviousBetAvailable = available;
    }

    /// <summary>Replaces the board with a previous round's bets, when they fit the cap and the balance.</summary>
    public void ApplyPreviousBet(IReadOnlyList<PreviousBetEntry?>? entries)
    {
        var collected = new List<BetData>();
        foreach (var entry in entries ?? [])
        {
            if (entry is null) continue;
            if (!entry.IsNumberBet())
            {
                Log.Warning("[OrvikBetManager] Ignoring unsupported previous bet type '" + entry.betType + "'.");
                continue;
            }
            int number = entry.ResolveNumber();
            int slot = WheelNumberMap.ToUiIndex(number);
            if (slot < 0)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[OrvikBetManager] Previous bet value {0} is outside this game's 0-9 board. Skipped.", number));
                continue;
            }
            int amount = entry.ResolveAmount();
            if (amount <= 0) continue;
            // Entries for the same number merge into one bet per slot. The sum is made in long and
            // capped, since 2,000,000,000 + 500,000,000 would wrap as int.
            var existing = collected.Find(b => b.bidNumber == slot);
            if (existing is null) collected.Add(new BetData { bidNumber = slot, amount = amount });
            else existing.amount = (int)Math.Min(int.MaxValue, (long)existing.amount + amount);
        }

        if (collected.Count == 0)
        {
            Toast("Previous bet could not be applied.", 1.5f);
            _sessionLog("PrevBet REJECTED: no usable NUMBER entries in the response.");
            RollbackPreviousBetClick();
            return;
        }

        int cap = MaxBetPerNumber;
        bool clamped = false;
        long total = 0;
        // The cap is applied after merging, so two entries of 60 on one number are judged as 120.
        foreach (var b in collected)
        {
            int limited = BetCapRule.Clamp(b.amount, cap);
            if (limited != b.amount)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[OrvikBetManager] Previous bet on index {0} was {1}, clamped to {2}.", b.bidNumber, b.amount, limited));
                b.amount = limited;
                clamped = true;
            }
            total += b.amount;
        }
        if (clamped)
            Toast(string.Format(CultureInfo.InvariantCulture, "Previous bet reduced to the {0} per-number limit.", cap), 2f);

        // Compared with the server's total rather than the displayed coins, because the stakes now
        // on the board are about to be replaced. Without a HUD the balance counts as 0 and the bet
        // is refused.
        long balance = Hud?.ServerTotalCoins ?? 0;
        if (balance < total)
        {
            Toast("Insufficient Balance for Previous Bid!", 1.5f);
            _sessionLog(string.Format(CultureInfo.InvariantCulture,
                "PrevBet REJECTED: needs {0} but server balance is {1}.", total, balance));
            RollbackPreviousBetClick();
            return;
        }

        // StageAll empties the board first, so it runs only after the checks; a refused answer
        // leaves the current stakes in place.
        StageAll(collected);
        ShowRestaged();
        _sessionLog(string.Format(CultureInfo.InvariantCulture,
            "PrevBet APPLIED #{0}: {1} number(s), total {2}", _previousBetClickCount, collected.Count, total));
    }
}
