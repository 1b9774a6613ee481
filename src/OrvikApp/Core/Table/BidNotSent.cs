namespace OrvikApp.Core;

/// <summary>Why a bid did not go out at all.</summary>
public enum BidNotSent
{
    /// <summary>No network: the no-internet popup is up.</summary>
    NoInternet,

    /// <summary>No session token.</summary>
    NoSession,
}
