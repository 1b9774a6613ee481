namespace OrvikApp.Brelko;

/// <summary>One spot of the roulette table a stake can stand on.</summary>
/// <param name="key">Bet type, "|", then the single value or the canonical numbers joined by ",".</param>
/// <param name="betValue">The value of a number or outside bet; empty for inside bets.</param>
/// <param name="betValues">The canonical numbers of an inside bet; null for number and outside bets.</param>
/// <param name="coveredNumbers">The numbers the bet wins on, canonical order.</param>
public sealed record BetDefinition(string key, string betType, string betValue, string[]? betValues, string[] coveredNumbers)
{
    public bool IsInside => betValues is not null;

    public bool IsOutside => BrelkoSpots.IsOutsideType(betType);
}
