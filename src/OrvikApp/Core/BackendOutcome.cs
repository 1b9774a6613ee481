namespace OrvikApp.Core;

/// <summary>How a backend call following the common steps ended.</summary>
public enum BackendOutcome
{
    /// <summary>Transfer completed with a 2xx status.</summary>
    Success,

    /// <summary>No network: the no-internet popup was shown and nothing was sent.</summary>
    NoInternet,

    /// <summary>An authenticated call without a token: nothing was sent.</summary>
    NoToken,

    /// <summary>Transport error or HTTP error status; the caller does its own failure handling.</summary>
    Failed,

    /// <summary>The failure ended the session (forced logout under way): the caller hides its overlay and stops.</summary>
    SessionEnded,

    /// <summary>
    /// The session that asked is no longer the current one (logout, another login): the reply was
    /// dropped and the caller does nothing at all, since the screen now belongs to another session.
    /// </summary>
    Stale,

    /// <summary>The player left the loading screen: the call was stopped and its reply, if any, ignored.</summary>
    Left,
}
