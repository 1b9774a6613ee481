using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Each test drives the tween runner of a world of its own.</summary>
public abstract class TweenTestBase
{
    protected TweenTestBase() => new EngineWorld().MakeCurrent();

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
