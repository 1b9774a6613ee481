using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using OrvikApp.Interfaces;
using OrvikApp.Managers;

namespace Nalbo;

/// <summary>
/// Installs an update package (a .tar.gz of the published program) beside the running build, points
/// "current" at it and starts it; see <see cref="InstallLayout"/> for the folders.
/// </summary>
internal sealed class LinuxUpdateInstaller : IUpdateInstaller
{
    public const string ProgramDll = "Nalbo.dll";
    public const string ProgramExe = "Nalbo";

    private readonly InstallLayout _layout;
    private readonly string _runningVersion;
    private readonly IReadOnlyList<string> _arguments;
    private readonly bool _supervised;
    private readonly IReadOnlyList<ECDsa> _signingKeys;
    private readonly TimeProvider _clock;
    /// <summary>
    /// Set as the last step of a successful Install and read by Restart; null means there is
    /// nothing new to start.
    /// </summary>
    private string? _installedVersion;

    /// <param name="signingKeys">Release keys a package's signature must come from (default: the built-in ones).</param>
    public LinuxUpdateInstaller(InstallLayout layout, string runningVersion, IReadOnlyList<string> arguments, bool supervised = false,
        IReadOnlyList<ECDsa>? signingKeys = null, TimeProvider? clock = null)
    {
        _layout = layout;
        _runningVersion = runningVersion;
        _arguments = arguments;
        _supervised = supervised;
        _signingKeys = signingKeys ?? UpdateSigningKeys.Load(null);
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The new build is installed and the supervisor is to start it when this one exits.</summary>
    public bool HandedOver { get; private set; }

    public UpdateInstallResult Install(string packagePath, string expectedSha256, string installedVersion)
    {
        string staging = Path.Combine(_layout.Versions, ".incoming-" + Guid.NewGuid().ToString("N")[..12]);
        string signedVersion;
        try
        {
            Directory.CreateDirectory(_layout.Versions);
            using (var package = new FileStream(packagePath, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                // Hashed again from the same open file that is unpacked, so what is checked is what is installed.
                string actual = Convert.ToHexString(SHA256.HashData(package));
                if (!UpdateManager.HashMatches(actual, expectedSha256))
                    return new UpdateInstallResult(UpdateInstallStatus.Refused, "the package's sha256 " + actual + " is not the one the server named");
                // Nothing is unpacked before a release key vouched for exactly these bytes.
                var manifest = PackageSignature.Read(packagePath + PackageSignature.Suffix, _signingKeys);
                PackageSignature.Check(manifest, "linux", package.Length, actual, installedVersion, _clock.GetUtcNow());
                signedVersion = manifest.Version;
                package.Position = 0;
                SafeTarExtractor.Extract(package, staging);
            }

            string dll = Path.Combine(staging, ProgramDll);
            if (!File.Exists(dll)) throw new PackageRefusedException("the package has no " + ProgramDll + " at its top");
            string version = ReadVersion(dll) ?? throw new PackageRefusedException(ProgramDll + " in the package has no version");
            if (AppVersion.Compare(version, signedVersion) != 0)
                throw new PackageRefusedException("the package holds version " + version + ", its signature names " + signedVersion);
            if (!AppVersion.IsNewer(version, installedVersion))
                return new UpdateInstallResult(UpdateInstallStatus.NotNewer, "the package holds version " + version + ", not newer than " + installedVersion, version);

            string target = _layout.VersionFolder(version);
            if (Directory.Exists(target) || File.Exists(target))
            {
                // Left by an earlier attempt at this version (one that failed, or never started); never the running build, which is older.
                string old = Path.Combine(_layout.Versions, ".old-" + Guid.NewGuid().ToString("N")[..12]);
                Directory.Move(target, old);
                Directory.Delete(old, recursive: true);
            }
            // Whole on disk before any name points at it: a power cut leaves the old build or all of the new one.
            DiskSync.Tree(staging);
            Directory.Move(staging, target);
            DiskSync.Folder(_layout.Versions);
            new PendingUpdate(installedVersion, version).Write(_layout.Pending);
            _layout.SwitchCurrent(version);
            _installedVersion = version;
            return new UpdateInstallResult(UpdateInstallStatus.Installed,
                "version " + version + " unpacked into " + target + "; " + _layout.Current + " now points there (" + installedVersion + " is kept)", version);
        }
        catch (PackageRefusedException e)
        {
            return new UpdateInstallResult(UpdateInstallStatus.Refused, "package refused: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new UpdateInstallResult(UpdateInstallStatus.Failed, e.Message);
        }
        finally
        {
            DeleteQuietly(staging);
        }
    }

    public bool Restart()
    {
        string? version = _installedVersion;
        if (version is null) return false;
        if (_supervised) return HandedOver = true;
        return TryStart(StartInfo(_layout.VersionFolder(version), _arguments));
    }

    public void ConfirmStarted()
    {
        var pending = PendingUpdate.Read(_layout.Pending);
        if (pending is not null && pending.To != _runningVersion) return;
        // This build works: the one before it stays for a roll-back, older ones go.
        foreach (string gone in InstallTidy.PruneOldVersions(_layout, _runningVersion, pending?.From))
            UpdateLog.Write("[AppUpdate] removed the old build " + gone);
        if (pending is null) return;
        try
        {
            File.Delete(_layout.Pending);
            UpdateLog.Write("[AppUpdate] version " + _runningVersion + " reached its login page: it stays (" + pending.From + " is kept beside it)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UpdateLog.Write("[AppUpdate] cannot clear " + _layout.Pending + ": " + e.Message);
        }
    }

    /// <summary>
    /// Runs nothing and reports false: here a new build is put in place by Install, not by a setup
    /// program.
    /// </summary>
    public bool StartSetup(string path, IReadOnlyList<string> arguments) => false;

    /// <summary>How to start the build in <paramref name="folder"/>: its own launcher, else the .NET host with its dll. Never a shell.</summary>
    public static ProcessStartInfo StartInfo(string folder, IReadOnlyList<string> arguments)
    {
        string exe = Path.Combine(folder, ProgramExe);
        ProcessStartInfo start;
        // The platform test must come before GetUnixFileMode, which is not supported on Windows. A
        // launcher without its owner execute bit counts as absent, and the dll is started instead.
        if (File.Exists(exe) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) != 0)
        {
            start = new ProcessStartInfo(exe);
        }
        else
        {
            start = new ProcessStartInfo(DotnetHost());
            start.ArgumentList.Add(Path.Combine(folder, ProgramDll));
        }
        // ArgumentList passes each entry as one argument, so spaces and quotes need no escaping.
        foreach (string a in arguments) start.ArgumentList.Add(a);
        start.UseShellExecute = false;
        start.WorkingDirectory = folder;
        return start;
    }

    public static bool TryStart(ProcessStartInfo start)
    {
        try
        {
            // Disposing releases only this process's handle; the started program keeps running.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            UpdateLog.Write("[AppUpdate] cannot start " + start.FileName + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Reuses the host that runs this program when it was started as "dotnet Nalbo.dll". Under its
    /// own launcher the process path ends in "Nalbo", so the bare name is returned and looked up on
    /// the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string? ReadVersion(string dll)
    {
        try
        {
            return AssemblyName.GetAssemblyName(dll).Version?.ToString(3);
        }
        catch (Exception e) when (e is BadImageFormatException or IOException or ArgumentException)
        {
            throw new PackageRefusedException(ProgramDll + " in the package cannot be read (" + e.Message + ")");
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unfinished folder starting with "." never becomes a version.
        }
    }
}
