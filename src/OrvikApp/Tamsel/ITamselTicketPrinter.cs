namespace OrvikApp.Tamsel;

/// <summary>Prints the receipt of an accepted bet where receipt printing exists.</summary>
public interface ITamselTicketPrinter
{
    /// <summary>False where this platform cannot print receipts; then wins are claimed, never paid by ticket.</summary>
    bool IsSupported { get; }

    /// <summary>Completes on the main loop; never throws for printer failures.</summary>
    Task<TamselPrintOutcome> PrintAsync(TamselTicket ticket);
}
