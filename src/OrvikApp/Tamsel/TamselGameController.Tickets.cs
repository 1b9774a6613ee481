using OrvikApp.Core;
using Engine.Timing;

namespace OrvikApp.Tamsel;

public sealed partial class TamselGameController
{
    private string? m_LastRedeemCode;
    private double m_LastRedeemTime = -10;
    private bool m_RedeemInFlight;

    // A scanned code shows in the ticket field, as if typed, and is redeemed at once.
    private void OnScanned(string code)
    {
        View.TicketText = code;
        RedeemTicket(code);
    }

    private void OnTicketSubmitted(string text) => RedeemTicket(text);

    /// <summary>
    /// Blank codes are ignored, and a code that arrives while another is being checked is dropped,
    /// not queued.
    /// </summary>
    public void RedeemTicket(string? code)
    {
        var ticket = (code ?? "").Trim();
        if (ticket.Length == 0 || m_RedeemInFlight)
            return;
        var now = Time.realtimeSinceStartup;
        // A scan and an Enter in the field may both deliver the same code.
        if (ticket == m_LastRedeemCode && now - m_LastRedeemTime < 5)
            return;
        // Noted before the routine starts, because m_RedeemInFlight is set only later, inside
        // ScanTicket.
        m_LastRedeemCode = ticket;
        m_LastRedeemTime = now;
        StartRoutine(ct => ScanTicket(ticket, ct));
    }

    private async Task ScanTicket(string ticket, CancellationToken ct)
    {
        var v = View;
        if (m_Token.Length == 0)
        {
            v.ShowToast("PLEASE LOG IN TO PLAY", false, 1.6f);
            return;
        }
        v.ShowToast("CHECKING TICKET " + ticket, false, 2f);
        GameLog.Log("Tamsel ticket " + ticket + " redeem requested");
        m_RedeemInFlight = true;
        TamselApiResult reply;
        try
        {
            reply = await Api.ScanTicket(ticket, ct);
        }
        finally
        {
            m_RedeemInFlight = false;
            m_LastRedeemTime = Time.realtimeSinceStartup;
        }
        if (reply.SessionExpired)
            return;
        if (!reply.Ok && IsLostAnswer(reply))
        {
            // The house may have paid this ticket all the same: the balance says what it holds.
            GameLog.Log("Tamsel ticket " + ticket + " redeem answer lost; reading the balance");
            StartRoutine(RereadBalanceAfterLostAnswer);
        }
        if (reply.Ok || reply.Code is 403 or 404)
            _book.Remove(ticket);

        // Only an explicit true is a win; a missing or odd "won" must not show money that was not paid.
        var won = reply.Ok && reply.TopLevelBool("won") == true;
        var notScanned = reply.TopLevelBool("alreadyScanned") != true;
        var message = reply.Message(reply.Ok ? "Ticket checked." : "Ticket could not be checked.");
        GameLog.Log(F("Tamsel ticket {0} redeem -> {1} {2} won={3}", ticket, reply.Code, reply.Message(""), reply.RawTopLevel("won")));
        if (reply.Ok && reply.Long("multiplier") is > 0 and var m && reply.String("platform") == m_Platform)
            LearnMultiplier(m);
        v.ShowMessage(message, won && notScanned, 5f);
        v.TicketText = "";

        var amount = reply.Long("amount") ?? 0;
        if (won && notScanned && amount > 0 && reply.Long("roundNumber") == m_WinRound && v.Win > 0)
        {
            var rest = Math.Max(0, v.Win - amount);
            v.SetWin(rest == 0 ? -1 : rest);
            if (m_WinRound == m_Round)
                m_RoundWin = rest;
            GameLog.Log(F("Tamsel ticket {0} paid {1} of round {2}'s WIN -> {3}", ticket, amount, m_WinRound, rest));
        }
        if (reply.Ok)
            await RefreshBalancesAsync(false, -1, ct);
        ShowBook();
    }

    // Asks until an answer comes, a few seconds apart, so a lost reply never leaves an old balance on the screen.
    private async Task RereadBalanceAfterLostAnswer(CancellationToken ct)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (await RefreshBalancesAsync(false, -1, ct))
                return;
            await Engine.Routines.Wait.SecondsUnscaled(3f, ct);
        }
    }

    private async Task PrintTicket(TamselTicket ticket)
    {
        if (_ticketPrinter is null)
            return;
        var outcome = await _ticketPrinter.PrintAsync(ticket);
        if (outcome.Ok)
        {
            GameLog.Log(F("Tamsel ticket {0} printed on '{1}' ({2})", ticket.TicketId, outcome.Printer, ticket.Total));
            if (outcome.OnPaper)
                _book.SetState(ticket.TicketId, TamselTicketBook.TicketState.Printed);
            else
                GameLog.Log("Tamsel ticket " + ticket.TicketId + " is only on the preview: its win stays claimable");
            if (!IsDestroyed)
                ShowBook();
            return;
        }
        GameLog.Log("Tamsel ticket " + ticket.TicketId + " NOT printed: " + outcome.Error);
        if (!IsDestroyed)
        {
            ShowBook();
            View.ShowToast(outcome.Error == TamselPrintOutcome.NoPrinterError ? "NO RECEIPT PRINTER FOUND" : "PRINT FAILED", false, 3f);
        }
    }

    /// <summary>No status, a gateway's or a time-out status: the scan may have been carried out all the same.</summary>
    private static bool IsLostAnswer(TamselApiResult reply) => reply.Code == 0 || reply.Code == 408 || reply.Code >= 500;
}
