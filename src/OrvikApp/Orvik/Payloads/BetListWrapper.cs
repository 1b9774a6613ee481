namespace OrvikApp.Orvik;

/// <summary>Body of a bid: {"bids":[{"bidNumber":1,"amount":100}, ...]}.</summary>
public sealed class BetListWrapper
{
    public List<BetData> bids { get; set; } = [];
}
