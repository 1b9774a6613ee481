namespace Engine.Tweening;

/// <summary>
/// One engine world's running tweens, behind <see cref="TweenRunner"/>; its loop calls <see cref="Update"/>
/// once per frame. Main thread only. Tweens created during an update start moving on the next one.
/// </summary>
internal sealed class TweenSet
{
    private readonly List<Tween> _active = new(128);
    private readonly List<Tween> _added = new(32);
    private bool _updating;

    /// <summary>Receives exceptions from tween getters, setters and callbacks (logged when unset). A failing getter or setter kills its tween; the others run on.</summary>
    internal Action<Exception>? ErrorHandler { get; set; }

    /// <summary>Top-level tweens and sequences still running.</summary>
    internal int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
            {
                if (IsRunning(t))
                {
                    n++;
                }
            }
            foreach (var t in _added)
            {
                if (IsRunning(t))
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating)
        {
            return;
        }
        _updating = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                Tween t = _active[i];
                if (t.Parent != null || t.Killed)
                {
                    continue;
                }
                t.Advance(t.Unscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    /// <summary>Kills the running tweens whose target is <paramref name="target"/>; returns how many.</summary>
    internal int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        killed += KillIn(_active, target, complete);
        killed += KillIn(_added, target, complete);
        if (!_updating)
        {
            Compact();
        }
        return killed;
    }

    /// <summary>True while a running tween has <paramref name="target"/> as its target.</summary>
    internal bool IsTweening(object target)
    {
        foreach (var t in _active)
        {
            if (IsRunning(t) && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        foreach (var t in _added)
        {
            if (IsRunning(t) && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    internal void KillAll(bool complete = false)
    {
        // Kill callbacks may start new tweens; those survive, as they would after any kill.
        var snapshot = new List<Tween>(_active.Count + _added.Count);
        snapshot.AddRange(_active);
        snapshot.AddRange(_added);
        foreach (var t in snapshot)
        {
            if (t.Parent == null)
            {
                t.Kill(complete);
            }
        }
        if (!_updating)
        {
            Compact();
        }
    }

    internal void Register(Tween tween)
    {
        (_updating ? _added : _active).Add(tween);
    }

    internal void Report(Exception e)
    {
        var handler = ErrorHandler;
        if (handler != null)
        {
            handler(e);
        }
        else
        {
            Engine.Logging.Log.Error("[Tween] " + e);
        }
    }

    private static bool IsRunning(Tween t) => t.Parent == null && !t.Killed;

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (IsRunning(t) && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            Tween t = _active[r];
            if (IsRunning(t))
            {
                _active[w++] = t;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
        if (_added.Count > 0)
        {
            foreach (var t in _added)
            {
                if (IsRunning(t))
                {
                    _active.Add(t);
                }
            }
            _added.Clear();
        }
    }
}
