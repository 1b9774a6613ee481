/*
 * Runs scheduled callbacks in the order they were added and compacts the list in place as items
 * finish. Items added while a tick is running wait in a second list and join the first when it
 * ends, so their first turn is the next tick.
 */
namespace Engine.Ui;

/// <summary>The per-layer list of scheduled element callbacks, ticked once per frame.</summary>
internal sealed class UiScheduler
{
    private readonly List<ScheduledItem> _items = new();
    private bool _ticking;
    private readonly List<ScheduledItem> _added = new();

    public long NowMs { get; private set; }

    public int Count => _items.Count + _added.Count;

    public void Add(ScheduledItem item)
    {
        if (_ticking)
            _added.Add(item);
        else
            _items.Add(item);
    }

    public void Tick(long nowMs)
    {
        NowMs = nowMs;
        _ticking = true;
        int write = 0;
        try
        {
            for (int read = 0; read < _items.Count; read++)
            {
                // With items A, B, C and B finished, A stays at 0, C moves to 1, write ends at 2
                // and the last slot is cut off.
                var item = _items[read];
                bool keep;
                try
                {
                    keep = item.Tick(nowMs);
                }
                catch (Exception ex)
                {
                    UiLog.Error($"scheduled callback on {item.Owner} failed: {ex}");
                    // A throwing callback is not dropped for that alone; it stays while still
                    // active.
                    keep = item.IsActive;
                }
                // Stored only when an earlier one left: a store into the list is not free, and most frames drop none.
                if (keep)
                {
                    if (write != read)
                        _items[write] = item;
                    write++;
                }
            }
        }
        finally
        {
            _items.RemoveRange(write, _items.Count - write);
            _ticking = false;
            if (_added.Count > 0)
            {
                _items.AddRange(_added);
                _added.Clear();
            }
        }
    }

    public void SetTime(long nowMs) => NowMs = nowMs;
}
