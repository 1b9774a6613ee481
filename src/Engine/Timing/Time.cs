namespace Engine.Timing;

/// <summary>Frame time as the game code sees it. Written only by the game loop.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>The most game time one frame may advance.</summary>
    public const double MaximumDeltaTime = 0.25;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static double time { get; private set; }
    public static double unscaledTime { get; private set; }
    public static int frameCount { get; private set; }

    /// <summary>The monotonic clock, read now rather than at frame start.</summary>
    public static double realtimeSinceStartup => Clock is null ? unscaledTime : Clock.Now;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static EngineClock? Clock { get; set; }

    internal static void Advance(double unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        // A stall (debugger, window drag) must not fast-forward game time at once; real time stays real,
        // so cooldowns and countdowns on unscaled time still see how long the stall was.
        double scaledStep = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        unscaledDeltaTime = (float)unscaledDelta;
        deltaTime = (float)scaledStep;
        unscaledTime += unscaledDelta;
        time += scaledStep;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        time = unscaledTime = 0;
        frameCount = 0;
        _timeScale = 1f;
    }
}
