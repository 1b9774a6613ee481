using Engine.Hosting;

namespace Engine.Timing;

/// <summary>Frame time of the current engine world, as the game code sees it. Written only by the game loop.</summary>
public static class Time
{
    /// <summary>The most game time one frame may advance.</summary>
    public const double MaximumDeltaTime = 0.25;

    private static FrameTime Frame => EngineWorld.Current.Time;

    public static float deltaTime => Frame.DeltaTime;
    public static float unscaledDeltaTime => Frame.UnscaledDeltaTime;
    public static double time => Frame.ScaledTime;
    public static double unscaledTime => Frame.UnscaledTime;
    public static int frameCount => Frame.FrameCount;

    /// <summary>The monotonic clock, read now rather than at frame start.</summary>
    public static double realtimeSinceStartup => Frame.RealtimeSinceStartup;

    public static float timeScale
    {
        get => Frame.TimeScale;
        set => Frame.TimeScale = value;
    }
}
