/*
 * Carries the result of a print attempt; PrintTicket compares Error with NoPrinterError to choose
 * its message.
 */
namespace OrvikApp.Tamsel;

public sealed record TamselPrintOutcome(bool Ok, string Printer, string Error)
{
    public const string NoPrinterError = "No receipt printer found";
}
