using System.Diagnostics;

namespace Integration.Tests.Update;

/// <summary>
/// The shop box's Debian package built from this checkout by tools/package-deb, once per test run, and
/// dpkg's install of it into a scratch root (maintainer scripts run chrootless, as for a new root).
/// </summary>
public static class BoxPackage
{
    public const string Version = "1.0.0";

    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-deb-" + Guid.NewGuid().ToString("N"));
    private static readonly Lazy<string> _deb = new(Build);

    static BoxPackage()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
        };
    }

    public static string Deb => _deb.Value;

    /// <summary>A new scratch root with an empty dpkg database and the package installed; returns the root.</summary>
    public static string InstallInto(string root)
    {
        foreach (string dir in new[] { "var/lib/dpkg/info", "var/lib/dpkg/updates", "var/lib/dpkg/triggers", "var/log" })
            Directory.CreateDirectory(Path.Combine(root, dir));
        foreach (string file in new[] { "var/lib/dpkg/status", "var/lib/dpkg/available" })
            if (!File.Exists(Path.Combine(root, file))) File.WriteAllText(Path.Combine(root, file), "");
        Install(root);
        return root;
    }

    /// <summary>dpkg -i of the package into <paramref name="root"/> (again, when it is there already).</summary>
    public static void Install(string root)
    {
        // The box's libraries are the host's: a scratch root has none of the package's dependencies.
        var (exit, output) = Run("dpkg", ["--root=" + root, "--log=" + Path.Combine(root, "var/log/dpkg.log"),
            "--force-script-chrootless", "--force-depends", "-i", Deb]);
        if (exit != 0) throw new InvalidOperationException("dpkg -i failed:\n" + output);
    }

    private static string Build()
    {
        Directory.CreateDirectory(_folder);
        string deb = Path.Combine(_folder, "nalbo_" + Version + "_amd64.deb");
        var (exit, output) = Run(Path.Combine(Support.HouseServer.RepoRoot, "tools", "package-deb"), [Version, "--out", deb]);
        if (exit != 0) throw new InvalidOperationException("tools/package-deb failed:\n" + output);
        return deb;
    }

    public static (int Exit, string Output) Run(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException(file + " did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, file + " timed out");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
