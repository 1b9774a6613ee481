using System.Diagnostics;
using OrvikApp.Managers;

namespace Nalbo;

/// <summary>
/// The Windows desktop's part of an update: the checked setup program is started with its arguments one
/// by one (never through a shell) and the terminal closes; the setup replaces the program itself.
/// </summary>
internal sealed class WindowsSetupStarter : IUpdateInstaller
{
    public UpdateInstallResult Install(string packagePath, string expectedSha256, string installedVersion) =>
        new(UpdateInstallStatus.Failed, "the Windows build updates through its setup program");

    public bool Restart() => false;

    public void ConfirmStarted()
    {
    }

    public bool StartSetup(string path, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(path) { UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(path)! };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        return LinuxUpdateInstaller.TryStart(start);
    }
}
