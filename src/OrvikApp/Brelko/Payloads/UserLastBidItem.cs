namespace OrvikApp.Brelko;

/// <summary>One stake of a last-bid answer.</summary>
public sealed class UserLastBidItem
{
    public string? betType;
    public string? betValue;
    public float amount;
}
