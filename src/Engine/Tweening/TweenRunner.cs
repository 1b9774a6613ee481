using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>
/// The running tweens of the current engine world; its loop advances them once per frame.
/// Main thread only. Tweens created during an update start moving on the next one.
/// </summary>
public static class TweenRunner
{
    private static TweenSet Tweens => EngineWorld.Current.Tweens;

    /// <summary>Receives exceptions from tween getters, setters and callbacks (logged when unset). A failing getter or setter kills its tween; the others run on.</summary>
    public static Action<Exception>? ErrorHandler
    {
        get => Tweens.ErrorHandler;
        set => Tweens.ErrorHandler = value;
    }

    /// <summary>Top-level tweens and sequences still running.</summary>
    public static int ActiveCount => Tweens.ActiveCount;

    public static void Update(float scaledDelta, float unscaledDelta) => Tweens.Update(scaledDelta, unscaledDelta);

    /// <summary>Kills the running tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>True while a running tween has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target) => Tweens.IsTweening(target);

    public static void KillAll(bool complete = false) => Tweens.KillAll(complete);

    internal static void Register(Tween tween) => Tweens.Register(tween);

    internal static void Report(Exception e) => Tweens.Report(e);
}
