namespace OrvikApp.Brelko;

/// <summary>A stake on one spot: chips summed, how many placements, and when it was first made.</summary>
public sealed class ActiveBet
{
    public ActiveBet(BetDefinition definition, int amount, int placementCount, int sequence)
    {
        this.definition = definition;
        this.amount = amount;
        this.placementCount = placementCount;
        this.sequence = sequence;
    }

    public BetDefinition definition { get; }
    public int amount { get; set; }
    public int placementCount { get; set; }
    public int sequence { get; set; }

    public ActiveBet Copy() => new(definition, amount, placementCount, sequence);
}
