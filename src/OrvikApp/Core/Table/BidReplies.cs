using Engine.Net;

namespace OrvikApp.Core;

/// <summary>
/// The game's side of a bid: each end of the round trip, on the main loop. Exactly one of
/// <see cref="Accepted"/>, <see cref="Refused"/>, <see cref="NotSent"/>, <see cref="SessionEnded"/> or
/// <see cref="Settled"/> ends a bid; <see cref="Checking"/> comes before <see cref="Settled"/>.
/// </summary>
public sealed class BidReplies
{
    /// <summary>A 2xx answer; the game reads its body.</summary>
    public required Action<WebResponse> Accepted { get; init; }

    /// <summary>The server answered and said no (any status but 2xx, 401, 408 and 5xx).</summary>
    public required Action<WebResponse> Refused { get; init; }

    /// <summary>The answer was lost (no status, a time-out, 408 or 5xx); the balance is being read.</summary>
    public Action<WebResponse> Checking { get; init; } = _ => { };

    /// <summary>The balance read after a lost answer; the lost answer comes along for its message.</summary>
    public required Action<BidCheck, WebResponse> Settled { get; init; }

    /// <summary>Nothing went out.</summary>
    public Action<BidNotSent> NotSent { get; init; } = _ => { };

    /// <summary>The answer ended the session; the session layer logs out.</summary>
    public Action SessionEnded { get; init; } = () => { };
}
