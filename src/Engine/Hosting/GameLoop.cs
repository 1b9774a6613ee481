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
    private double _lastNow;

    public GameLoop(EngineClock clock, UiSystem? ui = null)
    {
        _clock = clock;
        Ui = ui ?? new UiSystem();
        UiCanvas.System = Ui;
        Time.Reset();
        Time.Clock = clock;
        _context.BindToCurrentThread();
        _lastNow = clock.Now;
    }

    public EngineClock Clock => _clock;
    public MainThreadContext Context => _context;

    /// <summary>The UI every <see cref="UiCanvas"/> of this loop joins.</summary>
    public UiSystem Ui { get; }

    /// <summary>Step 3, after the UI has dispatched pointer and keyboard events.</summary>
    public event Action? DispatchInput;

    /// <summary>Step 5, after tweens and the UI's styles, layout and callbacks, given the scaled and unscaled frame delta.</summary>
    public event Action<float, float>? LateFrame;

    public void Frame(Input.InputState input)
    {
        double now = _clock.Now;
        Time.Advance(now - _lastNow);
        _lastNow = now;
        Input.Input.Apply(input);

        _context.Drain();
        Scheduler.Expire();

        World.StartPending();
        var platform = Platform.Platform.Current;
        Ui.SetScreenSize(platform.ScreenWidth, platform.ScreenHeight);
        Ui.DispatchInput(UiInputReader.Read());
        DispatchInput?.Invoke();

        World.UpdateAll();

        Tweening.TweenRunner.Update(Time.deltaTime, Time.unscaledDeltaTime);
        Ui.Update(Time.unscaledDeltaTime);
        LateFrame?.Invoke(Time.deltaTime, Time.unscaledDeltaTime);

        SceneManager.ApplyPending();
    }

    public static void NotifyPause(bool paused) => World.Broadcast(c => c.RunPause(paused));

    public static void NotifyFocus(bool focused) => World.Broadcast(c => c.RunFocus(focused));

    public static void NotifyQuit() => World.Broadcast(c => c.RunQuit());

    /// <summary>Forgets every object, wait and scene: a clean start for the next test.</summary>
    public static void ResetWorld()
    {
        Tweening.TweenRunner.KillAll();
        World.Clear();
        Scheduler.Clear();
        SceneManager.Reset();
        Time.Reset();
    }
}
