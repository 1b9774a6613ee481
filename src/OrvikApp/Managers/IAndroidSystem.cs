namespace OrvikApp.Managers;

/// <summary>The Android system calls of the update, reached through the app's current activity.</summary>
public interface IAndroidSystem
{
    bool InstalledFromPlayStore();

    void OpenPlayStore();

    bool CanInstallPackages();

    void OpenInstallPermissionSettings();

    bool ReadArchive(string path, out string packageName, out string versionName);

    bool OpenInstaller(string path, string authority);
}
