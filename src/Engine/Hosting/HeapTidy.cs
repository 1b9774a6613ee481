using Engine.Scenes;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Hands the memory a scene change left behind back to the system: a moment after each scene load
/// (when its pictures are read, drawn and uploaded) one full, compacting collection runs. Without
/// it the heap keeps the size of its busiest moment, mostly buffers of the art work, for good.
/// The native heap's free pages go back after the collection too, when the host gives a way to.
/// </summary>
public sealed class HeapTidy : IDisposable
{
    private readonly GameLoop _loop;
    private readonly double _delaySeconds;
    private readonly Action? _native;
    private double _due = double.NaN;

    private HeapTidy(GameLoop loop, double delaySeconds, Action? native)
    {
        _loop = loop;
        _delaySeconds = delaySeconds;
        _native = native;
        loop.World.Scenes.SceneLoaded += OnSceneLoaded;
        loop.LateFrame += OnLateFrame;
    }

    /// <summary>Tidies <paramref name="delaySeconds"/> after every scene load of <paramref name="loop"/>; <paramref name="native"/> then tidies the native heap.</summary>
    public static HeapTidy Attach(GameLoop loop, double delaySeconds = 1.5, Action? native = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return new HeapTidy(loop, delaySeconds, native);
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
        _native?.Invoke();
    }
}
