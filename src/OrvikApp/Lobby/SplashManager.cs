using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.UI;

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

    private SplashState m_State = SplashState.CheckingNetwork;

    public SplashState State => m_State;

    protected override void Start()
    {
        var gs = GS.instance;
        if (gs is null || gs.IsInternetAvailable())
        {
            StartLoading();
            return;
        }
        m_State = SplashState.WaitingForNetwork;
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
        if (m_State is SplashState.FillingBar or SplashState.WaitingForGate or SplashState.Done || IsDestroyed) return;
        m_State = SplashState.FillingBar;
        StartRoutine(LoadingRoutine);
    }

    private async Task LoadingRoutine(CancellationToken cancellation)
    {
        float timer = 0f;
        while (timer < WaitTime)
        {
            timer += Time.deltaTime;
            if (_loadingBar is not null) _loadingBar.FillAmount = timer / WaitTime;
            await Wait.NextFrame(cancellation);
        }
        m_State = SplashState.WaitingForGate;
        bool blocked = await UpdateGate.GateAsync(GS.instance?.URL ?? string.Empty, LoadDash, cancellation);
        if (blocked || IsDestroyed) return;
        m_State = SplashState.Done;
        LoadDash();
    }

    public static void LoadDash() => SceneManager.LoadSceneAsync(SceneNames.Dash);
}
