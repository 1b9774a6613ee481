/*
 * Answers the engine's questions about the machine it runs on, by combining paths and identifiers
 * fixed at construction with live readings from the window and the operating system. Size, scale
 * and fullscreen state are read from the window at each call, so they follow a resize. Network
 * state is held briefly between checks, and the sleep setting is remembered so that the guard is
 * called only on a change.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using Engine.Platform;

namespace Nalbo;

/// <summary>Platform services of the desktop build; the window supplies the screen facts.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly IDesktopWindow _window;
    private readonly bool _backendIsLocal;
    private readonly ScreenSleepGuard _screenGuard;
    private bool _screenNeverSleeps;

    public DesktopPlatform(string dataFolder, string deviceId, IDesktopWindow window, bool backendIsLocal, ScreenSleepGuard screenGuard)
    {
        _screenGuard = screenGuard;
        PersistentDataPath = dataFolder;
        DeviceUniqueIdentifier = deviceId;
        _window = window;
        _backendIsLocal = backendIsLocal;
        // Not derived from the data folder: choosing another data folder leaves the cache where it
        // was.
        TemporaryCachePath = DesktopPaths.DefaultCacheFolder();
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string DeviceUniqueIdentifier { get; }

    // Asked every frame by the session and table checks; listing the interfaces each time costs
    // system calls and garbage, so the answer is kept for a second.
    private const long ReachabilityCacheMs = 1000;
    /// <summary>
    /// The minimum value means "not asked yet". It needs its own test below, because subtracting it
    /// from the tick count overflows to a negative age, which would look fresh.
    /// </summary>
    private long _reachabilityCheckedAt = long.MinValue;
    private bool _networkAvailable;

    public NetworkReachability InternetReachability
    {
        get
        {
            if (_backendIsLocal)
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            long now = Environment.TickCount64;
            // Checked at tick 5000, the answer is reused up to 5999 and asked for again at 6000.
            if (_reachabilityCheckedAt == long.MinValue || now - _reachabilityCheckedAt >= ReachabilityCacheMs)
            {
                _networkAvailable = NetworkInterface.GetIsNetworkAvailable();
                _reachabilityCheckedAt = now;
            }
            return _networkAvailable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    /// <summary>This build's version (the assembly's, three parts).</summary>
    public static string BuildVersion { get; } = typeof(DesktopPlatform).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public string Version => BuildVersion;
    public string Identifier => "com.nalbo.terminal";
    public RuntimePlatform Platform => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : RuntimePlatform.LinuxPlayer;
    public bool IsMobile => false;
    public int ScreenWidth => _window.Width;
    public int ScreenHeight => _window.Height;
    /// <summary>
    /// 96 is the density at scale 1, so a scale of 1.5 gives 144.
    /// </summary>
    public float Dpi => 96f * _window.DpiScale;
    public SafeArea SafeArea => new(0, 0, _window.Width, _window.Height);
    /// <summary>
    /// A square window counts as landscape.
    /// </summary>
    public ScreenOrientation Orientation => _window.Height > _window.Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>A kiosk stays fullscreen: F11 changes nothing.</summary>
    public bool Kiosk { get; init; }

    public bool FullScreen
    {
        get => _window.IsFullscreen;
        set
        {
            if (!Kiosk) _window.SetFullscreen(value);
        }
    }

    /// <summary>Asks the desktop to keep the screen on (or lets it sleep again); the guard does the asking.</summary>
    public bool ScreenNeverSleeps
    {
        get => _screenNeverSleeps;
        set
        {
            if (value == _screenNeverSleeps) return;
            _screenNeverSleeps = value;
            // The outcome is discarded, so the property tells what was last requested, not whether
            // the guard achieved it.
            _ = value ? _screenGuard.Hold() : _screenGuard.Release();
        }
    }
    public bool RunInBackground { get; set; }

    public bool OpenUrl(string url)
    {
        // Relative addresses and other schemes, such as file:, are turned away before a process
        // starts.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : "xdg-open";
            using var _ = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false });
            // True means the opener started, not that a page appeared.
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public bool MoveToBackground() => false;

    public void Quit() => _window.RequestClose();
}
