using Engine.Hosting;
using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.Ui;
using OrvikApp.Interfaces;
using OrvikApp.Splash;

namespace OrvikApp.Managers;

/// <summary>
/// The update gate and driver: at start, on arrival in the lobby and on return to the window it asks
/// the backend which version must run, and when this one is behind it blocks the terminal with the
/// update dialog until the new version is downloaded, verified and installed.
/// </summary>
public sealed partial class UpdateManager : Behaviour, IUpdateGate
{
    public const string SettingsPath = "api/app-settings";
    public const int CheckTimeoutSeconds = 6;
    public const float ResumeCheckSeconds = 120f;
    public const float LobbyCheckSeconds = 60f;
    public const string LobbyScene = "Dash";
    public const string AttemptKey = "AppUpdate.LastAttempt";
    public const string StartScene = "Splash";
    public const string FileProviderSuffix = ".updatefileprovider";
    public const string DefaultMessage = "A new version of Nalbo is available. Please update to keep playing.";

    // How long a recorded attempt explains why this is still the old version.
    private static readonly TimeSpan _attemptMemory = TimeSpan.FromHours(2);

    /// <summary>The dialog's template (a scene setting).</summary>
    public Func<Element>? appUpdatePopupTemplate;

    /// <summary>Installs and restarts on the desktop; null where this build cannot install itself.</summary>
    public IUpdateInstaller? _installer;

    /// <summary>The platform key of the update record; null takes it from the running platform.</summary>
    public string? _platformKey;

    /// <summary>Where downloads are kept; null uses "update" in the data folder.</summary>
    public string? _downloadFolder;

    public TimeSpan _stallTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The slowest average a download may keep up; below it, it fails instead of holding the terminal.</summary>
    public double _minDownloadBytesPerSecond = 16 * 1024;

    /// <summary>Roots trusted for the update servers besides the system's (the UpdateCaFile setting).</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2Collection? _trustedRoots;

    /// <summary>For tests: the handler downloads go through instead of a connection of their own.</summary>
    public HttpMessageHandler? _downloadHandler;

    /// <summary>The clock of the last-attempt record; tests set a fake one.</summary>
    public TimeProvider _clock = TimeProvider.System;

    private static readonly WorldLocal<UpdateManager?> _instanceSlot = new();

    public static UpdateManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private static readonly WorldLocal<string> _baseUrl = new(() => "");
    private static readonly WorldLocal<string?> _continuedVersion = new();
    private static readonly WorldLocal<bool> _startChecked = new();
    private static readonly WorldLocal<bool> _lastCheckAnswered = new();

    /// <summary>Whether the last <see cref="FetchRequiredAsync"/> had an answer to go by: its null means "no update" only then.</summary>
    public static bool LastCheckAnswered => _lastCheckAnswered.Value;

    private AppUpdatePopup? m_Popup;
    private AppUpdateInfo? m_Info;
    private Action? m_OnContinue;
    private bool m_Working;
    private double m_LastCheck = double.NegativeInfinity;
    private string? m_Download;
    private bool m_WaitingForPermission;

    /// <summary>An update manager exists and its dialog is open.</summary>
    public static bool IsBlocking => instance is { IsDestroyed: false } manager && manager.IsDialogOpen;

    /// <summary>Its dialog is open: the terminal waits for the update.</summary>
    public bool IsDialogOpen => m_Popup is not null;

    public AppUpdatePopup? Popup => m_Popup;

    public bool IsWorking => m_Working;

    /// <summary>Forgets what this run decided (for tests that start the terminal again in one process).</summary>
    public static void ResetRun()
    {
        _baseUrl.Value = "";
        _continuedVersion.Value = null;
        _startChecked.Value = false;
    }

    /// <summary>The record's key for this platform, or null where no update check happens.</summary>
    public string? PlatformKey => _platformKey ?? Platform.Current.Platform switch
    {
        RuntimePlatform.LinuxPlayer => "linux",
        RuntimePlatform.WindowsPlayer => "windows",
        RuntimePlatform.Android => "android",
        _ => null,
    };

