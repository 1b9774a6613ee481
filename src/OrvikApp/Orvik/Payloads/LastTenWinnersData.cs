namespace OrvikApp.Orvik;

public sealed class LastTenWinnersData
{
    public int[]? lastTenWinners { get; set; }
    public string? fetchedAt { get; set; }
    public string? currentPhase { get; set; }
    public int count { get; set; }
}
