/*
 * Nested lists that PreviousBetResponse.ResolveBets tries, bets before bids, after its own two.
 */
namespace OrvikApp.Orvik;

public sealed class PreviousBetData
{
    public List<PreviousBetEntry>? bets { get; set; }
    public List<PreviousBetEntry>? bids { get; set; }
    public bool hasLastBid { get; set; }
}
