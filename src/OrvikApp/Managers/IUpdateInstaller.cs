namespace OrvikApp.Managers;

/// <summary>
/// What the desktop program does with a verified update: unpack and switch to it, start it, and
/// start a downloaded setup program. The terminal's own code never starts processes.
/// </summary>
public interface IUpdateInstaller
{
    /// <summary>
    /// Installs the package beside the running build and makes it the one that starts. Runs on a worker
    /// thread; the package is hashed again against <paramref name="expectedSha256"/> before anything
    /// is unpacked, and nothing installed changes unless the whole install succeeds.
    /// </summary>
    UpdateInstallResult Install(string packagePath, string expectedSha256, string installedVersion);

    /// <summary>Starts the build that was just installed; false when it could not be started.</summary>
    bool Restart();

    /// <summary>This build reached its login page: it is kept when the terminal starts next time.</summary>
    void ConfirmStarted();

    /// <summary>Starts a downloaded setup program with these arguments (no shell); false when it could not be started.</summary>
    bool StartSetup(string path, IReadOnlyList<string> arguments);
}
