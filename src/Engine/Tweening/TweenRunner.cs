namespace Engine.Tweening;

/// <summary>
/// Advances every running tween; the engine loop calls <see cref="Update"/> once per frame.
/// Main thread only. Tweens created during an update start moving on the next one.
/// </summary>
public static class TweenRunner
{
    private static readonly List<Tween> s_Active = new(128);
    private static readonly List<Tween> s_Added = new(32);
    private static bool s_Updating;

    /// <summary>Receives exceptions from tween getters, setters and callbacks (logged when unset). A failing getter or setter kills its tween; the others run on.</summary>
    public static Action<Exception>? ErrorHandler { get; set; }

    /// <summary>Top-level tweens and sequences still running.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in s_Active)
            {
                if (IsRunning(t))
                {
                    n++;
                }
            }
            foreach (var t in s_Added)
            {
                if (IsRunning(t))
                {
                    n++;
                }
            }
            return n;
        }
    }

    public static void Update(float scaledDelta, float unscaledDelta)
    {
        if (s_Updating)
        {
            return;
        }
        s_Updating = true;
        try
        {
            for (int i = 0; i < s_Active.Count; i++)
            {
                Tween t = s_Active[i];
                if (t.m_Parent != null || t.m_Killed)
                {
                    continue;
                }
                t.Advance(t.m_Unscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            s_Updating = false;
            Compact();
        }
    }

    /// <summary>Kills the running tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        killed += KillIn(s_Active, target, complete);
        killed += KillIn(s_Added, target, complete);
        if (!s_Updating)
        {
            Compact();
        }
        return killed;
    }

    /// <summary>True while a running tween has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in s_Active)
        {
            if (IsRunning(t) && ReferenceEquals(t.m_Target, target))
            {
                return true;
            }
        }
        foreach (var t in s_Added)
        {
            if (IsRunning(t) && ReferenceEquals(t.m_Target, target))
            {
                return true;
            }
        }
        return false;
    }

    public static void KillAll(bool complete = false)
    {
        // Kill callbacks may start new tweens; those survive, as they would after any kill.
        var snapshot = new List<Tween>(s_Active.Count + s_Added.Count);
        snapshot.AddRange(s_Active);
        snapshot.AddRange(s_Added);
        foreach (var t in snapshot)
        {
            if (t.m_Parent == null)
            {
                t.Kill(complete);
            }
        }
        if (!s_Updating)
        {
            Compact();
        }
    }

    internal static void Register(Tween tween)
    {
        (s_Updating ? s_Added : s_Active).Add(tween);
    }

    internal static void Report(Exception e)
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

    private static bool IsRunning(Tween t) => t.m_Parent == null && !t.m_Killed;

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (IsRunning(t) && ReferenceEquals(t.m_Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < s_Active.Count; r++)
        {
            Tween t = s_Active[r];
            if (IsRunning(t))
            {
                s_Active[w++] = t;
            }
        }
        s_Active.RemoveRange(w, s_Active.Count - w);
        if (s_Added.Count > 0)
        {
            foreach (var t in s_Added)
            {
                if (IsRunning(t))
                {
                    s_Active.Add(t);
                }
            }
            s_Added.Clear();
        }
    }
}
