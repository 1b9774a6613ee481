namespace OrvikApp.Brelko;

/// <summary>How a bet submission ended, as the controller acts on it.</summary>
public enum BetSubmitOutcome
{
    /// <summary>The server took the stakes.</summary>
    Accepted,

    /// <summary>The server answered and refused them; nothing was placed.</summary>
    Refused,

    /// <summary>Nothing was sent (empty stakes, no network, no session).</summary>
    NotSent,

    /// <summary>No answer in time, or the connection broke: the balance is being read to learn what happened.</summary>
    Unknown,

    /// <summary>The balance read after a lost answer told what happened (<see cref="BetSubmitResult.Check"/>).</summary>
    Checked,

    /// <summary>The session ended on the reply (401 or a deleted account).</summary>
    SessionEnded,
}
