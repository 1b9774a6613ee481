using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Interfaces;
using OrvikApp.Managers;
using OrvikApp.Splash;
using OrvikApp.UI;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Scenes;

/// <summary>
/// What the whole run shares, made once by the program before the first scene: the session, the sound
/// player, the keypad, the machine's devices, the update gate, the games, the settings and the clock.
/// Every scene builder is handed it and gives each component the parts it uses, so a component never
/// looks a service up and a missing one fails when its scene is built.
/// </summary>
public sealed class TerminalContext
{
    private TerminalContext(TerminalSettings settings, GS session, SoundManager sound, InputManager keypad, DeviceServices devices,
        UpdateManager? updates, IUpdateGate? updateGate, GameCatalog catalog, GameModeConfig? modeConfig, TimeProvider clock)
    {
        Settings = settings;
        Session = session;
        Sound = sound;
        Keypad = keypad;
        Devices = devices;
        Updates = updates;
        UpdateGate = updateGate;
        Catalog = catalog;
        ModeConfig = modeConfig;
        Clock = clock;
    }

    public TerminalSettings Settings { get; }
    public GS Session { get; }
    public SoundManager Sound { get; }
    public InputManager Keypad { get; }
    public DeviceServices Devices { get; }

    /// <summary>The self-updater; null when the run has no update settings.</summary>
    public UpdateManager? Updates { get; }

    /// <summary>What the splash asks before the lobby; the self-updater unless another was handed in, null for none.</summary>
    public IUpdateGate? UpdateGate { get; }

    public GameCatalog Catalog { get; }

    /// <summary>The deployment's routing per mode; null for the catalog's own.</summary>
    public GameModeConfig? ModeConfig { get; }

    /// <summary>Wall-clock time for what is stamped with it (update attempts, tickets, the operator's clock).</summary>
    public TimeProvider Clock { get; }

    /// <summary>
    /// Makes the long-lived services, each on its own object that survives scene loads: the session
    /// (which reads "login.json" now), the sound player with its clips, the keypad and, with update
    /// settings, the self-updater. Call once, before the first scene.
    /// </summary>
    public static TerminalContext Create(TerminalSettings settings, DeviceServices? devices = null, GameCatalog? catalog = null,
        GameModeConfig? modeConfig = null, TimeProvider? clock = null, IUpdateGate? updateGate = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var time = clock ?? TimeProvider.System;
        var session = new GameObject("GS").AddComponent<GS>();
        var sound = CreateSound();
        // The first of each wins and a later copy removes itself: one run, one context.
        if (session.IsDestroyed || sound.IsDestroyed)
            throw new InvalidOperationException("this run has its terminal context already");
        session.Configure(settings.NormalizedBackendUrl, InternetAlertManager.Template(), TimeoutPopup.Template(),
            ForceLogoutUIManager.Template(), QuitPopup.Template());
        session._stopAllSounds = sound.StopAllSounds;
        var updates = settings.Update is { } update ? CreateUpdateManager(update, time) : null;
        var keypadObject = new GameObject("InputManager");
        Objects.DontDestroyOnLoad(keypadObject);
        var keypad = keypadObject.AddComponent<InputManager>();
        return new TerminalContext(settings, session, sound, keypad, devices ?? DeviceServices.None, updates, updateGate ?? updates,
            catalog ?? GameCatalog.Default, modeConfig, time);
    }

    private static UpdateManager CreateUpdateManager(UpdateSettings update, TimeProvider clock)
    {
        AppVersion.ProductDomain = update.ProductDomain;
        AppVersion.UpdateHosts = update.UpdateHosts ?? [];
        var go = new GameObject("UpdateManager");
        go.SetActive(false);
        var manager = go.AddComponent<UpdateManager>();
        manager.appUpdatePopupTemplate = AppUpdatePopup.Template;
        manager._installer = update.Installer;
        manager._trustedRoots = update.TrustedRoots;
        manager._stallTimeout = TimeSpan.FromSeconds(update.StallSeconds);
        manager._clock = clock;
        go.SetActive(true);
        return manager;
    }

    private static SoundManager CreateSound()
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var sound = go.AddComponent<SoundManager>();
        sound._click = SceneUi.Clip("ui_click.wav");
        sound._newRound = SceneUi.Clip("new_round.wav");
        sound._second = SceneUi.Clip("countdown_beep.wav");
        sound._spinner = SceneUi.Clip("spin_loop.wav");
        sound._roundOverWithWin = SceneUi.Clip("win_fanfare.wav");
        sound._roundOverWithoutWin = SceneUi.Clip("ball_stop.wav");
        sound._take = SceneUi.Clip("coin_tick.wav");
        sound._betClick = SceneUi.Clip("chip.wav");
        go.SetActive(true);
        return sound;
    }
}
