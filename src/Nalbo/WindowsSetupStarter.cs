using System.Diagnostics;
using OrvikApp.Managers;

namespace Nalbo;

/// <summary>
/// The Windows desktop's part of an update: the checked setup program is started with its arguments one
/// by one (never through a shell) and the terminal closes; the setup replaces the program itself and
/// starts the new build. A note in the data folder says a setup was started, so the build that comes up
/// next can tell the update log it reached its login page.
/// </summary>
internal sealed class WindowsSetupStarter(string dataFolder, string runningVersion) : IUpdateInstaller
{
    private string Note => Path.Combine(dataFolder, "update-setup-started.txt");

    public UpdateInstallResult Install(string packagePath, string expectedSha256, string installedVersion) =>
        new(UpdateInstallStatus.Failed, "the Windows build updates through its setup program");

    public bool Restart() => false;

    public void ConfirmStarted()
    {
        try
        {
            if (!File.Exists(Note)) return;
            string from = File.ReadAllText(Note).Trim();
            File.Delete(Note);
            UpdateLog.Write(from == runningVersion
                ? "[AppUpdate] still " + runningVersion + " after its setup program ran"
                : "[AppUpdate] version " + runningVersion + " reached its login page (the setup replaced " + from + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UpdateLog.Write("[AppUpdate] cannot read " + Note + ": " + e.Message);
        }
    }

    public bool StartSetup(string path, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(path) { UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(path)! };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        try
        {
            Engine.Storage.AtomicFile.WriteAllText(Note, runningVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UpdateLog.Write("[AppUpdate] cannot write " + Note + ": " + e.Message);
        }
        return LinuxUpdateInstaller.TryStart(start);
    }
}
