using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.UI;
using OrvikApp.Managers;

namespace OrvikApp.Splash;

/// <summary>
/// The splash: waits for the network, fills the loading bar for one second, asks the update gate,
/// then loads the lobby. Destroyed in any state, it loads nothing.
/// </summary>
public sealed class SplashManager : Behaviour
{
    public const float WaitTime = 1f;

    /// <summary>The horizontal bar (fill 0..1); may be absent.</summary>
    public Image? _loadingBar;

    private SplashState _state = SplashState.CheckingNetwork;
    private bool _fromProcessStart;
    private GS? _session;
    private IUpdateGate? _updateGate;

    public SplashState State => _state;

    /// <summary>The run's session and the gate asked before the lobby (none: the start is never blocked).</summary>
    public void Wire(GS session, IUpdateGate? updateGate)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        _updateGate = updateGate;
    }

    protected override void Awake()
    {
        if (_session is null) throw new InvalidOperationException("the splash was built without its session");
    }

    protected override void Start()
    {
        var gs = _session!;
        bool firstOfRun = !gs.SplashSecondUsed;
        gs.SplashSecondUsed = true;
        if (gs.IsInternetAvailable())
        {
            if (firstOfRun) _fromProcessStart = true;
            StartLoading();
            return;
        }
        _state = SplashState.WaitingForNetwork;
        var popup = gs.InternetAlertPopup?.Instantiate<InternetAlertManager>(gameObject);
        if (popup is null)
        {
            Log.Error("[Splash] no internet popup; waiting for the network without one");
            StartRoutine(async ct =>
            {
                await Wait.Until(() => gs.IsInternetAvailable(), ct);
                StartLoading();
            });
            return;
        }
        popup.OnReconnectSuccess = StartLoading;
    }

    private void StartLoading()
    {
        // A second reconnect must not run a second bar and load the lobby twice.
        if (_state is SplashState.FillingBar or SplashState.WaitingForGate or SplashState.Done || IsDestroyed) return;
        _state = SplashState.FillingBar;
        StartRoutine(LoadingRoutine);
    }

    private async Task LoadingRoutine(CancellationToken cancellation)
    {
        // The program's first second counts from its start (the clock's zero), so opening the window
        // and loading fonts is not added on top; a later splash (after a network wait) fills a full second.
        double start = _fromProcessStart ? 0 : Time.realtimeSinceStartup;
        float timer;
        while ((timer = (float)(Time.realtimeSinceStartup - start)) < WaitTime)
        {
            if (_loadingBar is not null) _loadingBar.FillAmount = timer / WaitTime;
            await Wait.NextFrame(cancellation);
        }
        if (_loadingBar is not null) _loadingBar.FillAmount = 1f;
        _state = SplashState.WaitingForGate;
        bool blocked = await UpdateGate.GateAsync(_updateGate, _session!.URL, LoadDash, cancellation);
        if (blocked || IsDestroyed) return;
        _state = SplashState.Done;
        LoadDash();
    }

    public static void LoadDash() => SceneManager.LoadSceneAsync(SceneNames.Dash);
}
