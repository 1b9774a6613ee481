namespace OrvikApp.Core;

/// <summary>How one receipt job ended: on paper, on the on-screen preview only, or not at all.</summary>
public readonly record struct ReceiptPrintOutcome(bool OnPaper, bool Previewed, string Printer, string Error)
{
    public static ReceiptPrintOutcome Failed(string error) => new(false, false, "", error);
}
