using Engine.Logging;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A component. Lifecycle: Awake and OnEnable when it becomes active, Start before its first Update,
/// OnDisable and OnDestroy on destruction. Everything it scheduled ends with it.
/// </summary>
public abstract class Behaviour
{
    private CancellationTokenSource? m_DestroyCts;
    private List<IDisposable>? m_Subscriptions;
    private bool m_Enabled = true;
    private GameObject? m_GameObject;

    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException("Component is not attached");
    public string name => gameObject.name;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsEnabledNow { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True when enabled and on an active object.</summary>
    public bool isActiveAndEnabled => IsEnabledNow;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_GameObject is null || !m_GameObject.activeInHierarchy) return;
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
            m_DestroyCts ??= new CancellationTokenSource();
            return m_DestroyCts.Token;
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
    public ScheduledCall Invoke(Action action, float delay) => Scheduler.Add(this, action, delay, -1, unscaled: false);

    public ScheduledCall InvokeRepeating(Action action, float delay, float rate) =>
        Scheduler.Add(this, action, delay, rate, unscaled: false);

    public ScheduledCall InvokeUnscaled(Action action, float delay) => Scheduler.Add(this, action, delay, -1, unscaled: true);

    public void CancelInvoke() => Scheduler.CancelAll(this);

    /// <summary>Keeps a subscription alive exactly as long as this component.</summary>
    public void Own(IDisposable subscription)
    {
        if (IsDestroyed)
        {
            subscription.Dispose();
            return;
        }
        (m_Subscriptions ??= new()).Add(subscription);
    }

    internal void Attach(GameObject owner) => m_GameObject = owner;

    internal void Activate()
    {
        if (IsDestroyed || IsEnabledNow) return;
        if (!Awoken)
        {
            Awoken = true;
            Safe(Awake, nameof(Awake));
            // Awake may have destroyed or disabled the component (a duplicate singleton does).
            if (IsDestroyed || !m_Enabled || m_GameObject is null || !m_GameObject.activeInHierarchy) return;
        }
        if (!m_Enabled) return;
        IsEnabledNow = true;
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
        Scheduler.CancelAll(this);
        if (m_Subscriptions is not null)
        {
            foreach (var s in m_Subscriptions)
            {
                try { s.Dispose(); }
                catch (Exception e) { Log.Error($"[{GetType().Name}] unsubscribe failed: {e.Message}"); }
            }
            m_Subscriptions = null;
        }
        m_DestroyCts?.Cancel();
        World.NotifyDestroyed(this);
        m_GameObject?.RemoveComponent(this);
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
