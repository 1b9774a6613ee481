namespace Engine.Ui;

/// <summary>
/// A callback scheduled on an element: runs once after <see cref="StartingIn"/> (default: next
/// frame), or repeatedly with <see cref="Every"/>. It runs only while the element is in a layer and
/// is cancelled for good when the element leaves it.
/// </summary>
public sealed class ScheduledItem
{
    private readonly Action? _action;
    private readonly Action<TimerState>? _stateAction;
    private UiScheduler? _scheduler;

    internal ScheduledItem(Element owner, Action? action, Action<TimerState>? stateAction)
    {
        Owner = owner;
        _action = action;
        _stateAction = stateAction;
    }

    public Element Owner { get; }

    public long DelayMs { get; private set; }

    /// <summary>Repeat interval; -1 for a single run, 0 for every frame.</summary>
    public long IntervalMs { get; private set; } = -1;

    public bool IsCancelled { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>Still going to run (not cancelled, not finished).</summary>
    public bool IsActive => !IsCancelled && !IsCompleted;

    internal long StartMs;
    internal long DueMs;
    internal long LastRunMs;
    internal bool Registered;

    public ScheduledItem StartingIn(long delayMs)
    {
        DelayMs = Math.Max(0, delayMs);
        if (Registered)
            DueMs = StartMs + DelayMs;
        return this;
    }

    public ScheduledItem Every(long intervalMs)
    {
        IntervalMs = Math.Max(0, intervalMs);
        return this;
    }

    public void Pause() => IsPaused = true;

    /// <summary>Continues a paused item; its next run is counted from now.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        if (_scheduler is not null && Registered)
            DueMs = _scheduler.NowMs + (LastRunMs >= 0 && IntervalMs >= 0 ? IntervalMs : DelayMs);
    }

    public void Cancel() => IsCancelled = true;

    internal void Register(UiScheduler scheduler)
    {
        _scheduler = scheduler;
        Registered = true;
        StartMs = scheduler.NowMs;
        LastRunMs = -1;
        DueMs = StartMs + DelayMs;
        scheduler.Add(this);
    }

    /// <summary>Runs when due; false when the item is finished and leaves the scheduler.</summary>
    internal bool Tick(long now)
    {
        if (IsCancelled || IsCompleted)
            return false;
        if (IsPaused || now < DueMs)
            return true;
        long delta = LastRunMs < 0 ? now - StartMs : now - LastRunMs;
        LastRunMs = now;
        if (IntervalMs < 0)
            IsCompleted = true;
        else
            DueMs = now + IntervalMs;
        if (_stateAction is not null)
            _stateAction(new TimerState(StartMs, now, delta));
        else
            _action!();
        return !IsCompleted && !IsCancelled;
    }
}
