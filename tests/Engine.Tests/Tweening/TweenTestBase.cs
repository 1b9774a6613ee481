using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>The tween runner is process-wide, so its tests run one at a time from a clean runner.</summary>
[Collection(TweenCollection.Name)]
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        TweenRunner.ErrorHandler = null;
        TweenRunner.KillAll();
    }

    public void Dispose()
    {
        TweenRunner.KillAll();
        TweenRunner.ErrorHandler = null;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    protected static void Run(float seconds, float dt = 1f / 60f, bool unscaledToo = true)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            TweenRunner.Update(dt, unscaledToo ? dt : 0f);
        }
    }

    protected sealed class Box
    {
        public float Value;
        public System.Numerics.Vector2 Scale = System.Numerics.Vector2.One;
    }
}
