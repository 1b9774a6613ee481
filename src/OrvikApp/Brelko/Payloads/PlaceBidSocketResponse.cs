namespace OrvikApp.Brelko;

/// <summary>"placeBid": the server's acknowledgement of a bet.</summary>
public sealed class PlaceBidSocketResponse
{
    public bool success;
    public string? message;
    public float totalBetAmount;
    public string? roundId;
}
