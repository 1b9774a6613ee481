namespace Engine.Ui;

/// <summary>Entry point for an element's scheduled callbacks: <c>element.Schedule.Execute(...)</c>.</summary>
public readonly struct ElementScheduler
{
    private readonly Element _owner;

    internal ElementScheduler(Element owner) => _owner = owner;

    /// <summary>Schedules <paramref name="action"/>; configure with StartingIn and Every.</summary>
    public ScheduledItem Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return _owner.AddScheduled(new ScheduledItem(_owner, action, null));
    }

    public ScheduledItem Execute(Action<TimerState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return _owner.AddScheduled(new ScheduledItem(_owner, null, action));
    }
}
