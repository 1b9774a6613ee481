/*
 * Turns taps, long presses and button clicks into changes to the stakes on Board. Most actions
 * pass OpenCheck, work out what they would cost, pass FundsCheck and only then change the board,
 * so a refused action leaves the stakes untouched. New stakes stay pending and do not reduce
 * Balance until AcceptPendingBets commits them. OnBet starts that step: it raises BetRequested
 * with the pending slip, or accepts the bets on the spot when nobody subscribes. The long press is
 * timed by UpdateLongPress, which shares the press fields with the card handlers.
 */
using System.Globalization;
using Engine.Timing;
using Engine.Ui;

namespace Tamsel.UI;

public sealed partial class TamselGameView
{
    private int _pressSymbol;
    /// <summary>
    /// Unscaled time at which the press began; a negative value means no press is being timed.
    /// </summary>
    private double _pressAt = -1;
    /// <summary>
    /// Symbol whose next click must be swallowed because a long press already acted on it. Symbols
    /// start at 1, so 0 means none.
    /// </summary>
    private int _suppressClickOn;

    private string MaxBetText => "MAX BET " + maxBetPerSymbol.ToString(CultureInfo.InvariantCulture);

    private void Plain(string message) => ShowToast(message, false, 1.6f);

    public bool BoardFrozen { get; private set; }

    public void SetBoardFrozen(bool frozen) => BoardFrozen = frozen;

    /// <summary>
    /// A frozen board is refused with a toast alone, while closed betting also plays the error
    /// sound.
    /// </summary>
    private bool OpenCheck()
    {
        if (BettingOpen && BoardFrozen)
        {
            Plain("PLEASE WAIT...");
            return false;
        }
        if (BettingOpen)
            return true;
        Plain("BETTING CLOSED");
        Sound(TamselSound.Error);
        return false;
    }

    /// <summary>
    /// Pending stakes are not yet taken from Balance, so they count against it together with the
    /// extra cost. With a balance of 100 and 80 pending, 20 more passes and 50 more is refused.
    /// </summary>
    private bool FundsCheck(long extra)
    {
        if (Balance >= Board.PendingTotal + extra)
            return true;
        Plain("INSUFFICIENT BALANCE");
        Sound(TamselSound.Error);
        return false;
    }

    public void SelectChip(int value)
    {
        if (Array.IndexOf(_activeChipValues, value) < 0)
            return;
        var changed = value != SelectedChip;
        SelectedChip = value;
        foreach (var (v, chip) in m_Chips)
            chip.EnableClass("chip--selected", v == value);
        // Choosing the same chip again makes no sound, but ChipSelected below is still raised.
        if (changed && IsBound)
            Sound(TamselSound.Chip);
        ChipSelected?.Invoke(value);
    }

    /// <summary>A tap on a card: stake the selected chip.</summary>
    public void TapSymbol(int symbol)
    {
        if (!OpenCheck())
            return;
        var stake = SelectedChip;
        if (stake <= 0 || !FundsCheck(stake))
            return;
        // A result of zero or less means nothing was staked, and the player is told of the limit.
        if (Board.Add(symbol, stake) <= 0)
        {
            Plain(MaxBetText);
            return;
        }
        Sound(TamselSound.Chip);
        FlyChip(stake, symbol, 0);
    }

    private void OnCardClick(int symbol, PointerEvent e)
    {
        if (e.Button != 0)
            return;
        // The click that ends a long press would otherwise stake a chip on the card just cleared.
        // The mark is used up here, so the following click counts again.
        if (_suppressClickOn == symbol)
        {
            _suppressClickOn = 0;
            return;
        }
        TapSymbol(symbol);
    }

    private void OnCardDown(int symbol, PointerEvent e)
    {
        if (e.Button == 1)
        {
            // Checks the state directly instead of through OpenCheck, so a refused removal shows
            // no toast.
            if (BettingOpen && !BoardFrozen && Board.Remove(symbol, SelectedChip) > 0)
                Pop(symbol);
            return;
        }
        if (e.Button != 0)
            return;
        // Drops a mark left by an earlier long press whose click never arrived, for example
        // because the pointer left the card.
        _suppressClickOn = 0;
        _pressSymbol = symbol;
        _pressAt = Time.unscaledTime;
    }

    private void CancelLongPress() => _pressAt = -1;

    private void UpdateLongPress()
    {
        // Runs from Update and does nothing until the press has lasted longPressSeconds, 0.55 by
        // default.
        if (_pressAt < 0 || Time.unscaledTime - _pressAt < longPressSeconds)
            return;
        // Disarmed before acting, so one press fires once however long it is held.
        _pressAt = -1;
        if (BettingOpen && !BoardFrozen && Board.ClearPending(_pressSymbol))
        {
            // Set only when something was cleared; a long press on a card without pending stakes
            // still ends as an ordinary tap.
            _suppressClickOn = _pressSymbol;
            Plain("REMOVED FROM " + _pressSymbol.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void OnGroup(Func<int, bool> group)
    {
        if (!OpenCheck())
            return;
        var stake = SelectedChip;
        // The whole group is priced before any card is staked, so it is never laid in part for
        // lack of balance.
        var cost = Board.CostWhere(group, stake);
        if (cost < 1)
        {
            Plain(MaxBetText);
            return;
        }
        if (!FundsCheck(cost))
            return;
        Board.AddWhere(group, stake);
        int delay = 0;
        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            if (!group(s))
                continue;
            FlyChip(stake, s, delay);
            // Staggers the chips: the first matching card gets delay 0, the second 45, the third
            // 90.
            delay += 45;
        }
    }

    private void OnDouble()
    {
        if (!OpenCheck())
            return;
        var cost = Board.DoubleCost();
        if (cost <= 0)
        {
            Plain("NO BETS TO DOUBLE");
            return;
        }
        if (FundsCheck(cost))
            Board.Double();
    }

    private void OnClear()
    {
        if (!OpenCheck())
            return;
        // Only pending stakes can be cleared, so the toast tells a board with placed bets from an
        // empty one.
        if (!Board.ClearPending())
            Plain(Board.PlacedTotal > 0 ? "PLACED BETS CAN'T BE CLEARED" : "NOTHING TO CLEAR");
    }

    private void OnRepeat()
    {
        if (!OpenCheck())
            return;
        var cost = Board.RepeatCost();
        if (cost <= 0)
        {
            Plain("NO PREVIOUS BET");
            return;
        }
        if (FundsCheck(cost))
            Board.Repeat();
    }

    private void OnBet()
    {
        if (!OpenCheck())
            return;
        if (Board.PendingTotal <= 0)
        {
            Plain(Board.PlacedTotal > 0 ? "BET ALREADY PLACED" : "PLACE YOUR CHIPS");
            return;
        }
        // Nothing is added here, but the balance may have been lowered since the chips were laid.
        if (!FundsCheck(0))
            return;
        var slip = Board.GetPendingSlip();
        if (BetRequested is null)
        {
            AcceptPendingBets(null);
            Plain("BET ACCEPTED");
            return;
        }
        // The stakes are still pending at this point. The subscriber answers through
        // AcceptPendingBets, or through RejectPendingBets, which leaves them on the board.
        BetRequested.Invoke(slip);
    }

    private void OnClaim()
    {
        // A missing field reads as empty. A subscriber receives the trimmed text even when it is
        // empty; the prompt below appears only without one.
        var text = (m_TicketField?.Value ?? "").Trim();
        if (ClaimRequested is null)
        {
            Plain(text.Length == 0 ? "ENTER TICKET NO." : "CLAIM SENT");
            return;
        }
        ClaimRequested.Invoke(text);
    }
}
