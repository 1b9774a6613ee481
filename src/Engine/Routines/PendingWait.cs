using Engine.Timing;

namespace Engine.Routines;

internal sealed class PendingWait
{
    private readonly TaskCompletionSource m_Tcs = new();
    private readonly int m_Frame;
    private readonly double m_Due;
    private readonly bool m_Unscaled;
    private readonly Func<bool>? m_Condition;
    private CancellationTokenRegistration m_Registration;

    internal PendingWait(double seconds, bool unscaled, Func<bool>? condition, CancellationToken token)
    {
        m_Frame = Time.frameCount;
        m_Unscaled = unscaled;
        m_Due = (unscaled ? Time.unscaledTime : Time.time) + seconds;
        m_Condition = condition;
        if (token.CanBeCanceled)
            m_Registration = token.Register(static s => ((PendingWait)s!).Cancel(), this);
    }

    internal Task Task => m_Tcs.Task;
    internal bool IsFinished => m_Tcs.Task.IsCompleted;

    internal bool IsDue()
    {
        // Never on the frame the wait was made: NextFrame means the next one.
        if (Time.frameCount <= m_Frame) return false;
        if (m_Condition is not null) return m_Condition();
        return (m_Unscaled ? Time.unscaledTime : Time.time) >= m_Due;
    }

    internal void Complete()
    {
        m_Registration.Dispose();
        m_Tcs.TrySetResult();
    }

    internal void Cancel()
    {
        m_Registration.Dispose();
        m_Tcs.TrySetCanceled();
    }
}
