using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Punch and shake: an offset curve added to the value the tween found when it started.
/// The curve is zero at both ends, so the value always returns to where it was.
/// </summary>
internal sealed class OffsetTweener : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Func<float, Vector2> _curve;
    private Vector2 _start;

    internal OffsetTweener(Func<Vector2> getter, Action<Vector2> setter, float duration, Func<float, Vector2> curve)
        : base(Ease.Linear)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _curve = curve;
        Duration = MathF.Max(0f, duration);
    }

    private protected override void Startup() => _start = _getter();

    private protected override void Apply(float t, bool backwards)
    {
        _setter(_start + _curve(Evaluate(t)));
    }

    private protected override void Rewind() => _setter(_start);

    /// <summary>
    /// Swings towards <paramref name="punch"/> and back, each swing smaller than the last;
    /// backswings (the other way) are scaled by <paramref name="elasticity"/>.
    /// </summary>
    internal static Func<float, Vector2> PunchCurve(Vector2 punch, float duration, int vibrato, float elasticity)
    {
        int swings = SwingCount(vibrato, duration);
        float back = Math.Clamp(elasticity, 0f, 1f);
        return t =>
        {
            if (t <= 0f || t >= 1f)
            {
                return Vector2.Zero;
            }
            float phase = swings * t;
            int swing = (int)phase;
            float amplitude = (float)(swings - swing) / swings;
            float w = MathF.Sin(MathF.PI * phase) * amplitude;
            if ((swing & 1) == 1)
            {
                w *= back;
            }
            return punch * w;
        };
    }

    /// <summary>
    /// Random offsets up to <paramref name="strength"/>: each new direction turns roughly around
    /// from the last, by 180 degrees give or take <paramref name="randomness"/>.
    /// </summary>
    internal static Func<float, Vector2> ShakeCurve(Vector2 strength, float duration, int vibrato, float randomness, bool fadeOut, int seed)
    {
        int count = SwingCount(vibrato, duration);
        var random = new Random(seed);
        float spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        // Points 0 and count + 1 are the rest position; the ones between are the shakes.
        var points = new Vector2[count + 2];
        float angle = (float)(random.NextDouble() * 2.0 * Math.PI);
        for (int i = 1; i <= count; i++)
        {
            float decay = fadeOut ? (float)(count - i + 1) / count : 1f;
            points[i] = new Vector2(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y) * decay;
            angle += MathF.PI + (float)(random.NextDouble() * 2.0 - 1.0) * spread;
        }
        int segments = count + 1;
        return t =>
        {
            if (t <= 0f || t >= 1f)
            {
                return Vector2.Zero;
            }
            float p = t * segments;
            int i = (int)p;
            return Vector2.Lerp(points[i], points[i + 1], p - i);
        };
    }

    private static int SwingCount(int vibrato, float duration)
    {
        // Vibrato counts swings per second, at least two so the motion goes out and back.
        return Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
    }
}
