namespace OrvikApp.Core;

/// <summary>
/// One bid at a time on a table. A bid holds the guard from the moment it goes out until its answer
/// came; a second bid asked for meanwhile (BET OK racing the automatic submit, Enter pressed twice) is
/// not sent, or the same stakes could be placed twice.
/// </summary>
public sealed class BidGuard
{
    public bool IsInFlight { get; private set; }

    /// <summary>
    /// Takes the guard as a bid goes out. Ask <see cref="IsInFlight"/> first and send nothing while it
    /// is true: a second bid here is a fault, not a race to lose quietly.
    /// </summary>
    public void Begin()
    {
        if (IsInFlight) throw new InvalidOperationException("a bid is already on its way");
        IsInFlight = true;
    }

    /// <summary>The bid's answer came, or never will: the next bid may go.</summary>
    public void End() => IsInFlight = false;
}
