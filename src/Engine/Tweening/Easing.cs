/*
 * Maps a curve and a progress value to eased progress by pure arithmetic, with no state. Evaluate
 * picks the formula; the longer curves have helpers, and several are derived by mirroring another:
 * 1 - f(1 - t) turns an ease-in into its ease-out and back.
 */
namespace Engine.Tweening;

/// <summary>The easing functions: t in [0, 1] to eased progress (0 at 0, 1 at 1; back and elastic curves overshoot).</summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Input isn't clamped here, and only the elastic curves pin values outside 0 to 1. A value
    /// that is no named curve acts as Linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half mirrors the first, and both give 0.5 in the middle: t = 0.25 gives
            // 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack: return InBack(t);
            case Ease.OutBack: return 1f - InBack(1f - t);
            case Ease.InOutBack: return InOutBack(t);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InElastic: return 1f - OutElastic(1f - t);
            case Ease.OutElastic: return OutElastic(t);
            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++)
        {
            r *= x;
        }
        return r;
    }

    private static float InBack(float t)
    {
        const float c3 = BackOvershoot + 1f;
        // The squared term wins early, so the curve dips below zero first: t = 0.5 gives about
        // -0.088.
        return c3 * t * t * t - BackOvershoot * t * t;
    }

    private static float InOutBack(float t)
    {
        const float c2 = BackOvershoot * 1.525f;
        return t < 0.5f
            ? Pow(2f * t, 2) * ((c2 + 1f) * 2f * t - c2) / 2f
            : (Pow(2f * t - 2f, 2) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
    }

    private static float OutBounce(float t)
    {
        // Four parabolas of equal steepness, each shifted to its own low point. They meet at 1: t
        // = 1 / 2.75 gives 7.5625 / 7.5625 = 1, and the next piece starts there with 0.25 + 0.75.
        // Changing n1 or d1 alone breaks these joins.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float OutElastic(float t)
    {
        // The exact endpoints matter: the formula only approaches them.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // One swing takes 0.3 of the range while its size halves every 0.1. At t = 1 the formula
        // would still be about 0.0005 too high, hence the early return.
        const float c4 = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
    }
}
