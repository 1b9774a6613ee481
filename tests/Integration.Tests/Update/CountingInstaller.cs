using OrvikApp.Managers;

namespace Integration.Tests.Update;

/// <summary>The real installer, except that a restart is only counted: the test process stays.</summary>
internal sealed class CountingInstaller(IUpdateInstaller real) : IUpdateInstaller
{
    public int Restarts { get; private set; }

    public UpdateInstallResult Install(string packagePath, string expectedSha256, string installedVersion) =>
        real.Install(packagePath, expectedSha256, installedVersion);

    public bool Restart()
    {
        Restarts++;
        return true;
    }

    public void ConfirmStarted() => real.ConfirmStarted();

    public bool StartSetup(string path, IReadOnlyList<string> arguments) => false;
}
