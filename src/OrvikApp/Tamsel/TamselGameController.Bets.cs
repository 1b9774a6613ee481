using OrvikApp.Core;
namespace OrvikApp.Tamsel;

public sealed partial class TamselGameController
{
    private void OnBetRequested(IReadOnlyDictionary<int, int> slip) =>
        StartRoutine(ct => SendBet(new SortedDictionary<int, int>(slip.ToDictionary(e => e.Key, e => e.Value)), auto: false, ct));

    private void AutoSubmitPending()
    {
        var board = View.Board;
        if (board.PendingTotal <= 0 || m_Token.Length == 0)
            return;
        if (m_Resyncing || _uncertain is not null || !Calls.IsSynced)
        {
            // Tried again on the next timer of this phase.
            m_AutoSubmitted = false;
            return;
        }
        if (View.Balance < board.PendingTotal)
        {
            View.ShowToast("NOT ENOUGH BALANCE FOR THE AUTO BET - CHIPS NOT SENT", false, 3f);
            return;
        }
        StartRoutine(ct => SendBet(board.GetPendingSlip(), auto: true, ct));
    }

    private async Task SendBet(IReadOnlyDictionary<int, int> slip, bool auto, CancellationToken ct)
    {
        var v = View;
        if (Bids.IsInFlight)
        {
            v.ShowToast("PLEASE WAIT...", false, 1.6f);
            return;
        }
        if (_uncertain is not null)
        {
            v.ShowToast("CHECKING YOUR LAST BET...", false, 2f);
            StartRoutine(ResolveUncertainBet);
            return;
        }
        if (m_Token.Length == 0)
        {
            v.RejectPendingBets("PLEASE LOG IN TO PLAY");
            return;
        }
        if (!m_Connected || !TamselPhase.AcceptsBets(m_Phase))
        {
            v.RejectPendingBets("BETTING CLOSED");
            return;
        }
        long total = 0;
        foreach (var amount in slip.Values)
            total += amount;
        if (total < 1)
            return;

        v.SetBoardFrozen(true);
        var round = m_Round;
        var stakeBefore = m_RoundStakeTotal;
        var reply = await BidRoundTrip(TamselApiClient.BidBody(m_Platform, slip), ct);
        // A lost answer keeps the board frozen until the server has said what it holds.
        v.SetBoardFrozen(!reply.Ok && IsLostAnswer(reply));

        var kind = auto ? "auto" : "manual";
        GameLog.Log(F("Tamsel[{0}] bet {1} on round {2} ({3}) -> {4} {5}", m_Platform, total, round, kind, reply.Code,
            reply.Ok ? "accepted" : reply.Message("rejected")));

        if (!reply.Ok && IsLostAnswer(reply))
        {
            // The server may hold this bet: sending the chips again could place it twice.
            _uncertain = new UncertainBet(round, slip, total, stakeBefore, auto);
            v.ShowToast("NO ANSWER - CHECKING YOUR BET...", false, 3f);
            await ResolveUncertainBet(ct);
            return;
        }
        if (!reply.Ok)
        {
            v.RejectPendingBets(reply.Message(reply.Code != 0 ? "BET REJECTED" : "NETWORK ERROR").ToUpperInvariant());
            await RefreshBalancesAsync(false, -1, ct);
            return;
        }
        Accept(slip, total, reply.Long("roundNumber") ?? round, auto, reply.Long("currentBalance") ?? reply.Long("balance"), reply.String("ticketId"));
    }

    // The bid's round trip, in one place: the game supplies the body and reads the answer. It holds the
    // table's one-bid guard until the answer came, and balance reads asked before it are stale.
    private async Task<TamselApiResult> BidRoundTrip(string body, CancellationToken ct)
    {
        Bids.Begin();
        Calls.BidSent();
        try
        {
            return await Api.PostBid(body, ct);
        }
        finally
        {
            Bids.End();
        }
    }

    /// <summary>No status, a gateway's or a time-out status: the bet may have been placed all the same.</summary>
    private static bool IsLostAnswer(TamselApiResult reply) => reply.Code == 0 || reply.Code == 408 || reply.Code >= 500;

    // Applies a bet the server accepted. A bet of a round that has already ended is still recorded:
    // its balance, receipt and toast, though its chips went with the round.
    private void Accept(IReadOnlyDictionary<int, int> slip, long total, long betRound, bool auto, long? balance, string? ticketId)
    {
        var v = View;
        var board = v.Board;
        var sameRound = betRound == m_Round;
        if (sameRound)
        {
            foreach (var (symbol, amount) in slip)
            {
                board.Remove(symbol, amount);
                m_RoundStakeTotal += amount;
                var stake = m_RoundStakeBySymbol.GetValueOrDefault(symbol) + amount;
                m_RoundStakeBySymbol[symbol] = stake;
                // The cards show what the server accepted, and the cap counts it.
                board.SetPlaced(symbol, (int)Math.Min(int.MaxValue, stake));
            }
        }
        else
        {
            GameLog.Log(F("Tamsel[{0}] bet {1} accepted for round {2} after round {3} began", m_Platform, total, betRound, m_Round));
        }
        board.RememberForRepeat(slip);
        ShowBalance(balance ?? v.Balance - total);
        if (!string.IsNullOrEmpty(ticketId))
            m_LastTicketId = ticketId;
        v.ShowToast((auto ? "AUTO BET " : "BET ACCEPTED ") + total.ToString(System.Globalization.CultureInfo.InvariantCulture), false, 2f);
        if (string.IsNullOrEmpty(ticketId))
            return;
        var print = PrintsTickets;
        var ticket = new TamselTicket(betRound, WholeSeconds(m_DrawTime ?? Now), WholeSeconds(Now), ticketId, slip);
        RecordBet(slip, betRound, ticketId, ticket.DrawTime, ticket.PlacedAt, print);
        if (print)
            StartRoutine(_ => PrintTicket(ticket));
    }

    // Asks the server what it holds for the round (its stake for this account) and settles the lost answer with it.
    private async Task ResolveUncertainBet(CancellationToken ct)
    {
        for (var attempt = 0; attempt < 5 && _uncertain is { } bet; attempt++)
        {
            var reply = await Api.GetRoundWin(m_Platform, bet.Round, ct);
            if (_uncertain != bet)
                return;
            if (reply.Ok && reply.Long("stake") is { } serverStake)
            {
                _uncertain = null;
                View.SetBoardFrozen(false);
                if (serverStake >= bet.StakeBefore + bet.Total)
                {
                    GameLog.Log(F("Tamsel[{0}] bet {1} on round {2}: the server holds it", m_Platform, bet.Total, bet.Round));
                    Accept(bet.Slip, bet.Total, bet.Round, bet.Auto, null, null);
                    await RefreshBalancesAsync(false, -1, ct);
                }
                else
                {
                    GameLog.Log(F("Tamsel[{0}] bet {1} on round {2}: not placed (server stake {3})", m_Platform, bet.Total, bet.Round, serverStake));
                    View.ShowToast("BET NOT PLACED - CHIPS ARE STILL ON THE BOARD", false, 3f);
                    await RefreshBalancesAsync(false, -1, ct);
                }
                return;
            }
            await Engine.Routines.Wait.SecondsUnscaled(2f, ct);
        }
    }

    private static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}
