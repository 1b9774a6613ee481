/*
 * Carries one call's action, clock and next due time for the Scheduler, which reads and advances
 * them.
 */
namespace Engine.Routines;

/// <summary>Handle of a delayed or repeating call; cancelled with its owner.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(object owner, Action action, double due, double rate, bool unscaled)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Rate = rate;
        Unscaled = unscaled;
    }

    internal object Owner { get; }
    internal Action Action { get; }
    internal double Due { get; set; }
    /// <summary>
    /// Zero or less means the call runs once.
    /// </summary>
    internal double Rate { get; }
    internal bool Unscaled { get; }
    public bool IsCancelled { get; private set; }

    /// <summary>
    /// Only sets a flag; the Scheduler skips the call and removes it in a later pass.
    /// </summary>
    public void Cancel() => IsCancelled = true;
}
