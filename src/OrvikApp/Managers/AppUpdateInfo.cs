namespace OrvikApp.Managers;

/// <summary>One platform's update record from the backend's app settings.</summary>
public sealed record AppUpdateInfo
{
    /// <summary>"android", "windows", "ios" or "linux".</summary>
    public string Platform { get; init; } = "";

    public string Version { get; init; } = "";

    /// <summary>Where to get it (for "ios" the store page).</summary>
    public string? Url { get; init; }

    /// <summary>Text for the player; may be empty.</summary>
    public string Message { get; init; } = "";

    /// <summary>Expected SHA-256 of the download in hex; may be empty (then nothing is installed).</summary>
    public string Sha256 { get; init; } = "";

    /// <summary>Arguments for the Windows setup program; may be empty.</summary>
    public string Args { get; init; } = "";
}
