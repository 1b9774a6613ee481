namespace OrvikApp.Managers;

public enum UpdateInstallStatus
{
    /// <summary>Unpacked and switched to; the terminal restarts into it.</summary>
    Installed,

    /// <summary>The package holds a version that is not newer than the running one.</summary>
    NotNewer,

    /// <summary>The package was refused (damaged, not an update, unsafe paths); the file is deleted.</summary>
    Refused,

    /// <summary>The install could not be done here (no install folder, no room); the package may be fine.</summary>
    Failed,
}
