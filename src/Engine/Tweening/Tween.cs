namespace Engine.Tweening;

/// <summary>
/// A running animation: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Tweens start on their own when created and are advanced by <see cref="TweenRunner.Update"/>;
/// they are configured through the fluent extensions in <see cref="TweenExtensions"/>.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Length of one loop in seconds (delay not included).</summary>
    public float Duration { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    internal LoopType LoopType;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;
    internal bool Unscaled;
    public object? Target { get; internal set; }

    internal CancellationToken Link;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;
    internal Sequence? Parent;

    /// <summary>Seconds played so far (the time since the tween was created), delay included.</summary>
    public float Elapsed { get; internal set; }

    internal int LoopIndex;
    internal bool Started;
    internal bool Finished;
    internal bool AtStart;
    internal bool Paused;
    internal bool Killed;
    private TaskCompletionSource<bool>? _tcs;

    private protected Tween(Ease defaultEase)
    {
        Ease = defaultEase;
    }

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive => !Killed && !Finished;

    public bool IsPlaying => IsActive && !Paused;

    public bool IsComplete => Finished;

    /// <summary>True when the tween was stopped before it completed.</summary>
    public bool IsKilled => Killed && !Finished;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public void Pause() => Paused = true;

    public void Play() => Paused = false;

    /// <summary>Jumps to the end, applies the final values and raises OnComplete; an endless loop ends after its current loop.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        float end = Loops < 0
            ? Delay + Duration * (LoopIndex + 1)
            : TotalDuration;
        if (Loops < 0)
        {
            // Let the position logic treat the current loop as the last one.
            Loops = LoopIndex + 1;
        }
        GotoPosition(end);
        if (Parent == null && Finished)
        {
            Finish(completed: true);
        }
    }

    /// <summary>Stops the tween where it is (or at its end when <paramref name="complete"/>); it never runs again.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed)
        {
            return;
        }
        if (complete)
        {
            Complete();
            if (Killed)
            {
                return;
            }
        }
        Finish(completed: false);
    }

    /// <summary>A task that ends when the tween completes (true) or is killed (false).</summary>
    public Task<bool> AsTask()
    {
        if (Killed)
        {
            return Task.FromResult(Finished);
        }
        _tcs ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _tcs.Task;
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
        if (CustomEase != null)
        {
            return CustomEase(t);
        }
        return Easing.Evaluate(Ease, t);
    }

    private protected int EffectiveLoops
    {
        get
        {
            // Endless loops inside a sequence would make the sequence endless too; they play once there.
            if (Loops < 0 && (Parent != null || Duration <= 0f))
            {
                return 1;
            }
            return Loops == 0 ? 1 : Loops;
        }
    }

    internal float EndPosition
    {
        get
        {
            int loops = EffectiveLoops;
            return loops < 0 ? float.PositiveInfinity : Delay + Duration * loops;
        }
    }

    /// <summary>Top-level step: advances by <paramref name="dt"/> seconds. Returns true when the tween is done.</summary>
    internal bool Advance(float dt)
    {
        if (Killed)
        {
            return true;
        }
        if (Link.IsCancellationRequested)
        {
            Finish(completed: false);
            return true;
        }
        if (Paused)
        {
            return false;
        }
        GotoPosition(Elapsed + dt);
        if (Killed)
        {
            return true;
        }
        if (Finished)
        {
            Finish(completed: true);
            return true;
        }
        return false;
    }

    /// <summary>Moves to <paramref name="position"/> (delay included), applying values and raising callbacks.</summary>
    internal void GotoPosition(float position)
    {
        Elapsed = position;
        float local = position - Delay;
        if (local < 0f)
        {
            if (Started && !AtStart)
            {
                RewindSafely();
            }
            return;
        }
        if (!Started)
        {
            Started = true;
            try
            {
                Startup();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            Fire(StartCallback);
            if (Killed)
            {
                return;
            }
        }
        AtStart = false;

        int loops = EffectiveLoops;
        float d = Duration;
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

        if (loopIndex != LoopIndex)
        {
            int previous = LoopIndex;
            LoopIndex = loopIndex;
            OnLoopChanged(previous, loopIndex);
            if (Killed)
            {
                return;
            }
        }

        bool backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        try
        {
            Apply(backwards ? 1f - t : t, backwards);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (Killed)
        {
            return;
        }
        Fire(UpdateCallback);
        if (finished && !Finished && !Killed)
        {
            Finished = true;
            Fire(CompleteCallback);
        }
        else if (!finished)
        {
            Finished = false;
        }
    }

    /// <summary>Puts a started tween back at its start (inside a sequence that loops or plays backwards).</summary>
    internal void RewindSafely()
    {
        AtStart = true;
        Finished = false;
        LoopIndex = 0;
        Elapsed = 0f;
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
        if (Killed)
        {
            return;
        }
        Killed = true;
        OnFinished();
        Fire(KillCallback);
        _tcs?.TrySetResult(completed);
    }

    /// <summary>Called once when the tween stops running, before OnKill.</summary>
    private protected virtual void OnFinished()
    {
    }

    /// <summary>Ends a tween that belongs to a sequence which has stopped.</summary>
    internal void FinishWithParent() => Finish(Finished);
}
