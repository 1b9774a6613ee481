namespace OrvikApp.Tamsel;

/// <summary>The symbol game's tickets on this machine's receipt printer (or its on-screen preview).</summary>
public sealed class TamselTicketOutput(TamselReceiptPrinter printer) : ITamselTicketPrinter
{
    public bool IsSupported => printer.IsSupported;

    public async Task<TamselPrintOutcome> PrintAsync(TamselTicket ticket)
    {
        var receipt = TamselReceipt.FromSlip(ticket.RoundNumber, ticket.DrawTime, ticket.PlacedAt, ticket.TicketId,
            ticket.Slip.Select(e => new KeyValuePair<int, long>(e.Key, e.Value)));
        var result = await printer.PrintAsync(receipt);
        return new TamselPrintOutcome(result.Ok, result.Printer ?? "", result.Error ?? "");
    }
}
