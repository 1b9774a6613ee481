using Engine.Routines;
using Engine.Scenes;
using Engine.Threading;
using Engine.Timing;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>
/// One frame, always in this order:
/// 1. the backend polls the window and input; time advances;
/// 2. queued main-thread work runs (async continuations, then expired waits and scheduled calls);
/// 3. Start for components that have not started; UI pointer and keyboard events are dispatched;
/// 4. Update of every active component, in creation order;
/// 5. tweens advance; UI styles, layout, geometry notices and element callbacks run;
/// 6. scene loads requested during the frame take effect;
/// 7. the frame is drawn (by the backend, after <see cref="Frame"/> returns, through <see cref="Ui"/>.Render).
/// </summary>
public sealed class GameLoop
{
    private readonly EngineClock _clock;
    private readonly MainThreadContext _context = new();
    private readonly EngineWorld _world;
    private double _lastNow;

    /// <summary>A loop over <paramref name="world"/>, or over the current world when none is given.</summary>
    public GameLoop(EngineClock clock, UiSystem? ui = null, EngineWorld? world = null)
    {
        _clock = clock;
        _world = world ?? EngineWorld.Current;
        Ui = ui ?? new UiSystem();
        _world.Ui = Ui;
        _world.Time.Reset();
        _world.Time.Clock = clock;
        _context.BindToCurrentThread();
        _lastNow = clock.Now;
    }

    public EngineClock Clock => _clock;

    /// <summary>The world this loop runs; it is current while a frame runs.</summary>
    public EngineWorld World => _world;
    public MainThreadContext Context => _context;

    /// <summary>The UI every <see cref="UiCanvas"/> of this loop joins.</summary>
    public UiSystem Ui { get; }

    /// <summary>Step 3, after the UI has dispatched pointer and keyboard events.</summary>
    public event Action? DispatchInput;

    /// <summary>Step 5, after tweens and the UI's styles, layout and callbacks, given the scaled and unscaled frame delta.</summary>
    public event Action<float, float>? LateFrame;

    public void Frame(Input.InputState input)
    {
        using var scope = _world.Enter();
        var time = _world.Time;
        double now = _clock.Now;
        time.Advance(now - _lastNow);
        _lastNow = now;
        _world.Input.Apply(input);

        _context.Drain();
        _world.Scheduler.Expire();

        _world.Objects.StartPending();
        var platform = _world.Platform;
        Ui.SetScreenSize(platform.ScreenWidth, platform.ScreenHeight);
        Ui.DispatchInput(UiInputReader.Read());
        DispatchInput?.Invoke();

        _world.Objects.UpdateAll();

        _world.Tweens.Update(time.DeltaTime, time.UnscaledDeltaTime);
        Ui.Update(time.UnscaledDeltaTime);
        LateFrame?.Invoke(time.DeltaTime, time.UnscaledDeltaTime);

        _world.Scenes.ApplyPending(_world.Objects);
    }

    public static void NotifyPause(bool paused) => EngineWorld.Current.Objects.Broadcast(c => c.RunPause(paused));

    public static void NotifyFocus(bool focused) => EngineWorld.Current.Objects.Broadcast(c => c.RunFocus(focused));

    public static void NotifyQuit() => EngineWorld.Current.Objects.Broadcast(c => c.RunQuit());
}
