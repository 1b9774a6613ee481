namespace OrvikApp.Orvik;

/// <summary>Sent with "getUserLastBid": how many rounds back (1 is the last round).</summary>
public sealed class PreviousBetRequest
{
    public int clickCount { get; set; }
}
