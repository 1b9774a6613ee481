using System.Numerics;
using Engine.Ui.Rendering;

namespace Engine.Tweening;

public abstract partial class Tween
{
    private static readonly Func<float, float, float, float> _lerpFloat = static (a, b, t) => a * (1f - t) + b * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> _lerpVector2 = static (a, b, t) => a * (1f - t) + b * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> _lerpVector3 = static (a, b, t) => a * (1f - t) + b * t;
    private static readonly Func<Vector4, Vector4, float, Vector4> _lerpVector4 = static (a, b, t) => a * (1f - t) + b * t;
    private static readonly Func<Color, Color, float, Color> _lerpColor = static (a, b, t) => Color.Lerp(a, b, t);

    /// <summary>Tweens a float from its value when the tween starts to <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> get, Action<float> set, float end, float duration)
        => Start(new Tweener<float>(get, set, end, duration, _lerpFloat));

    public static Tweener<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
        => Start(new Tweener<Vector2>(get, set, end, duration, _lerpVector2));

    public static Tweener<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        => Start(new Tweener<Vector3>(get, set, end, duration, _lerpVector3));

    /// <summary>Tweens four components at once, such as a colour as (r, g, b, a).</summary>
    public static Tweener<Vector4> To(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration)
        => Start(new Tweener<Vector4>(get, set, end, duration, _lerpVector4));

    /// <summary>Tweens a colour channel by channel (clamped, so overshooting curves stop at the ends).</summary>
    public static Tweener<Color> To(Func<Color> get, Action<Color> set, Color end, float duration)
        => Start(new Tweener<Color>(get, set, end, duration, _lerpColor));

    /// <summary>Tweens any value with the given interpolation (t may leave [0, 1] on overshooting curves).</summary>
    public static Tweener<T> To<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(lerp);
        return Start(new Tweener<T>(get, set, end, duration, lerp));
    }

    /// <summary>Reports values from <paramref name="from"/> to <paramref name="to"/> without a property behind them.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Start(new Tweener<float>(() => from, onValue, to, duration, _lerpFloat)).From(from);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; kill it to cancel.</summary>
    public static Sequence DelayedCall(float seconds, Action callback)
    {
        return Sequence().AppendInterval(seconds).AppendCallback(callback);
    }

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>
    /// Swings the value towards start + <paramref name="punch"/> and back, <paramref name="vibrato"/> swings
    /// a second, backswings scaled by <paramref name="elasticity"/> (0 to 1). Ends exactly at the start value.
    /// </summary>
    public static Tween Punch(Func<Vector2> get, Action<Vector2> set, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Start(new OffsetTweener(get, set, duration, OffsetTweener.PunchCurve(punch, duration, vibrato, elasticity)));

    public static Tween Punch(Func<float> get, Action<float> set, float punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Punch(() => new Vector2(get(), 0f), v => set(v.X), new Vector2(punch, 0f), duration, vibrato, elasticity);
    }

    /// <summary>
    /// Shakes the value by random offsets up to <paramref name="strength"/>, <paramref name="vibrato"/> shakes a second;
    /// <paramref name="randomness"/> (0 to 180 degrees) spreads the directions. Ends exactly at the start value.
    /// </summary>
    public static Tween Shake(Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null)
        => Start(new OffsetTweener(get, set, duration, OffsetTweener.ShakeCurve(strength, duration, vibrato, randomness, fadeOut, seed ?? System.Random.Shared.Next())));

    public static Tween Shake(Func<float> get, Action<float> set, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Shake(() => new Vector2(get(), 0f), v => set(v.X), duration, new Vector2(strength, 0f), vibrato, randomness, fadeOut, seed);
    }

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Kill(target, complete);

    private static T Start<T>(T tween)
        where T : Tween
    {
        TweenRunner.Register(tween);
        return tween;
    }
}
