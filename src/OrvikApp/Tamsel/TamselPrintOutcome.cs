namespace OrvikApp.Tamsel;

public sealed record TamselPrintOutcome(bool Ok, string Printer, string Error)
{
    public const string NoPrinterError = "No receipt printer found";
    public const string PreviewPrinter = TamselReceiptPrinter.PreviewPrinter;

    /// <summary>The ticket came out of a printer; the on-screen preview is no paper a player can scan.</summary>
    public bool OnPaper => Ok && Printer != PreviewPrinter;
}
