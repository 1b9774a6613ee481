namespace OrvikApp.Tamsel;

/// <summary>The symbol game's tickets on the shared printer, which prints bytes and knows no game.</summary>
public static class TamselReceiptPrinting
{
    /// <summary>Prints a symbol-game ticket under "tamsel-last-receipt".</summary>
    public static Task<TamselReceiptPrinter.Result> PrintAsync(this TamselReceiptPrinter printer, TamselReceipt receipt)
    {
        ArgumentNullException.ThrowIfNull(printer);
        ArgumentNullException.ThrowIfNull(receipt);
        byte[] bytes = TamselReceiptLayout.ToEscPos(receipt);
        return printer.PrintRawAsync("Tamsel ticket " + receipt.TicketId, receipt.ToPlainText(), bytes, "tamsel-last-receipt");
    }
}
