/*
 * Works out what this terminal won in a round, keeps the pending winnings current and claims them.
 * RefreshBalancesAsync is the centre: it reads the money, settles the given round if it is
 * revealed, updates the book's figures and may then start an automatic claim. SettleRound prefers
 * the server's win figure and falls back on the rise of m_PendingWinnings over m_PendingBaseline.
 * Claim pays the whole account while no ticket is on paper, and otherwise only the unprinted
 * tickets one by one.
 */
using OrvikApp.Core;
namespace OrvikApp.Tamsel;

public sealed partial class TamselGameController
{
    /// <summary>False when the balance could not be read.</summary>
    private async Task<bool> RefreshBalancesAsync(bool claimIfPending, long settleRound, CancellationToken ct)
    {
        if (m_Token.Length == 0)
            return false;
        // The table's reads: the balance goes to the screen, the winnings to OnWinningsRead.
        if (!await Calls.ReadMoneyAsync(ct))
            return false;
        // Copied before the next await, during which a balance message or a claim may change the
        // field.
        var pending = m_PendingWinnings;
        // Callers pass -1 to read the money without settling.
        if (settleRound >= 0 && settleRound == m_Round && m_Revealed)
        {
            var win = await Api.GetRoundWin(m_Platform, settleRound, ct);
            // A new round may have begun during the request, and this win must not be booked to
            // it.
            if (settleRound == m_Round)
                SettleRound(win, pending);
        }
        ShowBook();
        // Comes after settling, so losing tickets have already left the book when the claim looks
        // for entries to pay.
        if (claimIfPending)
            TryAutoClaim();
        return true;
    }

