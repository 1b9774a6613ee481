/*
 * Carries an Android update from the button press to the system's package installer. UpdateAndroid
 * either opens the store or runs Download, then CheckApk, then InstallApk, each step reporting its
 * own failure in the dialog. m_Download is set only after a package has passed both checks, so a
 * later press can go straight to InstallApk. InstallApk may run several times for one package,
 * since the permission and the installation are both in the player's hands.
 */
using Engine.Platform;
using OrvikApp.Interfaces;

namespace OrvikApp.Managers;

public sealed partial class UpdateManager
{
    public const string AndroidPackageName = "Orvik_update.apk";

    /// <summary>The Android system calls; null on every other platform.</summary>
    public IAndroidSystem? AndroidSystem { get; set; }

    /// <summary>Android: the store copy goes to the store; else download, check and hand to the package installer.</summary>
    public void UpdateAndroid()
    {
        var android = AndroidSystem;
        if (android is null)
        {
            Fail("This build cannot install Android packages.");
            return;
        }
        if (android.InstalledFromPlayStore())
        {
            android.OpenPlayStore();
            m_Popup?.SetStatus("Update the game in Google Play, then open it again.");
            return;
        }
        // A package kept from an earlier press has already passed CheckApk and is not downloaded
        // again; if its file has vanished, the download starts over.
        if (m_Download is not null && File.Exists(m_Download))
        {
            InstallApk();
            return;
        }
        StartRoutine(async _ =>
        {
            var path = await Download(m_Info?.Url, AndroidPackageName);
            // Download and CheckApk have already shown their failure, so this only stops. The
            // manager may also have been destroyed during the await.
            if (path is null || IsDestroyed || !CheckApk(path)) return;
            m_Download = path;
            InstallApk();
        });
    }

    /// <summary>The package is this app, newer than the running version; anything else is deleted and reported.</summary>
    public bool CheckApk(string path)
    {
        var android = AndroidSystem;
        if (android is null || !android.ReadArchive(path, out string packageName, out string versionName))
        {
            TryDelete(path);
            Fail("The downloaded file is not a valid update. Tap RETRY.");
            return false;
        }
        // The identity is compared before the version, because a version number means nothing for
        // a different app.
        if (packageName != Platform.Current.Identifier)
        {
            TryDelete(path);
            Fail("The downloaded file is not a Nalbo update. Please try again later.");
            return false;
        }
        // An equal version counts as not newer; the player is then allowed to continue instead of
        // being asked to retry.
        if (!AppVersion.IsNewer(versionName, Platform.Current.Version))
        {
            TryDelete(path);
            NotReadyYet(versionName);
            return false;
        }
        UpdateLog.Write("[AppUpdate] downloaded " + packageName + " " + versionName + ", installing over " + Platform.Current.Version);
        return true;
    }

    public void InstallApk()
    {
        var android = AndroidSystem;
        if (android is null || m_Download is null) return;
        if (android.CanInstallPackages())
        {
            m_WaitingForPermission = false;
            // Recorded first: once the installer runs this process may never get to it.
            RecordAttempt();
            if (!android.OpenInstaller(m_Download, Platform.Current.Identifier + FileProviderSuffix))
            {
                Fail("Android's installer could not be opened. Tap RETRY.");
                return;
            }
            m_Working = false;
            UpdateLog.Write("[AppUpdate] Android's installer opened");
            m_Popup?.SetProgress(1f);
            m_Popup?.SetStatus("Tap INSTALL in Android's window. The game opens again with the new version.");
            // The button stays on this method, so a player who dismissed Android's window can open
            // it again.
            m_Popup?.SetButton("INSTALL", InstallApk);
            return;
        }
        // The flag limits this log line to the first pass of a wait; it is cleared once installing
        // is permitted.
        if (!m_WaitingForPermission) UpdateLog.Write("[AppUpdate] waiting for the player to allow installs from Nalbo");
        m_WaitingForPermission = true;
        m_Working = false;
        m_Popup?.SetProgress(null);
        m_Popup?.SetStatus("Allow Nalbo to install its update: tap ALLOW, switch on \"Allow from this source\", then come back.");
        m_Popup?.SetButton("ALLOW", android.OpenInstallPermissionSettings);
    }
}