    public string DownloadFolder => _downloadFolder ?? Path.Combine(Platform.Current.PersistentDataPath, "update");

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Objects.Destroy(gameObject);
            return;
        }
        instance = this;
        if (gameObject.parent is null) Objects.DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    Task<bool> IUpdateGate.GateAsync(string baseUrl, Action onContinue, CancellationToken cancellation) => CheckAsync(baseUrl, onContinue);

    /// <summary>The start check: true when the dialog now blocks the start (it runs <paramref name="onContinue"/> itself later).</summary>
    public static Task<bool> GateAsync(string? baseUrl, Action onContinue)
    {
        if (instance is { IsDestroyed: false } manager) return manager.CheckAsync(baseUrl, onContinue);
        if (!string.IsNullOrEmpty(baseUrl)) _baseUrl.Value = baseUrl;
        UpdateLog.Write("[AppUpdate] no UpdateManager in the scene: update check skipped");
        return Task.FromResult(false);
    }

    /// <summary>The start check on this manager: true when the dialog now blocks the start (it runs <paramref name="onContinue"/> itself later).</summary>
    public async Task<bool> CheckAsync(string? baseUrl, Action onContinue)
    {
        if (!string.IsNullOrEmpty(baseUrl)) _baseUrl.Value = baseUrl;
        if (IsDestroyed)
        {
            UpdateLog.Write("[AppUpdate] no UpdateManager in the scene: update check skipped");
            return false;
        }
        if (m_Popup is not null) return true;
        m_LastCheck = Time.realtimeSinceStartup;
        var record = await FetchAsync();
        _startChecked.Value = true;
        if (record is not null && !IsDestroyed && record.Version != _continuedVersion.Value)
            return Show(record, onContinue);
        return false;
    }

    /// <summary>The record of a version newer than this one, or null (no platform key, no answer, no update).</summary>
    public static Task<AppUpdateInfo?> FetchRequiredAsync()
    {
        if (instance is { IsDestroyed: false } manager) return manager.FetchAsync();
        _lastCheckAnswered.Value = false;
        return Task.FromResult<AppUpdateInfo?>(null);
    }

    /// <summary><see cref="FetchRequiredAsync"/> on this manager.</summary>
    public async Task<AppUpdateInfo?> FetchAsync()
    {
        string? key = PlatformKey;
        _lastCheckAnswered.Value = false;
        if (key is null || string.IsNullOrEmpty(_baseUrl.Value)) return null;
        string url = _baseUrl.Value.TrimEnd('/') + "/" + SettingsPath;
        var token = DestroyCancellationToken;
        string? body = null;
        for (int attempt = 1; attempt <= 2 && body is null; attempt++)
        {
            using var request = WebRequest.Get(url);
            request.Timeout = TimeSpan.FromSeconds(CheckTimeoutSeconds);
            var reply = await request.SendAsync(token);
            if (reply.IsSuccess) body = reply.Text;
            else UpdateLog.Write(string.Format(CultureInfo.InvariantCulture, "[AppUpdate] check {0} failed: {1} {2}", attempt, reply.StatusCode, reply.Error));
        }
        if (body is null)
        {
            UpdateLog.Write("[AppUpdate] no answer from the server, starting normally");
            return null;
        }
        _lastCheckAnswered.Value = true;
        string installed = Platform.Current.Version;
        var record = AppUpdateConfig.Required(body, key, installed);
        if (record is not null)
        {
            UpdateLog.Write("[AppUpdate] " + key + " " + installed + ": version " + record.Version + " is required (" + record.Url + ")");
            return record;
        }
        // Said on every start: routine, not a fault.
        UpdateLog.Write("[AppUpdate] " + key + " " + installed + ": no update required", LogLevel.Info);
        if (!IsDestroyed) DeleteFolder(DownloadFolder);
        return null;
    }

    /// <summary>Opens (or refills) the dialog for <paramref name="info"/>; false when there is no dialog template.</summary>
    public bool Show(AppUpdateInfo info, Action? onContinue)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (m_Popup is null)
        {
            if (appUpdatePopupTemplate is null)
            {
                Log.Error("[AppUpdate] no dialog template: the update to " + info.Version + " cannot be shown");
                return false;
            }
            m_Popup = AppUpdatePopup.Create(appUpdatePopupTemplate, gameObject);
        }
        m_Info = info;
        m_OnContinue = onContinue;
        m_Download = null;
        m_WaitingForPermission = false;
        string installed = Platform.Current.Version;
        string message = string.IsNullOrWhiteSpace(info.Message) ? DefaultMessage : info.Message.Trim();
        m_Popup.SetInfo("UPDATE REQUIRED", message, "Your version " + installed + "     New version " + info.Version);
        Ready();
        if (LastAttemptFailed(info.Version))
        {
            UpdateLog.Write("[AppUpdate] still " + installed + " after an update to " + info.Version + " was started");
            m_Popup.SetStatus("The last update did not finish (this is still version " + installed + "). " + ActionWord + " UPDATE NOW to try again.", error: true);
        }
        return true;
    }

    public void Ready()
    {
        if (m_Popup is null) return;
        m_Popup.SetProgress(null);
        m_Popup.SetStatus("", error: false);
        m_Popup.SetButton("UPDATE NOW", OnUpdateNow);
    }

    public void Fail(string message)
    {
        m_Working = false;
        if (m_Popup is null) return;
        UpdateLog.Write("[AppUpdate] " + message);
        m_Popup.SetProgress(null);
        m_Popup.SetStatus(message, error: true);
        m_Popup.SetButton("RETRY", OnUpdateNow);
    }

    /// <summary>The player may go on: this required version is skipped for the rest of the run.</summary>
    public void Continue()
    {
        _continuedVersion.Value = m_Info?.Version;
        m_Popup?.Close();
        m_Popup = null;
        var next = m_OnContinue;
        m_OnContinue = null;
        next?.Invoke();
    }

    public void OnUpdateNow()
    {
        if (m_Working || m_Info is null) return;
        switch (m_Info.Platform)
        {
            case "ios":
                OpenStore();
                break;
            case "windows":
                StartRoutine(_ => UpdateWindows());
                break;
            case "linux":
                StartRoutine(_ => UpdateLinux());
                break;
            default:
                UpdateAndroid();
                break;
        }
    }

    /// <summary>True when an update to <paramref name="requiredVersion"/> was started from this version less than two hours ago.</summary>
    public bool LastAttemptFailed(string requiredVersion)
    {
        string[] parts = Prefs.GetString(AttemptKey, "").Split('|');
        if (parts.Length != 3 || parts[0] != requiredVersion || parts[1] != Platform.Current.Version) return false;
        if (!long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        var age = _clock.GetUtcNow().UtcDateTime - new DateTime(ticks, DateTimeKind.Utc);
        return age < _attemptMemory;
    }

    /// <summary>Written before anything is started, so a start that never comes back is explained next time.</summary>
    private void RecordAttempt()
    {
        if (m_Info is null) return;
        Prefs.SetString(AttemptKey, string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}",
            m_Info.Version, Platform.Current.Version, _clock.GetUtcNow().UtcDateTime.Ticks));
        Prefs.Save();
    }

    /// <summary>"Click" on a desktop, "Tap" on a phone.</summary>
    private string ActionWord => m_Info?.Platform is "windows" or "linux" ? "Click" : "Tap";

    private void OnSceneLoaded(string scene)
    {
        if (scene != LobbyScene) return;
        // Reaching the lobby means this build works: keep it.
        _installer?.ConfirmStarted();
        if (_startChecked.Value && m_Popup is null && Time.realtimeSinceStartup - m_LastCheck >= LobbyCheckSeconds)
            StartRoutine(_ => CheckWhileRunning());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) OnResume();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) OnResume();
    }

    private void OnResume()
    {
        if (m_Popup is not null)
        {
            if (m_WaitingForPermission && m_Download is not null && AndroidSystem?.CanInstallPackages() == true) InstallApk();
            return;
        }
        if (_startChecked.Value && Time.realtimeSinceStartup - m_LastCheck >= ResumeCheckSeconds)
            StartRoutine(_ => CheckWhileRunning());
    }

    private async Task CheckWhileRunning()
    {
        m_LastCheck = Time.realtimeSinceStartup;
        var record = await FetchAsync();
        if (record is null || IsDestroyed || m_Popup is not null || record.Version == _continuedVersion.Value) return;
        UpdateLog.Write("[AppUpdate] update required while running: back to the start screen");
        SceneManager.LoadScene(StartScene);
    }

    /// <summary>Deletes a file when it exists; errors are ignored.</summary>
    public static void TryDelete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next check to clear with its folder.
        }
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next check tries again.
        }
    }
}
