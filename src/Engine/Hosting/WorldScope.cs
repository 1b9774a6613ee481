namespace Engine.Hosting;

/// <summary>Ends an <see cref="EngineWorld.Enter"/>: the world current before it is current again.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly EngineWorld? _previous;
    private readonly bool _entered;

    internal WorldScope(EngineWorld? previous)
    {
        _previous = previous;
        _entered = true;
    }

    public void Dispose()
    {
        if (_entered) EngineWorld.Restore(_previous);
    }
}
