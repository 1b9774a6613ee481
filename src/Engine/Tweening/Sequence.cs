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

    private readonly List<Entry> m_Entries = new();
    private float m_LastAt;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        return Insert(m_Duration, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last tween added.</summary>
    public Sequence Join(Tween tween)
    {
        return Insert(m_LastAt, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.m_Parent != null || tween.m_Killed || tween.m_Started)
        {
            throw new InvalidOperationException("Only a new tween that is not in another sequence can be added to a sequence.");
        }
        if (tween.m_Loops < 0)
        {
            tween.m_Loops = 1;
        }
        tween.m_Parent = this;
        atTime = MathF.Max(0f, atTime);
        Add(new Entry { At = atTime, Tween = tween });
        m_LastAt = atTime;
        m_Duration = MathF.Max(m_Duration, atTime + tween.EndPosition);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        m_Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        return InsertCallback(m_Duration, callback);
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        atTime = MathF.Max(0f, atTime);
        Add(new Entry { At = atTime, Callback = callback });
        m_Duration = MathF.Max(m_Duration, atTime);
        return this;
    }

    private void Add(Entry entry)
    {
        // Kept in time order (stable), so entries run in the order they happen.
        int i = m_Entries.Count;
        while (i > 0 && m_Entries[i - 1].At > entry.At)
        {
            i--;
        }
        m_Entries.Insert(i, entry);
    }

    private protected override void Startup()
    {
    }

    private protected override void Apply(float t, bool backwards)
    {
        float time = Evaluate(t) * m_Duration;
        var entries = m_Entries;
        if (!backwards)
        {
            for (int i = 0; i < entries.Count && !m_Killed; i++)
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
            for (int i = entries.Count - 1; i >= 0 && !m_Killed; i--)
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
        if (tween.m_Killed)
        {
            return;
        }
        // A finished tween past its end stays put, so a later tween on the same value takes over cleanly.
        if (tween.m_Finished && local >= tween.EndPosition)
        {
            return;
        }
        if (local < 0f && (!tween.m_Started || tween.m_AtStart))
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
        for (int i = m_Entries.Count - 1; i >= 0; i--)
        {
            Tween? tween = m_Entries[i].Tween;
            if (tween != null && tween.m_Started && !tween.m_AtStart && !tween.m_Killed)
            {
                tween.RewindSafely();
            }
        }
        ResetCallbacks();
    }

    private protected override void OnFinished()
    {
        // The tweens of a sequence end with it.
        foreach (var e in m_Entries)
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
        bool wasBackwards = m_LoopType == LoopType.Yoyo && (previousLoop & 1) == 1;
        Apply(wasBackwards ? 0f : 1f, wasBackwards);
        if (m_LoopType == LoopType.Restart)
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
        for (int i = 0; i < m_Entries.Count; i++)
        {
            Entry e = m_Entries[i];
            if (e.Fired)
            {
                e.Fired = false;
                m_Entries[i] = e;
            }
        }
    }
}
