namespace Orvik.UI;

/// <summary>A running (or idle) spin of the wheel and ball.</summary>
public struct SpinState
{
    public bool active;
    public float from;
    public float to;
    public float time;
    public float duration;
    public BallFace startFace;
    public BallFace endFace;
    public Func<float, float>? ease;
    public int ballFrames;
    public Action? onComplete;

    /// <summary>A spin from <paramref name="currentAngle"/> to the rest angle of <paramref name="number"/>.</summary>
    public static SpinState Begin(float currentAngle, int number, BallFace startFace, BallFace endFace, float duration, int turns, Action? onComplete) => new()
    {
        active = true,
        from = currentAngle,
        to = currentAngle + WheelMath.SpinTravel(currentAngle, number, turns),
        time = 0f,
        duration = MathF.Max(duration, 0.01f),
        startFace = startFace,
        endFace = endFace,
        ease = null,
        ballFrames = 0,
        onComplete = onComplete,
    };

    /// <summary>
    /// Advances by <paramref name="deltaTime"/>: the wheel's angle and the ball frame, or, at the end,
    /// the rest angle (wrapped) with <paramref name="finished"/> set. Without an ease the default
    /// ease-out of <paramref name="easePower"/> runs and the ball turns at <paramref name="ballFps"/>.
    /// </summary>
    public void Advance(float deltaTime, float easePower, float ballFps, out float angle, out int ballFrame, out bool finished)
    {
        time += deltaTime;
        float u = Math.Clamp(time / duration, 0f, 1f);
        float e = ease is not null ? ease(u) : 1f - MathF.Pow(1f - u, MathF.Max(easePower, 1f));
        angle = from + e * (to - from);
        if (u >= 1f)
        {
            angle = WheelMath.Wrap360(to);
            ballFrame = (int)endFace * WheelMath.FramesPerFace;
            finished = true;
            return;
        }
        finished = false;
        int start = (int)startFace * WheelMath.FramesPerFace;
        ballFrame = ease is not null
            ? WheelMath.Mod20(start + (int)MathF.Floor(e * ballFrames))
            : WheelMath.Mod20(start + (int)MathF.Floor(time * ballFps));
    }
}
