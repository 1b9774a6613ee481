/*
 * Holds an element's scheduled callbacks and ties them to its stay in a layer: items added earlier
 * wait until Attach registers them, and Detach cancels them.
 */
namespace Engine.Ui;

public partial class Element
{
    private List<ScheduledItem>? _scheduled;

    /// <summary>Callbacks tied to this element's time in a layer.</summary>
    public ElementScheduler Schedule => new(this);

    internal ScheduledItem AddScheduled(ScheduledItem item)
    {
        _scheduled ??= new List<ScheduledItem>();
        // Finished items need not be remembered for cancellation.
        _scheduled.RemoveAll(static i => !i.IsActive);
        _scheduled.Add(item);
        if (Layer is not null)
            item.Register(Layer.Scheduler);
        return item;
    }

    private void RegisterScheduled(UiLayer layer)
    {
        if (_scheduled is null)
            return;
        foreach (var item in _scheduled)
            if (item.IsActive && !item.Registered)
                item.Register(layer.Scheduler);
    }

    /// <summary>
    /// Detach runs this before its handlers, so an item added in OnDetached stays listed for the
    /// next Attach.
    /// </summary>
    private void CancelScheduled()
    {
        if (_scheduled is null)
            return;
        foreach (var item in _scheduled)
            item.Cancel();
        _scheduled.Clear();
    }
}
