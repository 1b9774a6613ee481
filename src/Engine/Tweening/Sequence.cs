namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Tweens added to it stop running on their own and play at
/// their place in the timeline; the sequence loops, eases and is killed as one tween.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private const float TimeEpsilon = 1e-5f;

    private readonly List<Entry> _entries = new();
    private float _lastAt;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        return Insert(Duration, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last tween added.</summary>
    public Sequence Join(Tween tween)
    {
        return Insert(_lastAt, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null || tween.Killed || tween.Started)
        {
            throw new InvalidOperationException("Only a new tween that is not in another sequence can be added to a sequence.");
        }
        if (tween.Loops < 0)
        {
            tween.Loops = 1;
        }
        tween.Parent = this;
        atTime = MathF.Max(0f, atTime);
        Add(new Entry { At = atTime, Tween = tween });
        _lastAt = atTime;
        Duration = MathF.Max(Duration, atTime + tween.EndPosition);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        return InsertCallback(Duration, callback);
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        atTime = MathF.Max(0f, atTime);
        Add(new Entry { At = atTime, Callback = callback });
        Duration = MathF.Max(Duration, atTime);
        return this;
    }

    private void Add(Entry entry)
    {
        // Kept in time order (stable), so entries run in the order they happen.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > entry.At)
        {
            i--;
        }
        _entries.Insert(i, entry);
    }

    private protected override void Startup()
    {
    }

    private protected override void Apply(float t, bool backwards)
    {
        float time = Evaluate(t) * Duration;
        var entries = _entries;
        if (!backwards)
        {
            for (int i = 0; i < entries.Count && !Killed; i++)
            {
                Entry e = entries[i];
                if (e.Tween != null)
                {
                    Step(e.Tween, time - e.At);
                }
                else if (!e.Fired && time >= e.At - TimeEpsilon)
                {
                    e.Fired = true;
                    entries[i] = e;
                    Fire(e.Callback);
                }
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0 && !Killed; i--)
            {
                Tween? tween = entries[i].Tween;
                if (tween != null)
                {
                    Step(tween, time - entries[i].At);
                }
            }
        }
    }

    private static void Step(Tween tween, float local)
    {
        if (tween.Killed)
        {
            return;
        }
        // A finished tween past its end stays put, so a later tween on the same value takes over cleanly.
        if (tween.Finished && local >= tween.EndPosition)
        {
            return;
        }
        if (local < 0f && (!tween.Started || tween.AtStart))
        {
            return;
        }
        // Insertion times are sums of floats: a tween a rounding error short of its end counts as ended,
        // or the next one on the same value would start from a value just short of it.
        float end = tween.EndPosition;
        if (local < end && local > end - TimeEpsilon)
        {
            local = end;
        }
        tween.GotoPosition(local);
    }

    private protected override void Rewind()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Tween? tween = _entries[i].Tween;
            if (tween != null && tween.Started && !tween.AtStart && !tween.Killed)
            {
                tween.RewindSafely();
            }
        }
        ResetCallbacks();
    }

    private protected override void OnFinished()
    {
        // The tweens of a sequence end with it.
        foreach (var e in _entries)
        {
            e.Tween?.FinishWithParent();
        }
    }

    private protected override void OnLoopChanged(int previousLoop, int newLoop)
    {
        if (newLoop < previousLoop)
        {
            return;
        }
        // Play out the loop that ended first, so its last values and callbacks are not skipped.
        bool wasBackwards = LoopType == LoopType.Yoyo && (previousLoop & 1) == 1;
        Apply(wasBackwards ? 0f : 1f, wasBackwards);
        if (LoopType == LoopType.Restart)
        {
            Rewind();
        }
        else if ((newLoop & 1) == 0)
        {
            ResetCallbacks();
        }
    }

    private void ResetCallbacks()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Fired)
            {
                e.Fired = false;
                _entries[i] = e;
            }
        }
    }
}
