namespace OrvikApp.Orvik;

/// <summary>One stake. On the board bidNumber is the slot (0-9); in a bid request it is the wheel number.</summary>
public sealed class BetData
{
    public int bidNumber { get; set; } = -1;
    public int amount { get; set; }

    public BetData Copy() => new() { bidNumber = bidNumber, amount = amount };
}
