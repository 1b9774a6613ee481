using Engine.Input;
using Engine.Platform;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Runs frames on a fake clock with injected input: the host of scene tests and benchmarks. Each host
/// owns its <see cref="EngineWorld"/>, current from the moment the host is made in the flow that made
/// it, and inside every frame it runs wherever that is called from; hosts side by side share nothing.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public HeadlessHost(float frameSeconds = 1f / 60f, FakePlatform? platform = null, UiSystem? ui = null)
    {
        World = new EngineWorld();
        World.MakeCurrent();
        FrameSeconds = frameSeconds;
        TimeProvider = new ManualTimeProvider();
        Platform = platform ?? new FakePlatform();
        World.Platform = Platform;
        Loop = new GameLoop(new EngineClock(TimeProvider), ui, World);
    }

    /// <summary>Everything the engine's static facades stand for, for this host alone.</summary>
    public EngineWorld World { get; }

    public float FrameSeconds { get; set; }
    public ManualTimeProvider TimeProvider { get; }
    public FakePlatform Platform { get; }
    public GameLoop Loop { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui => Loop.Ui;
    public RecordingRenderer Renderer { get; } = new();

    /// <summary>Work that runs just before each frame (tests inject input or fake replies here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        using var scope = World.Enter();
        // A test framework may have put its own context on the thread since the host was made;
        // awaits must resume on the loop, as in the program.
        if (SynchronizationContext.Current != Loop.Context)
            SynchronizationContext.SetSynchronizationContext(Loop.Context);
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke();
            TimeProvider.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Loop.Frame(Input);
            Input.EndFrame();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of fake time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds)));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 600)
    {
        using var scope = World.Enter();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>How long <see cref="UntilReal"/> waits by default before it calls the wait hung.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    // With nothing posted a frame still runs this often, so fake timers move on.
    private static readonly TimeSpan _tick = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// Like <see cref="Until"/> for work that finishes on other threads (a fake's reply, a real server):
    /// between frames it waits for work posted to the loop, so a reply is applied by the frame right
    /// after it lands however slow the machine. <paramref name="limit"/> (by default <see cref="HangGuard"/>)
    /// only ends a wait that would never end; it is not a deadline for slow replies.
    /// </summary>
    public bool UntilReal(Func<bool> condition, TimeSpan? limit = null)
    {
        using var scope = World.Enter();
        var until = limit ?? HangGuard;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < until)
        {
            if (condition()) return true;
            Step();
            Loop.Context.WaitForWork(_tick);
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until every HTTP request of this host has been answered and its caller resumed, but for
    /// the <paramref name="held"/> ones a test keeps waiting; false when some still ran at the limit. Late
    /// replies land without guessing how late.
    /// </summary>
    public bool UntilRepliesLanded(TimeSpan timeout, Func<int>? held = null)
    {
        using var scope = World.Enter();
        bool landed = UntilReal(() => World.Http.InFlight <= (held?.Invoke() ?? 0), timeout);
        Step(2);
        return landed;
    }

    public void PressKey(Key key) => Input.Press(key);

    /// <summary>Why a click on the named element would not reach it, or null when it would (see <see cref="UiSystem.WhyNotClickable"/>).</summary>
    public string? WhyNotClickable(string elementName) => Ui.WhyNotClickable(elementName);

    /// <summary>
    /// Clicks the centre of the named element the way the window delivers it: the mouse moves there
    /// and is pressed for one frame, released on the next. False when something else is hit there
    /// (covered, hidden) or no element has that name.
    /// </summary>
    public bool Click(string elementName)
    {
        Ui.EnsureLayout();
        var element = Ui.Find(elementName);
        if (element?.Layer is not { } layer || layer.System != Ui) return false;
        var point = layer.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
        var hit = Ui.Pick(point);
        Input.MousePosition = point;
        Input.PressMouse(0);
        Step();
        Input.ReleaseMouse(0);
        Step();
        return hit is not null && (hit == element || element.IsAncestorOf(hit));
    }

    /// <summary>
    /// A tap shorter than a frame: press and release both arrive before the next frame, as a touch
    /// screen or a fast finger delivers them. False when something else is hit there.
    /// </summary>
    public bool Tap(string elementName)
    {
        Ui.EnsureLayout();
        var element = Ui.Find(elementName);
        if (element?.Layer is not { } layer || layer.System != Ui) return false;
        var point = layer.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
        var hit = Ui.Pick(point);
        Input.MousePosition = point;
        Input.PressMouse(0);
        Input.ReleaseMouse(0);
        Step();
        return hit is not null && (hit == element || element.IsAncestorOf(hit));
    }

    /// <summary>Draws the UI into <see cref="Renderer"/>, as the window would at the end of the frame.</summary>
    public RecordingRenderer Render()
    {
        Ui.Render(Renderer);
        return Renderer;
    }

    public void Type(string text) => Input.Typed.Append(text);

    public void Dispose()
    {
        World.Clear();
        Loop.Context.Detach();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
