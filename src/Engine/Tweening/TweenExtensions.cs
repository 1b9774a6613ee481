namespace Engine.Tweening;

/// <summary>Fluent settings for tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A custom curve: normalized time in, eased progress out (0 at 0, 1 at 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.CustomEase = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever); the delay is only waited once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled time (ignores the time scale) when <paramref name="unscaled"/> is true.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>Tags the tween so that <see cref="Tween.Kill(object, bool)"/> finds it.</summary>
    public static T SetTarget<T>(this T tween, object target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Kills the tween when <paramref name="token"/> is cancelled (for example when its owner is destroyed).</summary>
    public static T SetLink<T>(this T tween, CancellationToken token)
        where T : Tween
    {
        tween.Link = token;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called after the values are applied, every frame the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called once when the last loop ends (never for endless loops unless completed by hand).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called once when the tween stops running, completed or killed.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
