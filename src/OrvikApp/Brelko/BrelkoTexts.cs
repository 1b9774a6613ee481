namespace OrvikApp.Brelko;

/// <summary>The roulette's status line: which words say what state the round is in.</summary>
public static class BrelkoTexts
{
    public const string WaitingText = "Waiting for the table";
    public const string BettingText = "PLACE YOUR BETS";
    public const string LockedText = "NO MORE BETS";
}