    private void SettleRound(TamselApiResult reply, long pending)
    {
        var onWinner = m_RoundStakeBySymbol.GetValueOrDefault(m_Winner);
        if (reply.Ok && reply.Long("multiplier") is > 0 and var learnt)
            LearnMultiplier(learnt);
        // Stays null while the win is unknown, which is kept apart from a known win of 0.
        long? result = null;
        if (reply.Ok && reply.Long("win") is { } win)
        {
            var accountStake = reply.Long("stake") ?? 0;
            // Equal stakes mean the account's win is all this terminal's. Otherwise, with 20 here
            // on the winner at x10, the result is 200 whatever the account won; with no multiplier
            // known, the account's win is used.
            if (accountStake == m_RoundStakeTotal)
            {
                result = win;
                // A win of 500 on 50 teaches x10; a win that does not divide evenly teaches
                // nothing.
                if (onWinner > 0 && win > 0 && win % onWinner == 0)
                    LearnMultiplier(win / onWinner);
            }
            else
            {
                // The account also staked elsewhere: only this terminal's part is its win.
                result = m_Multiplier is { } m ? onWinner * m : win;
            }
            GameLog.Log(F("Tamsel[{0}] round {1} round-win: account stake {2} win {3}; ", m_Platform, m_Round, accountStake, win) +
                F("this terminal stake {0}, {1} on the winner, x{2} -> WIN {3}", m_RoundStakeTotal, onWinner,
                    m_Multiplier?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?", result));
        }
        else if (m_Multiplier is { } m)
        {
            // The rise may include wins from elsewhere, so it is capped by this terminal's stake:
            // from 200 to 500 with 20 at x10 gives 200, not 300. A claim in between can make it
            // negative, which counts as 0.
            var rose = pending - m_PendingBaseline;
            result = Math.Max(0, Math.Min(rose, onWinner * m));
            GameLog.Log(F("Tamsel[{0}] round {1} round-win unavailable ({2}); pending rose {3} -> WIN {4}", m_Platform, m_Round, reply.Code, rose, result));
        }

        var wasSettled = m_RoundSettled;
        m_RoundSettled = true;
        // Uses a multiplier learnt just above too; without one the book's tickets stay unsettled.
        if (m_Multiplier is { } known)
            SettleBook(known);
        var before = m_RoundWin;
        // A later, lower answer for the same round does not reduce a win already found.
        if (result is { } r && r > m_RoundWin)
            m_RoundWin = r;
        if (m_RoundWin > before)
        {
            // ScanTicket compares a paid ticket's round with this to lower the WIN on screen.
            m_WinRound = m_Round;
            ShowRoundWin();
        }
        else if (!wasSettled && m_RoundWin <= 0)
        {
            // Shown at the first settling only; the argument is false when the result could not be
            // learnt.
            View.ShowNoWin(result is not null);
        }
    }

    /// <summary>
    /// A winner that is known but still spinning shows nothing here; Reveal passes m_RoundWin to
    /// the screen itself.
    /// </summary>
    private void ShowRoundWin()
    {
        if (m_RoundWin <= 0)
            return;
        if (m_Revealed)
            View.ShowWin(m_Winner, m_RoundWin);
        else if (m_Winner == 0 && global::Tamsel.TamselSymbols.IsValid(m_LastWinner))
            View.ShowWin(m_LastWinner, m_RoundWin);
    }

    private void OnBalanceUpdate(TamselBalanceUpdate b)
    {
        if (b.Refused)
        {
            // A negative or unreadable figure is not shown: the server's account is read instead.
            StartRoutine(ct => RefreshBalancesAsync(false, -1, ct));
            return;
        }
        if (b.Coins is { } coins)
            ShowBalance(coins);
        if (b.Pending is { } pending)
        {
            m_PendingWinnings = pending;
            // The baseline moves only until the winner is known; after that an increase may be
            // this round's win and must remain measurable.
            if (m_Winner == 0)
                m_PendingBaseline = pending;
            ShowBook();
        }
        if (b.type == "add")
        {
            GameLog.Log(F("Tamsel[{0}] account win stored for round {1}: +{2} ({3})", m_Platform, b.roundNumber, b.amount, b.platform));
            // Without a pending figure in the message, m_PendingWinnings is still the old one and
            // no basis for a claim.
            if (b.Pending is not null)
                TryAutoClaim();
        }
    }

    /// <summary>
    /// Also runs on the table's Synced event, so a claim held back by an unfinished sync gets
    /// another chance.
    /// </summary>
    private void TryAutoClaim()
    {
        if (m_PendingWinnings <= 0 || !View.AutoClaimEnabled || m_Resyncing || !Calls.IsSynced)
            return;
        if (_book.HasPrinted && ClaimableEntries().Count == 0)
        {
            GameLog.Log(F("Tamsel[{0}] auto-claim skipped: printed tickets are out, their scans pay {1}", m_Platform, m_PendingWinnings));
            return;
        }
        StartRoutine(ct => Claim(silent: true, ct));
    }

    private void OnAutoClaimToggled(bool on)
    {
        if (!on)
            return;
        // Explains why switching on claims nothing: the tickets are on paper and no other entry
        // can be paid.
        if (m_PendingWinnings > 0 && _book.HasPrinted && ClaimableEntries().Count == 0)
            View.ShowToast(TicketsPayMessage, false, 3f);
        TryAutoClaim();
    }

    public const string TicketsPayMessage = "Tickets are printing: wins are paid by scanning the ticket.";

    /// <summary>
    /// Text in the ticket field takes precedence and redeems that ticket; only an empty field
    /// claims the winnings.
    /// </summary>
    private void OnClaimRequested(string ticket)
    {
        var text = (ticket ?? "").Trim();
        if (text.Length > 0)
            RedeemTicket(text);
        else if (m_Token.Length == 0)
            View.ShowToast("PLEASE LOG IN TO PLAY", false, 1.6f);
        else
            StartRoutine(ct => Claim(silent: false, ct));
    }

    private async Task Claim(bool silent, CancellationToken ct)
    {
        if (m_ClaimInFlight)
            return;
        // Set before the first await, so a manual and an automatic claim cannot overlap; the
        // finally block releases it on every exit.
        m_ClaimInFlight = true;
        try
        {
            var v = View;
            if (!silent)
            {
                // A player's claim is judged on fresh figures, while a silent one was already
                // checked by TryAutoClaim.
                await Calls.ReadMoneyAsync(ct);
                if (m_PendingWinnings < 1)
                {
                    v.ShowToast("NO WINNINGS TO CLAIM", false, 1.6f);
                    return;
                }
            }
            if (_book.HasPrinted)
            {
                await ClaimUnprinted(silent, ct);
                return;
            }
            // Nothing is out on paper: the account's claim pays every win, so the book's are done with.
            var claimedEntries = ClaimableEntries();
            Calls.ClaimSent();
            var reply = await Api.ClaimWinnings(ct);
            if (reply.SessionExpired)
                return;
            if (!reply.Ok)
            {
                if (!silent)
                    v.ShowToast(reply.Message("CLAIM FAILED").ToUpperInvariant(), false, 1.6f);
                return;
            }
            // Goes by the list taken before the request, so a bet recorded while it ran stays in
            // the book.
            foreach (var e in claimedEntries)
                _book.Remove(e.ticketId);
            // The fallback is the pending sum from before the claim, so it must be read before the
            // field is overwritten below.
            var claimed = reply.Long("claimedAmount") ?? m_PendingWinnings;
            GameLog.Log(F("Tamsel claim-winnings -> {0}", claimed));
            var coins = reply.Long("totalCoins") ?? reply.Long("coins");
            m_PendingWinnings = reply.Long("pendingWinningCoins") ?? 0;
            m_PendingBaseline = m_PendingWinnings;
            if (coins is { } c)
                ShowBalance(c);
            else
                await RefreshBalancesAsync(false, -1, ct);
            ShowBook();
            if (claimed >= 1 && !silent)
                v.ShowToast("CLAIMED " + claimed.ToString(System.Globalization.CultureInfo.InvariantCulture), true, 2.4f);
        }
        finally
        {
            m_ClaimInFlight = false;
        }
    }

    // Printed tickets are out: the account's claim would pay them too (and their scans nothing), so only
    // the tickets that are not on paper are paid, each by its number.
    private async Task ClaimUnprinted(bool silent, CancellationToken ct)
    {
        var paid = await RedeemUnprinted(ct);
        // The component may have been destroyed while the tickets were being paid.
        if (IsDestroyed)
            return;
        GameLog.Log(F("Tamsel[{0}] claim of tickets not on paper -> {1}", m_Platform, paid));
        // Passes false so that this read does not start another automatic claim.
        await RefreshBalancesAsync(false, -1, ct);
        if (silent)
            return;
        if (paid >= 1)
            View.ShowToast("CLAIMED " + paid.ToString(System.Globalization.CultureInfo.InvariantCulture), true, 2.4f);
        else
            View.ShowToast(TicketsPayMessage, false, 3f);
    }
}
