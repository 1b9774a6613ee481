using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A component. Lifecycle: Awake and OnEnable when it becomes active, Start before its first Update,
/// OnDisable and OnDestroy on destruction. Everything it scheduled ends with it.
/// </summary>
public abstract class Behaviour
{
    private CancellationTokenSource? _destroyCts;
    private List<IDisposable>? _subscriptions;
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public string name => gameObject.name;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsEnabledNow { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True when enabled and on an active object.</summary>
    public bool isActiveAndEnabled => IsEnabledNow;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !_gameObject.activeInHierarchy) return;
            if (value) Activate();
            else Deactivate();
        }
    }

    /// <summary>Cancelled when the component is destroyed; routines pass it to their waits.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Runs <paramref name="routine"/> on the main loop; it ends quietly when this component is destroyed.</summary>
    public void StartRoutine(Func<CancellationToken, Task> routine) => _ = RunRoutine(routine);

    private async Task RunRoutine(Func<CancellationToken, Task> routine)
    {
        var token = DestroyCancellationToken;
        try
        {
            await routine(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] routine failed: {e}");
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public ScheduledCall Invoke(Action action, float delay) => Scheduling.Add(this, action, delay, -1, unscaled: false);

    public ScheduledCall InvokeRepeating(Action action, float delay, float rate) =>
        Scheduling.Add(this, action, delay, rate, unscaled: false);

    public ScheduledCall InvokeUnscaled(Action action, float delay) => Scheduling.Add(this, action, delay, -1, unscaled: true);

    public void CancelInvoke() => Scheduling.CancelAll(this);

    /// <summary>Keeps a subscription alive exactly as long as this component.</summary>
    public void Own(IDisposable subscription)
    {
        if (IsDestroyed)
        {
            subscription.Dispose();
            return;
        }
        (_subscriptions ??= new()).Add(subscription);
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    // A component's calls wait in its own world, whichever host happens to ask.
    private Scheduler Scheduling => (_gameObject?.EngineWorld ?? EngineWorld.Current).Scheduler;

    internal void Activate()
    {
        if (IsDestroyed || IsEnabledNow) return;
        if (!Awoken)
        {
            Awoken = true;
            Safe(Awake, nameof(Awake));
            // Awake may have destroyed or disabled the component (a duplicate singleton does).
            if (IsDestroyed || !_enabled || _gameObject is null || !_gameObject.activeInHierarchy) return;
        }
        if (!_enabled) return;
        IsEnabledNow = true;
        if (!Started) _gameObject?.EngineWorld.Objects.MarkStartPending();
        Safe(OnEnable, nameof(OnEnable));
    }

    internal void Deactivate()
    {
        if (!IsEnabledNow) return;
        IsEnabledNow = false;
        Safe(OnDisable, nameof(OnDisable));
    }

    internal void RunStart()
    {
        Started = true;
        Safe(Start, nameof(Start));
    }

    // Called every frame: no delegate, so a steady frame allocates nothing.
    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] Update failed: {e}");
        }
    }

    internal void RunPause(bool paused) => Safe(() => OnApplicationPause(paused), nameof(OnApplicationPause));

    internal void RunFocus(bool focused) => Safe(() => OnApplicationFocus(focused), nameof(OnApplicationFocus));

    internal void RunQuit() => Safe(OnApplicationQuit, nameof(OnApplicationQuit));

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        if (Awoken) Safe(OnDestroy, nameof(OnDestroy));
        Scheduling.CancelAll(this);
        if (_subscriptions is not null)
        {
            foreach (var s in _subscriptions)
            {
                try { s.Dispose(); }
                catch (Exception e) { Log.Error($"[{GetType().Name}] unsubscribe failed: {e.Message}"); }
            }
            _subscriptions = null;
        }
        _destroyCts?.Cancel();
        (_gameObject?.EngineWorld ?? EngineWorld.Current).Objects.NotifyDestroyed(this);
        _gameObject?.RemoveComponent(this);
    }

    private void Safe(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] {what} failed: {e}");
        }
    }
}
