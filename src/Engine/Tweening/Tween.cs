namespace Engine.Tweening;

/// <summary>
/// A running animation: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Tweens start on their own when created and are advanced by <see cref="TweenRunner.Update"/>;
/// they are configured through the fluent extensions in <see cref="TweenExtensions"/>.
/// </summary>
public abstract partial class Tween
{
    internal float m_Duration;
    internal float m_Delay;
    internal int m_Loops = 1;
    internal LoopType m_LoopType;
    internal Ease m_Ease;
    internal Func<float, float>? m_CustomEase;
    internal bool m_Unscaled;
    internal object? m_Target;
    internal CancellationToken m_Link;
    internal Action? m_OnStart;
    internal Action? m_OnUpdate;
    internal Action? m_OnComplete;
    internal Action? m_OnKill;
    internal Sequence? m_Parent;

    // Position is the time since the tween was created, its delay included.
    internal float m_Position;
    internal int m_LoopIndex;
    internal bool m_Started;
    internal bool m_Finished;
    internal bool m_AtStart;
    internal bool m_Paused;
    internal bool m_Killed;
    private TaskCompletionSource<bool>? m_Tcs;

    private protected Tween(Ease defaultEase)
    {
        m_Ease = defaultEase;
    }

    /// <summary>Length of one loop in seconds (delay not included).</summary>
    public float Duration => m_Duration;

    public float Delay => m_Delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => m_Loops;

    public object? Target => m_Target;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => m_Position;

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive => !m_Killed && !m_Finished;

    public bool IsPlaying => IsActive && !m_Paused;

    public bool IsComplete => m_Finished;

    /// <summary>True when the tween was stopped before it completed.</summary>
    public bool IsKilled => m_Killed && !m_Finished;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float TotalDuration => m_Loops < 0 ? float.PositiveInfinity : m_Delay + m_Duration * m_Loops;

    public void Pause() => m_Paused = true;

    public void Play() => m_Paused = false;

    /// <summary>Jumps to the end, applies the final values and raises OnComplete; an endless loop ends after its current loop.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        float end = m_Loops < 0
            ? m_Delay + m_Duration * (m_LoopIndex + 1)
            : TotalDuration;
        if (m_Loops < 0)
        {
            // Let the position logic treat the current loop as the last one.
            m_Loops = m_LoopIndex + 1;
        }
        GotoPosition(end);
        if (m_Parent == null && m_Finished)
        {
            Finish(completed: true);
        }
    }

    /// <summary>Stops the tween where it is (or at its end when <paramref name="complete"/>); it never runs again.</summary>
    public void Kill(bool complete = false)
    {
        if (m_Killed)
        {
            return;
        }
        if (complete)
        {
            Complete();
            if (m_Killed)
            {
                return;
            }
        }
        Finish(completed: false);
    }

    /// <summary>A task that ends when the tween completes (true) or is killed (false).</summary>
    public Task<bool> AsTask()
    {
        if (m_Killed)
        {
            return Task.FromResult(m_Finished);
        }
        m_Tcs ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return m_Tcs.Task;
    }

    /// <summary>Captures the start values when the tween first starts playing.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the tween at normalized loop time <paramref name="t"/> (before easing).</summary>
    private protected abstract void Apply(float t, bool backwards);

    /// <summary>Returns the animated values to where the tween started (a sequence looping or playing backwards).</summary>
    private protected abstract void Rewind();

    /// <summary>Called when a new loop begins; <paramref name="previousLoop"/> is the loop that ended.</summary>
    private protected virtual void OnLoopChanged(int previousLoop, int newLoop)
    {
    }

    private protected float Evaluate(float t)
    {
        if (m_CustomEase != null)
        {
            return m_CustomEase(t);
        }
        return Easing.Evaluate(m_Ease, t);
    }

    private protected int EffectiveLoops
    {
        get
        {
            // Endless loops inside a sequence would make the sequence endless too; they play once there.
            if (m_Loops < 0 && (m_Parent != null || m_Duration <= 0f))
            {
                return 1;
            }
            return m_Loops == 0 ? 1 : m_Loops;
        }
    }

    internal float EndPosition
    {
        get
        {
            int loops = EffectiveLoops;
            return loops < 0 ? float.PositiveInfinity : m_Delay + m_Duration * loops;
        }
    }

    /// <summary>Top-level step: advances by <paramref name="dt"/> seconds. Returns true when the tween is done.</summary>
    internal bool Advance(float dt)
    {
        if (m_Killed)
        {
            return true;
        }
        if (m_Link.IsCancellationRequested)
        {
            Finish(completed: false);
            return true;
        }
        if (m_Paused)
        {
            return false;
        }
        GotoPosition(m_Position + dt);
        if (m_Killed)
        {
            return true;
        }
        if (m_Finished)
        {
            Finish(completed: true);
            return true;
        }
        return false;
    }

    /// <summary>Moves to <paramref name="position"/> (delay included), applying values and raising callbacks.</summary>
    internal void GotoPosition(float position)
    {
        m_Position = position;
        float local = position - m_Delay;
        if (local < 0f)
        {
            if (m_Started && !m_AtStart)
            {
                RewindSafely();
            }
            return;
        }
        if (!m_Started)
        {
            m_Started = true;
            try
            {
                Startup();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            Fire(m_OnStart);
            if (m_Killed)
            {
                return;
            }
        }
        m_AtStart = false;

        int loops = EffectiveLoops;
        float d = m_Duration;
        int loopIndex;
        float t;
        bool finished;
        if (d <= 0f)
        {
            loopIndex = loops - 1;
            t = 1f;
            finished = true;
        }
        else if (loops < 0)
        {
            loopIndex = (int)(local / d);
            t = (local - loopIndex * d) / d;
            finished = false;
        }
        else if (local >= d * loops)
        {
            loopIndex = loops - 1;
            t = 1f;
            finished = true;
        }
        else
        {
            loopIndex = (int)(local / d);
            t = (local - loopIndex * d) / d;
            finished = false;
        }

        if (loopIndex != m_LoopIndex)
        {
            int previous = m_LoopIndex;
            m_LoopIndex = loopIndex;
            OnLoopChanged(previous, loopIndex);
            if (m_Killed)
            {
                return;
            }
        }

        bool backwards = m_LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        try
        {
            Apply(backwards ? 1f - t : t, backwards);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (m_Killed)
        {
            return;
        }
        Fire(m_OnUpdate);
        if (finished && !m_Finished && !m_Killed)
        {
            m_Finished = true;
            Fire(m_OnComplete);
        }
        else if (!finished)
        {
            m_Finished = false;
        }
    }

    /// <summary>Puts a started tween back at its start (inside a sequence that loops or plays backwards).</summary>
    internal void RewindSafely()
    {
        m_AtStart = true;
        m_Finished = false;
        m_LoopIndex = 0;
        m_Position = 0f;
        try
        {
            Rewind();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private protected void Fire(Action? callback)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A failing callback must not stop the frame or the other tweens.
            TweenRunner.Report(e);
        }
    }

    private void Fail(Exception e)
    {
        TweenRunner.Report(e);
        Finish(completed: false);
    }

    private void Finish(bool completed)
    {
        if (m_Killed)
        {
            return;
        }
        m_Killed = true;
        OnFinished();
        Fire(m_OnKill);
        m_Tcs?.TrySetResult(completed);
    }

    /// <summary>Called once when the tween stops running, before OnKill.</summary>
    private protected virtual void OnFinished()
    {
    }

    /// <summary>Ends a tween that belongs to a sequence which has stopped.</summary>
    internal void FinishWithParent() => Finish(m_Finished);
}
