using OrvikApp.Core;
using Engine.Storage;

namespace OrvikApp.Tamsel;

public sealed partial class TamselGameController
{
    public const string PrintPrefKey = "Tamsel.PrintTickets";

    private readonly TamselTicketBook _book = new();
    private bool _reprintInFlight;

    public TamselTicketBook Book => _book;

    /// <summary>The switch is a terminal setting: it stays as the player left it when the game is opened again.</summary>
    private void RestorePrintToggle()
    {
        if (Prefs.HasKey(PrintPrefKey))
            View.SetPrintEnabled(Prefs.GetString(PrintPrefKey) == "1");
    }

    private void OnPrintToggled(bool on)
    {
        Prefs.SetString(PrintPrefKey, on ? "1" : "0");
        Prefs.Save();
    }

    // Saved before the print starts, so a bet whose ticket never came out (a refused job, a restart in
    // between) is still known: its win is claimed, and REPRINT puts it on paper.
    private void RecordBet(IReadOnlyDictionary<int, int> slip, long betRound, string ticketId, DateTime drawTime, DateTime placedAt, bool print)
    {
        _book.Add(new TamselTicketBook.Entry
        {
            ticketId = ticketId,
            platform = m_Platform,
            round = betRound,
            drawTime = drawTime,
            placedAt = placedAt,
            slip = slip.Where(e => e.Value > 0).ToDictionary(e => e.Key, e => e.Value),
            state = print ? TamselTicketBook.TicketState.AwaitingPrint : TamselTicketBook.TicketState.NoPrint,
        });
        ShowBook();
    }

    // Bets this terminal recorded for the running round count as its stake (after a restart, or a bet
    // accepted for a round that had not begun here yet), so the round's win is worked out for them too.
    private void AdoptBookStakes(IEnumerable<TamselTicketBook.Entry> entries)
    {
        foreach (var e in entries.Where(e => e.platform == m_Platform && e.round == m_Round && m_Round >= 0))
            foreach (var (symbol, amount) in e.slip)
            {
                m_RoundStakeTotal += amount;
                m_RoundStakeBySymbol[symbol] = m_RoundStakeBySymbol.GetValueOrDefault(symbol) + amount;
            }
    }

    private void ShowBook()
    {
        View.SetReprintable(_book.AwaitingPrint.Count());
        View.SetClaimable(Claimable());
    }

    /// <summary>
    /// What CLAIM would pay: everything pending while no ticket is out on paper; otherwise the known wins
    /// of this terminal's bets whose tickets did not print (the printed ones wait for their scans).
    /// </summary>
    private long Claimable() =>
        !_book.HasPrinted
            ? m_PendingWinnings
            : Math.Min(m_PendingWinnings, _book.Entries.Where(e => e.state != TamselTicketBook.TicketState.Printed).Sum(e => e.win ?? 0));

    /// <summary>Bets without a ticket on paper whose rounds are over: their wins are claimed here.</summary>
    private List<TamselTicketBook.Entry> ClaimableEntries() =>
        _book.Entries.Where(e => e.state != TamselTicketBook.TicketState.Printed && !IsOpenRound(e) && e.win is null or > 0).ToList();

    // The house settles a round when it draws the winner: from then on its tickets' wins can be paid.
    private bool IsOpenRound(TamselTicketBook.Entry e) =>
        e.platform == m_Platform && e.round == m_Round && !global::Tamsel.TamselSymbols.IsValid(m_Winner);

    private void SettleBook(long multiplier)
    {
        if (!global::Tamsel.TamselSymbols.IsValid(m_Winner) || multiplier <= 0)
            return;
        _book.Settle(m_Platform, m_Round, m_Winner, multiplier);
        // A losing ticket has nothing to pay, on paper or not.
        _book.RemoveWhere(e => e.win == 0);
        ShowBook();
    }

    private void OnReprintRequested()
    {
        if (_reprintInFlight)
            return;
        if (_book.AwaitingPrint.FirstOrDefault() is not { } entry)
        {
            View.ShowToast("NOTHING TO REPRINT", false, 1.6f);
            return;
        }
        if (_ticketPrinter is not { IsSupported: true })
        {
            View.ShowToast("PRINTING IS NOT AVAILABLE HERE", false, 2f);
            return;
        }
        StartRoutine(async _ =>
        {
            _reprintInFlight = true;
            try
            {
                await PrintTicket(entry.ToTicket());
            }
            finally
            {
                _reprintInFlight = false;
            }
        });
    }

    // Pays the wins of tickets that are not on paper one by one, so the printed ones stay for their scans.
    private async Task<long> RedeemUnprinted(CancellationToken ct)
    {
        long paid = 0;
        foreach (var entry in ClaimableEntries())
        {
            var reply = await Api.ScanTicket(entry.ticketId, ct);
            if (reply.SessionExpired)
                break;
            GameLog.Log(F("Tamsel ticket {0} (not on paper) claimed -> {1} {2}", entry.ticketId, reply.Code, reply.Message("")));
            if (reply.Ok)
            {
                if (reply.TopLevelBool("won") == true && reply.TopLevelBool("alreadyScanned") != true)
                    paid += Math.Max(0, reply.Long("amount") ?? 0);
                _book.Remove(entry.ticketId);
            }
            else if (reply.Code is 403 or 404)
            {
                _book.Remove(entry.ticketId);
            }
        }
        return paid;
    }
}
