namespace OrvikApp.Brelko;

/// <summary>The round snapshot built from a "lastTenWinners" answer; the list runs oldest to newest.</summary>
public sealed class RoLastTenWinnersData
{
    public List<string>? lastTenWinners;
    public string? fetchedAt;
    public string currentPhase = "bidding";
    public int count;
    public int timeLeft;
    public int duration;
    public int roundNumber;
    public string winningNumber = "";

    /// <summary>The answer carried the round's phase and countdown; without them only the winners count.</summary>
    public bool hasRoundState;
}
