namespace OrvikApp.Orvik;

/// <summary>"userLastBidResponse". Servers put the list under several names; see <see cref="ResolveBets"/>.</summary>
public sealed class PreviousBetResponse
{
    public bool success { get; set; }
    public string? message { get; set; }
    public List<PreviousBetEntry>? bets { get; set; }
    public List<PreviousBetEntry>? bids { get; set; }
    public bool hasLastBid { get; set; }
    public PreviousBetData? data { get; set; }

    /// <summary>The first non-empty list of bets, bids, data.bets, data.bids; null when all are empty.</summary>
    public List<PreviousBetEntry>? ResolveBets()
    {
        if (bets is { Count: > 0 }) return bets;
        if (bids is { Count: > 0 }) return bids;
        if (data?.bets is { Count: > 0 }) return data.bets;
        if (data?.bids is { Count: > 0 }) return data.bids;
        return null;
    }

    public bool ResolveHasLastBid() => hasLastBid || (data?.hasLastBid ?? false);
}
