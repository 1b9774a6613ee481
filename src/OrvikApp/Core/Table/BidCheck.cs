namespace OrvikApp.Core;

/// <summary>What the balance read after a lost bid answer said about the bid.</summary>
public enum BidCheck
{
    /// <summary>The balance dropped by exactly the bid: the server took it.</summary>
    Taken,

    /// <summary>The balance did not move: the bid never landed.</summary>
    NotTaken,

    /// <summary>The balance moved by some other amount (or was not known before): nothing can be vouched for.</summary>
    Unknown,
}
