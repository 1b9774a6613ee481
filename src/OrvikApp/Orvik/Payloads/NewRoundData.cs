namespace OrvikApp.Orvik;

/// <summary>"newRound": betting opens; results run from the oldest to the newest.</summary>
public sealed class NewRoundData
{
    public int roundNumber { get; set; }
    public string? phase { get; set; }
    public int duration { get; set; }
    public int[]? lastTenWinners { get; set; }
    public bool isCheckLastBid { get; set; }
}
