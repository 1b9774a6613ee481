using System.Diagnostics;
using System.Net.NetworkInformation;
using Engine.Platform;

namespace Nalbo;

/// <summary>Platform services of the desktop build; the window supplies the screen facts.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly IDesktopWindow m_Window;
    private readonly bool m_BackendIsLocal;
    private readonly ScreenSleepGuard m_ScreenGuard;
    private bool m_ScreenNeverSleeps;

    public DesktopPlatform(string dataFolder, string deviceId, IDesktopWindow window, bool backendIsLocal, ScreenSleepGuard screenGuard)
    {
        m_ScreenGuard = screenGuard;
        PersistentDataPath = dataFolder;
        DeviceUniqueIdentifier = deviceId;
        m_Window = window;
        m_BackendIsLocal = backendIsLocal;
        TemporaryCachePath = DesktopPaths.DefaultCacheFolder();
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string DeviceUniqueIdentifier { get; }

    // Asked every frame by the session and table checks; listing the interfaces each time costs
    // system calls and garbage, so the answer is kept for a second.
    private const long ReachabilityCacheMs = 1000;
    private long m_ReachabilityCheckedAt = long.MinValue;
    private bool m_NetworkAvailable;

    public NetworkReachability InternetReachability
    {
        get
        {
            if (m_BackendIsLocal)
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            long now = Environment.TickCount64;
            if (m_ReachabilityCheckedAt == long.MinValue || now - m_ReachabilityCheckedAt >= ReachabilityCacheMs)
            {
                m_NetworkAvailable = NetworkInterface.GetIsNetworkAvailable();
                m_ReachabilityCheckedAt = now;
            }
            return m_NetworkAvailable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    /// <summary>This build's version (the assembly's, three parts).</summary>
    public static string BuildVersion { get; } = typeof(DesktopPlatform).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public string Version => BuildVersion;
    public string Identifier => "com.nalbo.terminal";
    public RuntimePlatform Platform => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : RuntimePlatform.LinuxPlayer;
    public bool IsMobile => false;
    public int ScreenWidth => m_Window.Width;
    public int ScreenHeight => m_Window.Height;
    public float Dpi => 96f * m_Window.DpiScale;
    public SafeArea SafeArea => new(0, 0, m_Window.Width, m_Window.Height);
    public ScreenOrientation Orientation => m_Window.Height > m_Window.Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>A kiosk stays fullscreen: F11 changes nothing.</summary>
    public bool Kiosk { get; init; }

    public bool FullScreen
    {
        get => m_Window.IsFullscreen;
        set
        {
            if (!Kiosk) m_Window.SetFullscreen(value);
        }
    }

    /// <summary>Asks the desktop to keep the screen on (or lets it sleep again); the guard does the asking.</summary>
    public bool ScreenNeverSleeps
    {
        get => m_ScreenNeverSleeps;
        set
        {
            if (value == m_ScreenNeverSleeps) return;
            m_ScreenNeverSleeps = value;
            _ = value ? m_ScreenGuard.Hold() : m_ScreenGuard.Release();
        }
    }
    public bool RunInBackground { get; set; }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : "xdg-open";
            using var _ = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public bool MoveToBackground() => false;

    public void Quit() => m_Window.RequestClose();
}
