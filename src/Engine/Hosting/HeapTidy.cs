using Engine.Scenes;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Hands the memory a scene change left behind back to the system: a moment after each scene load
/// (when its pictures are read, drawn and uploaded) one full, compacting collection runs. Without
/// it the heap keeps the size of its busiest moment, mostly buffers of the art work, for good.
/// </summary>
public sealed class HeapTidy : IDisposable
{
    private readonly GameLoop _loop;
    private readonly double _delaySeconds;
    private double _due = double.NaN;

    private HeapTidy(GameLoop loop, double delaySeconds)
    {
        _loop = loop;
        _delaySeconds = delaySeconds;
        loop.World.Scenes.SceneLoaded += OnSceneLoaded;
        loop.LateFrame += OnLateFrame;
    }

    /// <summary>Tidies <paramref name="delaySeconds"/> after every scene load of <paramref name="loop"/>.</summary>
    public static HeapTidy Attach(GameLoop loop, double delaySeconds = 1.5)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return new HeapTidy(loop, delaySeconds);
    }

    public void Dispose()
    {
        _loop.World.Scenes.SceneLoaded -= OnSceneLoaded;
        _loop.LateFrame -= OnLateFrame;
    }

    private void OnSceneLoaded(string name) => _due = Time.realtimeSinceStartup + _delaySeconds;

    private void OnLateFrame(float scaled, float unscaled) => Check();

    /// <summary>Collections run so far.</summary>
    public int Runs { get; private set; }

    private void Check()
    {
        if (double.IsNaN(_due) || Time.realtimeSinceStartup < _due)
            return;
        _due = double.NaN;
        Runs++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
