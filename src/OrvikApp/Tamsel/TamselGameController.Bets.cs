using OrvikApp.Core;
namespace OrvikApp.Tamsel;

public sealed partial class TamselGameController
{
    private void OnBetRequested(IReadOnlyDictionary<int, int> slip) =>
        SendBet(new SortedDictionary<int, int>(slip.ToDictionary(e => e.Key, e => e.Value)), auto: false);

    private void AutoSubmitPending()
    {
        var board = View.Board;
        if (board.PendingTotal <= 0 || m_Token.Length == 0)
            return;
        if (m_Resyncing || _uncertain is not null || Table.Bid.IsChecking || !Calls.IsSynced)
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
        SendBet(board.GetPendingSlip(), auto: true);
    }

    private void SendBet(IReadOnlyDictionary<int, int> slip, bool auto)
    {
        var v = View;
        var bid = Table.Bid;
        if (bid.IsInFlight)
        {
            v.ShowToast("PLEASE WAIT...", false, 1.6f);
            return;
        }
        if (bid.IsChecking || _uncertain is not null)
        {
            v.ShowToast("CHECKING YOUR LAST BET...", false, 2f);
            if (_uncertain is not null)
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
        var sent = new SentBet(m_Round, slip, total, m_RoundStakeTotal, auto);
        var request = new BidRequest(TamselApiClient.BidBody(m_Platform, slip), total, Api.BidUrl) { LogTag = "[Tamsel] " };
        if (!bid.Send(request, RepliesFor(sent)))
            v.SetBoardFrozen(false);
    }

    // What the table's bid tells, read the game's way: a 2xx whose "success" is false is a refusal.
    private BidReplies RepliesFor(SentBet bet) => new()
    {
        Accepted = answer => Answered(bet, TamselApiClient.Read(answer)),
        Refused = answer => Answered(bet, TamselApiClient.Read(answer)),
        Checking = answer =>
        {
            LogBet(bet, TamselApiClient.Read(answer));
            // The server may hold this bet: sending the chips again could place it twice.
            View.ShowToast("NO ANSWER - CHECKING YOUR BET...", false, 3f);
        },
        Settled = (check, _) => StartRoutine(ct => Settle(bet, check, ct)),
        NotSent = why =>
        {
            View.SetBoardFrozen(false);
            View.RejectPendingBets(why == BidNotSent.NoSession ? "PLEASE LOG IN TO PLAY" : "NETWORK ERROR");
        },
        // The session layer logs out; the chips stay where they are.
        SessionEnded = () => View.SetBoardFrozen(false),
    };

    private void Answered(SentBet bet, TamselApiResult reply)
    {
        View.SetBoardFrozen(false);
        LogBet(bet, reply);
        if (!reply.Ok)
        {
            View.RejectPendingBets(reply.Message(reply.Code != 0 ? "BET REJECTED" : "NETWORK ERROR").ToUpperInvariant());
            StartRoutine(ct => RefreshBalancesAsync(false, -1, ct));
            return;
        }
        Accept(bet.Slip, bet.Total, reply.Long("roundNumber") ?? bet.Round, bet.Auto, reply.Long("currentBalance") ?? reply.Long("balance"), reply.String("ticketId"));
    }

    private void LogBet(SentBet bet, TamselApiResult reply) =>
        GameLog.Log(F("Tamsel[{0}] bet {1} on round {2} ({3}) -> {4} {5}", m_Platform, bet.Total, bet.Round, bet.Auto ? "auto" : "manual",
            reply.Code, reply.Ok ? "accepted" : reply.Message("rejected")));

    // The balance read after a lost answer. The symbol game's balance also moves with claims and wins, so
    // where it proves nothing the server's stake of the round decides.
    private async Task Settle(SentBet bet, BidCheck check, CancellationToken ct)
    {
        if (check == BidCheck.Taken)
        {
            View.SetBoardFrozen(false);
            GameLog.Log(F("Tamsel[{0}] bet {1} on round {2}: the balance shows it taken", m_Platform, bet.Total, bet.Round));
            Accept(bet.Slip, bet.Total, bet.Round, bet.Auto, Table.Hud.ServerTotalCoins, null);
        }
        else if (check == BidCheck.NotTaken)
        {
            View.SetBoardFrozen(false);
            GameLog.Log(F("Tamsel[{0}] bet {1} on round {2}: not placed (balance unchanged)", m_Platform, bet.Total, bet.Round));
            if (bet.Round == m_Round)
                View.ShowToast("BET NOT PLACED - CHIPS ARE STILL ON THE BOARD", false, 3f);
        }
        else if (bet.Round == m_Round)
        {
            _uncertain = bet;
            await ResolveUncertainBet(ct);
            return;
        }
        else
        {
            // The round it was for has ended, and its chips with it; the balance refresh shows what it cost.
            View.SetBoardFrozen(false);
        }
        await RefreshBalancesAsync(false, -1, ct);
    }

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
                    // The balance the table read after the bet already has it taken off.
                    Accept(bet.Slip, bet.Total, bet.Round, bet.Auto, Table.Hud.HasBalance ? Table.Hud.ServerTotalCoins : null, null);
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

    /// <summary>
    /// Drops the fraction and keeps the Kind: 12:00:05.9 becomes 12:00:05.
    /// </summary>
    private static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}
