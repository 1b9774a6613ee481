namespace Engine.Hosting;

/// <summary>
/// A value each <see cref="EngineWorld"/> holds for itself: what would be a static field of game code
/// (a session object's <c>instance</c>, a static event) without hosts side by side seeing each other's.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _index = EngineWorld.NewSlot();
    private readonly Func<T> _initial;

    public WorldLocal(Func<T>? initial = null) => _initial = initial ?? (static () => default!);

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => EngineWorld.Current.GetSlot(_index, _initial);
        set => EngineWorld.Current.SetSlot(_index, _initial, value);
    }
}
