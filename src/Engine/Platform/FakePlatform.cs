/*
 * Answers platform queries from plain settable values kept in memory. OpenUrl, MoveToBackground
 * and Quit only record that they were called, so the recorded state can be read back afterwards.
 * IsMobile, SafeArea and Orientation are computed on each read and follow changes to the values
 * beneath them.
 */
namespace Engine.Platform;

/// <summary>Settable platform services for the headless host.</summary>
public sealed class FakePlatform : IPlatform
{
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "nalbo-fake-data");
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "nalbo-fake-cache");
    public string DeviceUniqueIdentifier { get; set; } = "fake-device-0001";
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.nalbo.terminal";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;
    /// <summary>
    /// Only Android counts as mobile here, and MoveToBackground returns this same answer.
    /// </summary>
    public bool IsMobile => Platform == RuntimePlatform.Android;
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public float Dpi { get; set; } = 96;
    public SafeArea? SafeAreaOverride { get; set; }
    /// <summary>
    /// Without an override the whole screen is safe: the default size gives (0, 0, 1920, 1080).
    /// </summary>
    public SafeArea SafeArea => SafeAreaOverride ?? new SafeArea(0, 0, ScreenWidth, ScreenHeight);
    /// <summary>
    /// A square screen, such as 1000 by 1000, counts as Landscape.
    /// </summary>
    public ScreenOrientation Orientation => ScreenHeight > ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
    public bool FullScreen { get; set; }
    public bool ScreenNeverSleeps { get; set; }
    public bool RunInBackground { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public int BackgroundMoves { get; private set; }
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public bool MoveToBackground()
    {
        // The attempt is counted even when the method returns false.
        BackgroundMoves++;
        return IsMobile;
    }

    public void Quit() => QuitRequested = true;
}
