using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>
/// Everything the engine's static facades stand for (objects, scenes, clock, input, UI, waits, tweens,
/// preferences, HTTP transport, socket factory, platform, logs, audio, and the game's own
/// <see cref="WorldLocal{T}"/> slots), owned by one game loop. The program has one; every headless host
/// makes its own, so hosts running side by side share nothing.
/// </summary>
/// <remarks>
/// The current world flows with the execution context: awaits, <c>Task.Run</c>, timers, thread-pool work
/// and socket or HTTP callbacks started from a world stay in it. Where nothing was made current, the
/// program's world answers; with none installed (tests) the access throws, so code that escaped its
/// host is found instead of quietly sharing state with another test.
/// </remarks>
public sealed class EngineWorld
{
    private static readonly AsyncLocal<EngineWorld?> _current = new();
    private static EngineWorld? _program;
    private static int _slotCount;

    private readonly Lock _slotsGate = new();
    private object?[] _slots = [];

    public EngineWorld()
    {
        Scheduler = new Scheduler(Time);
        Http = new HttpTransport();
        Audio = new AudioState(Time);
    }

    /// <summary>The world of this flow of work, else the program's; throws when there is neither.</summary>
    public static EngineWorld Current => _current.Value ?? _program ?? throw new InvalidOperationException(
        "No engine world is current: this code runs outside a game loop's host (create a HeadlessHost, or enter a world).");

    /// <summary>The world of this flow of work, else the program's, else null.</summary>
    public static EngineWorld? Find() => _current.Value ?? _program;

    /// <summary>
    /// Makes <paramref name="world"/> the program's world: the one every thread sees when it was not
    /// given another. Only the program calls this, once; tests never do, so a missing world stays loud.
    /// </summary>
    public static void InstallForProcess(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Interlocked.CompareExchange(ref _program, world, null) is { } installed && installed != world)
            throw new InvalidOperationException("the program's world is installed already");
    }

    /// <summary>Makes this world current for the calling flow and what it starts, until the scope ends.</summary>
    public WorldScope Enter()
    {
        // Already current (the program, or a host's own thread): nothing to set, so a frame allocates nothing.
        if (Find() == this) return default;
        var previous = _current.Value;
        _current.Value = this;
        return new WorldScope(previous);
    }

    /// <summary>Makes this world current for the calling flow from now on (a host does this when it is made).</summary>
    public void MakeCurrent()
    {
        if (_current.Value != this) _current.Value = this;
    }

    /// <summary>Whether this world is the one <see cref="Current"/> answers here.</summary>
    public bool IsCurrent => Find() == this;

    internal static void Restore(EngineWorld? previous) => _current.Value = previous;

    internal World Objects { get; } = new();
    internal SceneRegistry Scenes { get; } = new();
    internal FrameTime Time { get; } = new();
    internal FrameInput Input { get; } = new();
    internal Scheduler Scheduler { get; }
    internal TweenSet Tweens { get; } = new();
    internal PrefStore Prefs { get; } = new();
    internal HttpTransport Http { get; }
    internal AudioState Audio { get; }
    internal UiSystem? Ui { get; set; }
    internal IPlatform Platform { get; set; } = new FakePlatform();
    internal ISocketClientFactory Sockets { get; set; } = new SocketClientFactory();
    internal LogRoute Log { get; } = new();
    internal Action<bool, string>? UiLogSink { get; set; }

    /// <summary>Forgets every object, wait, tween and scene of this world.</summary>
    public void Clear()
    {
        using var scope = Enter();
        Tweens.KillAll();
        Objects.Clear();
        Scheduler.Clear();
        Scenes.Reset();
        Time.Reset();
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal T GetSlot<T>(int index, Func<T> initial)
    {
        var slots = Volatile.Read(ref _slots);
        if (index < slots.Length && slots[index] is Box<T> box) return box.Value;
        return Slot(index, initial).Value;
    }

    internal void SetSlot<T>(int index, Func<T> initial, T value) => Slot(index, initial).Value = value;

    private Box<T> Slot<T>(int index, Func<T> initial)
    {
        lock (_slotsGate)
        {
            if (index >= _slots.Length)
            {
                var grown = new object?[Math.Max(index + 1, _slots.Length * 2)];
                _slots.CopyTo(grown, 0);
                Volatile.Write(ref _slots, grown);
            }
            if (_slots[index] is not Box<T> box)
            {
                box = new Box<T> { Value = initial() };
                _slots[index] = box;
            }
            return box;
        }
    }

    private sealed class Box<T>
    {
        public T Value = default!;
    }
}
