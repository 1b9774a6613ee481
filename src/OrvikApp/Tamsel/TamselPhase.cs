/*
 * Tells whether a round phase takes bets: bidding and autosubmit do, while null or unknown text
 * does not.
 */
namespace OrvikApp.Tamsel;

public static class TamselPhase
{
    public const string Bidding = "bidding";
    public const string AutoSubmit = "autosubmit";
    public const string PlaySpin = "playSpin";
    public const string Hold = "hold";

    public static bool AcceptsBets(string? phase) => phase is Bidding or AutoSubmit;
}
