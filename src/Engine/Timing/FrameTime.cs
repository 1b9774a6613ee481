namespace Engine.Timing;

/// <summary>One engine world's frame time, behind <see cref="Time"/>. Written only by its game loop.</summary>
internal sealed class FrameTime
{
    private float _timeScale = 1f;

    internal float DeltaTime;
    internal float UnscaledDeltaTime;
    internal double ScaledTime;
    internal double UnscaledTime;
    internal int FrameCount;

    internal EngineClock? Clock { get; set; }

    internal float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double RealtimeSinceStartup => Clock is null ? UnscaledTime : Clock.Now;

    internal void Advance(double unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        // A stall (debugger, window drag) must not fast-forward game time at once; real time stays real,
        // so cooldowns and countdowns on unscaled time still see how long the stall was.
        double scaledStep = Math.Min(unscaledDelta, Time.MaximumDeltaTime) * _timeScale;
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)scaledStep;
        UnscaledTime += unscaledDelta;
        ScaledTime += scaledStep;
        FrameCount++;
    }

    internal void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        ScaledTime = UnscaledTime = 0;
        FrameCount = 0;
        _timeScale = 1f;
    }
}
