/*
 * Carries an update from the record to the point where this build closes, with one entry method
 * each for Linux, Windows and iOS. The two desktop paths download first, keep the verified path in
 * m_Download so that a repeat run can skip the transfer, then hand over to the installer and quit
 * only after it reports a successful start. Forget drops a file that turned out useless, which
 * makes the next run download again. The iOS path only opens the store link.
 */
using Engine.Platform;

namespace OrvikApp.Managers;

public sealed partial class UpdateManager
{
    public const string LinuxPackageName = "Nalbo-update.tar.gz";
    public const string WindowsSetupName = "OrvikSetup.exe";

    /// <summary>The desktop on Linux: download the package, install it beside this build, restart into it.</summary>
    public async Task UpdateLinux()
    {
        var info = m_Info;
        if (info is null) return;
        var installer = _installer;
        if (installer is null)
        {
            Fail("This copy of Nalbo cannot install updates itself (see the README: installed layout). Please install version " + info.Version + " by hand.");
            return;
        }
        if (m_Download is null || !File.Exists(m_Download))
        {
            var downloaded = await Download(info.Url, LinuxPackageName);
            // Download has already shown and logged the failure behind a null, so nothing is added
            // here.
            if (downloaded is null || IsDestroyed) return;
            m_Download = downloaded;
        }
        // The signature lies beside the package under the same name plus a suffix. Testing for it
        // separately lets a kept package without one fetch just the signature.
        if (!File.Exists(m_Download + SignatureSuffix))
        {
            await DownloadSignature(info.Url, m_Download);
            if (IsDestroyed) return;
        }

        // Set again because Download cleared it on success.
        m_Working = true;
        m_Popup?.SetButton("PLEASE WAIT", null);
        m_Popup?.SetStatus("Installing the update...");
        // Version and path are read before the worker starts, so the lambda uses only locals.
        string installed = Platform.Current.Version;
        string package = m_Download;
        UpdateInstallResult result;
        try
        {
            // The token can only stop the task from starting; Install takes none, so once begun it
            // runs to its end.
            result = await Task.Run(() => installer.Install(package, info.Sha256, installed), DestroyCancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // An exception is treated like a reported failure, so both go through the same branch
            // below.
            result = new UpdateInstallResult(UpdateInstallStatus.Failed, e.Message);
        }
        if (IsDestroyed) return;
        UpdateLog.Write("[AppUpdate] install: " + result.Detail);
        // NotNewer and Refused discard the package, so another run downloads afresh. Failed keeps
        // it, since the cause may lie in this machine, and a retry can go straight to installing.
        // Installed matches no case and continues below.
        switch (result.Status)
        {
            case UpdateInstallStatus.NotNewer:
                Forget(package);
                NotReadyYet(result.Version ?? "?");
                return;
            case UpdateInstallStatus.Refused:
                Forget(package);
                Fail("The downloaded file is not a valid update. " + ActionWord + " RETRY.");
                return;
            case UpdateInstallStatus.Failed:
                Fail("The update could not be installed (" + result.Detail + "). " + ActionWord + " RETRY.");
                return;
        }

        // Comes before the restart, so it also happens when the new build does not start.
        RecordAttempt();
        m_Popup?.SetProgress(1f);
        m_Popup?.SetStatus("Starting version " + (result.Version ?? info.Version) + "...");
        // This build closes only after the new one has started; otherwise it stays open to show
        // the error.
        if (!installer.Restart())
        {
            Fail("Version " + (result.Version ?? info.Version) + " is installed but did not start. " + ActionWord + " RETRY.");
            return;
        }
        UpdateLog.Write("[AppUpdate] started version " + (result.Version ?? info.Version) + ": this one closes");
        Platform.Current.Quit();
    }

    /// <summary>The Windows desktop: download and check the setup program, start it, and close.</summary>
    public async Task UpdateWindows()
    {
        var info = m_Info;
        if (info is null) return;
        if (m_Download is null || !File.Exists(m_Download))
        {
            var downloaded = await Download(info.Url, WindowsSetupName);
            if (downloaded is null || IsDestroyed) return;
            m_Download = downloaded;
        }
        if (_installer is null)
        {
            // Without an installer nothing is started; the file stays remembered and the button is
            // made usable again.
            m_Popup?.SetStatus("Editor: the setup is downloaded. A Windows build starts it now and closes.");
            m_Popup?.SetButton("UPDATE NOW", OnUpdateNow);
            return;
        }

        m_Working = true;
        m_Popup?.SetButton("PLEASE WAIT", null);
        m_Popup?.SetStatus("Checking the download...");
        string path = m_Download;
        // A file remembered from an earlier run may have changed on disk since Download checked
        // it, so it is hashed again right before use.
        string hash = await Sha256Hex(path);
        if (IsDestroyed) return;
        if (!HashMatches(hash, info.Sha256))
        {
            Forget(path);
            Fail("The download is damaged. " + ActionWord + " RETRY.");
            return;
        }
        RecordAttempt();
        // Blank arguments fall back to the default. Quotes group and are dropped: /S "/D=C:\My
        // Games" becomes the two arguments /S and /D=C:\My Games.
        var arguments = SetupArguments.Split(string.IsNullOrWhiteSpace(info.Args) ? AppUpdateConfig.DefaultWindowsInstallerArgs : info.Args);
        if (!_installer.StartSetup(path, arguments))
        {
            Fail("The setup program could not be started. " + ActionWord + " RETRY.");
            return;
        }
        UpdateLog.Write("[AppUpdate] setup started: this one closes");
        Platform.Current.Quit();
    }

    /// <summary>iOS: the update comes from the store page named in the record.</summary>
    public void OpenStore()
    {
        var info = m_Info;
        if (info is null) return;
        if (string.IsNullOrWhiteSpace(info.Url))
        {
            Fail("The App Store link is missing. Please try again later.");
            return;
        }
        // Nothing is downloaded or tracked on this path; the status text tells the player to
        // finish in the store.
        Platform.Current.OpenUrl(info.Url);
        m_Popup?.SetStatus("Install the update from the App Store, then open the game again.");
    }

    /// <summary>The downloaded package holds this version or an older one: the player may go on for now.</summary>
    public void NotReadyYet(string downloadedVersion)
    {
        m_Working = false;
        UpdateLog.Write("[AppUpdate] server asks for " + m_Info?.Version + " but the download is " + downloadedVersion + ": player continues");
        // Without a dialog only the flag and the log line change.
        if (m_Popup is null) return;
        m_Popup.SetProgress(null);
        m_Popup.SetStatus("The new version is not ready for download yet. You can keep playing for now.");
        m_Popup.SetButton("CONTINUE", Continue);
    }

    private void Forget(string path)
    {
        TryDelete(path);
        TryDelete(path + SignatureSuffix);
        // Cleared only while it still names this file, so another remembered download is kept.
        if (m_Download == path) m_Download = null;
    }
}
