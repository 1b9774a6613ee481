namespace Engine.Platform;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    string PersistentDataPath { get; }
    string TemporaryCachePath { get; }
    string DeviceUniqueIdentifier { get; }
    NetworkReachability InternetReachability { get; }
    string Version { get; }
    string Identifier { get; }
    RuntimePlatform Platform { get; }
    bool IsMobile { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    SafeArea SafeArea { get; }
    ScreenOrientation Orientation { get; }
    bool FullScreen { get; set; }
    bool ScreenNeverSleeps { get; set; }
    bool RunInBackground { get; set; }

    /// <summary>Opens a URL in the system's handler; false when this platform cannot.</summary>
    bool OpenUrl(string url);

    /// <summary>Sends the app to the background (a phone's back button); false where there is no such thing.</summary>
    bool MoveToBackground();

    void Quit();
}
