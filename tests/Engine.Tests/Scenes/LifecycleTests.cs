/*
 * Checks the life of components in a headless host: the order of their callbacks, scene changes,
 * lookup of objects, and work scheduled with Invoke, routines and event subscriptions. Time moves
 * only when a test calls Step or StepSeconds, so what has happened by a given frame can be
 * asserted exactly. Recorder writes its callbacks to a static list and Single keeps a static
 * instance, so both outlive a single test's objects.
 */
using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so it holds calls from earlier tests too; a test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag = "";
        protected override void Awake() => Calls.Add(Tag + ":Awake");
        protected override void OnEnable() => Calls.Add(Tag + ":OnEnable");
        protected override void Start() => Calls.Add(Tag + ":Start");
        protected override void Update() => Calls.Add(Tag + ":Update");
        protected override void OnDisable() => Calls.Add(Tag + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ":OnDestroy");
    }

    /// <summary>
    /// A singleton that survives scene changes: the first to awake stays, and a later one destroys
    /// its own object.
    /// </summary>
    private sealed class Single : Behaviour
    {
        public static Single? instance;
        protected override void Awake()
        {
            if (instance is not null && instance != this)
            {
                Objects.Destroy(gameObject);
                // Returns before the assignment, so the copy never replaces the first instance.
                return;
            }
            instance = this;
            Objects.DontDestroyOnLoad(gameObject);
        }
        protected override void OnDestroy()
        {
            // Only the current holder clears the field; a copy being destroyed must leave the
            // winner in place.
            if (instance == this) instance = null;
        }
    }

    [Fact]
    public void Order_is_awake_enable_start_update_then_disable_destroy()
    {
        Recorder.Calls.Clear();
        var go = new GameObject("a");
        var r = new Recorder { Tag = "a" };
        go.AddComponent(r);
        // Awake and OnEnable run inside AddComponent on an active object, while Start and Update
        // wait for the next step.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Calls);
        _host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Recorder.Calls);
        Objects.Destroy(go);
        _host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:OnDisable", "a:OnDestroy" }, Recorder.Calls);
    }

    /// <summary>
    /// Has no Update of its own, so updates are counted only if the engine finds the inherited one.
    /// </summary>
    private sealed class Derived : Intermediate;

    private class Intermediate : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_component_enabled_frames_later_starts_before_its_first_update_and_inherited_updates_run()
    {
        Recorder.Calls.Clear();
        _host.Step();
        var go = new GameObject("late");
        // Switched off before the components are added, so not even Awake runs until
        // SetActive(true), three frames later.
        go.SetActive(false);
        go.AddComponent(new Recorder { Tag = "late" });
        var derived = go.AddComponent<Derived>();
        _host.Step(3);
        Assert.Empty(Recorder.Calls);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update" }, Recorder.Calls);
        Assert.Equal(1, derived.Updates);
    }

    [Fact]
    public void Scene_change_destroys_scene_objects_and_keeps_persistent_ones()
    {
        Recorder.Calls.Clear();
        SceneManager.Register("One", () => new GameObject("one").AddComponent(new Recorder { Tag = "one" }));
        SceneManager.Register("Two", () => new GameObject("two"));
        SceneManager.LoadScene("One");
        _host.Step(2);
        // Made while "One" is the active scene; Single's Awake marks it to be kept, so it outlives
        // the change to "Two".
        var kept = new GameObject("kept");
        kept.AddComponent<Single>();
        SceneManager.LoadScene("Two");
        _host.Step();
        Assert.Contains("one:OnDestroy", Recorder.Calls);
        Assert.NotNull(Objects.Find("kept"));
        Assert.Null(Objects.Find("one"));
        Assert.Equal("Two", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void First_singleton_wins_and_later_copies_remove_themselves()
    {
        var first = new GameObject("s1").AddComponent<Single>();
        var second = new GameObject("s2").AddComponent<Single>();
        Assert.Same(first, Single.instance);
        // The second Awake ran inside AddComponent, so the copy is already destroyed and cannot be
        // found, with no step in between.
        Assert.True(second.IsDestroyed);
        Assert.Null(Objects.Find("s2"));
    }

    [Fact]
    public void Inactive_objects_are_found_only_when_asked()
    {
        var go = new GameObject("hidden");
        go.SetActive(false);
        // Awake has not run on the inactive object, so Single.instance is not set by it; the
        // lookup must find the component itself.
        go.AddComponent<Single>();
        Assert.Null(Objects.FindFirstObjectByType<Single>());
        Assert.NotNull(Objects.FindFirstObjectByType<Single>(includeInactive: true));
        Assert.NotNull(Objects.Find("hidden", includeInactive: true));
    }

    [Fact]
    public void Background_load_completes_on_a_later_frame()
    {
        SceneManager.Register("Next", () => new GameObject("n"));
        var load = SceneManager.LoadSceneAsync("Next");
        // The load is not finished after the first step and is after the second, so callers must
        // wait on isDone.
        _host.Step();
        Assert.False(load.isDone);
        _host.Step();
        Assert.True(load.isDone);
        Assert.Equal("Next", SceneManager.ActiveSceneName);
    }

    private sealed class Owner : Behaviour
    {
        public int Runs;
        public event Action? Ping;
        public void RaisePing() => Ping?.Invoke();
    }

    public static TheoryData<string, bool> ScheduledWork => new()
    {
        { "invoke", true }, { "invoke", false },
        { "routine", true }, { "routine", false },
        { "unscaled", true }, { "unscaled", false },
        { "subscription", true }, { "subscription", false },
    };

    [Theory]
    [MemberData(nameof(ScheduledWork))]
    public void Nothing_a_component_scheduled_runs_after_it_is_destroyed(string kind, bool destroyBeforeDue)
    {
        // The event lives on another object, so it can still be raised after the owner is
        // destroyed.
        var source = new GameObject("src").AddComponent<Owner>();
        var owner = new GameObject("owner").AddComponent<Owner>();
        switch (kind)
        {
            case "invoke": owner.Invoke(() => owner.Runs++, 1f); break;
            case "unscaled": owner.InvokeUnscaled(() => owner.Runs++, 1f); break;
            case "routine":
                owner.StartRoutine(async ct =>
                {
                    await Wait.Seconds(1f, ct);
                    owner.Runs++;
                    // A second wait leaves the routine pending when the owner is destroyed at 1.2
                    // seconds; its second increment would be due at 2.
                    await Wait.Seconds(1f, ct);
                    owner.Runs++;
                });
                break;
            case "subscription":
                void Handler() => owner.Runs++;
                source.Ping += Handler;
                // Own ties the unsubscribe to the owner's life. Without it, the source would keep
                // calling the handler after the owner was destroyed.
                owner.Own(new Unsubscribe(() => source.Ping -= Handler));
                break;
        }
        if (!destroyBeforeDue)
        {
            // Passes the one-second mark, so timed work has run once; the ping does the same for
            // the subscription and reaches no handler in the other cases.
            _host.StepSeconds(1.2f);
            source.RaisePing();
        }
        int before = owner.Runs;
        Objects.Destroy(owner.gameObject);
        // Three more seconds and another ping give whatever was left behind its chance to run; the
        // count must stay at 0 or 1.
        _host.StepSeconds(3f);
        source.RaisePing();
        Assert.Equal(before, owner.Runs);
        Assert.Equal(destroyBeforeDue ? 0 : 1, before);
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Fact]
    public void Time_scale_slows_scaled_waits_only()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        bool scaled = false, unscaled = false;
        owner.StartRoutine(async ct => { await Wait.Seconds(1f, ct); scaled = true; });
        owner.StartRoutine(async ct => { await Wait.SecondsUnscaled(1f, ct); unscaled = true; });
        Engine.Timing.Time.timeScale = 0.5f;
        // At half speed 1.1 seconds count as 0.55 scaled, so only the unscaled wait is over. One
        // more second makes 2.1, or 1.05 scaled, and ends the other.
        _host.StepSeconds(1.1f);
        Assert.True(unscaled);
        Assert.False(scaled);
        _host.StepSeconds(1f);
        Assert.True(scaled);
    }

    [Fact]
    public void A_failing_routine_is_logged_not_thrown_out_of_the_frame()
    {
        var lines = new List<string>();
        var old = Engine.Logging.Log.Sink;
        // The sink is shared by the process, so it is put back in the finally block even when an
        // assert fails.
        Engine.Logging.Log.Sink = (_, l) => lines.Add(l);
        try
        {
            var owner = new GameObject("o").AddComponent<Owner>();
            // Throws after a frame's wait, so the exception arises while the host is stepping, not
            // inside StartRoutine. Step must log it and return normally.
            owner.StartRoutine(async ct => { await Wait.NextFrame(ct); throw new InvalidOperationException("boom"); });
            _host.Step(3);
            Assert.Contains(lines, l => l.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            Engine.Logging.Log.Sink = old;
        }
    }
}
