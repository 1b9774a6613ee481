/*
 * Exercises the program's self-update twice: with the terminal started directly, and with
 * nalbo-supervisor starting it inside xvfb-run. Each test builds one package, derives a damaged
 * copy with Repack, lays out a box folder per case and launches a TLS house that offers one of the
 * packages. It then clicks the update button and follows the box's update log and its "current"
 * link, which must end at 9.9.9 for the good package and at 1.0.0 for the damaged one. An update
 * replaces the process the test started, so running builds are found by the box path in their
 * command lines under /proc. Dispose stops those processes before it releases the houses and the
 * folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Integration.Tests.Update;

namespace Integration.Tests.Window;

/// <summary>
/// The real program on an installed box, in a window (Xvfb under ./test), against a house that names
/// 9.9.9 and serves a package that tools/package-linux built from this checkout: UPDATE NOW is clicked
/// in the window, and the box ends up on the new build, or, when that build exits at once, back on the
/// old one at the next start.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class UpdateWindowTests : IDisposable
{
    /// <summary>
    /// Also the name of the folder under versions/ and part of the awaited log lines; it has to
    /// differ from the 1.0.0 that InstallCheckoutBuild lays down.
    /// </summary>
    private const string NewVersion = "9.9.9";
    /// <summary>
    /// Doubles as the search key of StopBoxes, which kills processes whose command line holds this
    /// path, so it must stay unique to one run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-update-window-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _output = new();
    private readonly List<HouseServer> _houses = [];

    public void Dispose()
    {
        // Processes go first, while the houses they talk to and the files they use still exist.
        StopBoxes();
        foreach (var house in _houses) house.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void Update_now_in_the_window_restarts_into_the_new_build_and_a_build_that_exits_at_once_is_rolled_back()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        Directory.CreateDirectory(_folder);
        var tls = new TestCertificates(Path.Combine(_folder, "tls"));
        string good = BuildPackage();
        AssertStartsWithoutDotnet(good);
        string broken = Path.Combine(_folder, "Nalbo-" + NewVersion + "-broken.tar.gz");
        // The file is no longer valid JSON, so this build gets as far as reading its settings and
        // exits there.
        Repack(good, broken, "appsettings.json", "{ this build cannot read its settings");

        // The good package: the old build downloads it, switches and restarts; the new one reaches its login page.
        string boxA = InstallCheckoutBuild("a");
        var houseA = House(good, tls);
        string logA = Path.Combine(boxA, "data", "update_log.txt");
        StartBox(boxA, houseA, tls);
        // The click has to wait for this line: before it the old build has not yet learned that an
        // update is required.
        WaitForLog(logA, "linux 1.0.0: version " + NewVersion + " is required", 90);
        ClickUpdateNow(logA);
        // The leading version shows that the new build wrote the line itself, not the old one
        // announcing it.
        WaitForLog(logA, "v" + NewVersion + " | [AppUpdate] version " + NewVersion + " reached its login page", 90);
        string log = File.ReadAllText(logA);
        Assert.Contains("downloaded ", log, StringComparison.Ordinal);
        Assert.Contains("started version " + NewVersion + ": this one closes", log, StringComparison.Ordinal);
        // LinkTarget gives the link's text as stored, so the comparison expects the relative path
        // and not a full one.
        Assert.Equal("versions/" + NewVersion, new FileInfo(Path.Combine(boxA, "root", "current")).LinkTarget);
        Assert.True(File.Exists(Path.Combine(boxA, "root", "versions", "1.0.0", "Nalbo.dll")), "the old build is kept");
        Assert.False(File.Exists(Path.Combine(boxA, "root", "update-pending.json")));
        Assert.True(BoxProcesses(boxA).Any(p => p.Contains("versions/" + NewVersion, StringComparison.Ordinal)), "the new build runs:\n" + Output);
        // The package carries its art painted: with its login page drawn, its first start painted none into the box's cache.
        WaitForLog(Path.Combine(boxA, "data", "session_log.txt"), "Login page on screen", 90);
        var carried = Directory.GetFiles(Path.Combine(boxA, "root", "versions", NewVersion, "art"), "art-*.bin").Select(Path.GetFileName).ToList();
        Assert.Equal(4, carried.Count);
        string cache = Path.Combine(boxA, "cache", "nalbo");
        // Compares file names only; a cache folder that was never created counts as empty.
        Assert.Empty(carried.Intersect(Directory.Exists(cache) ? Directory.GetFiles(cache).Select(Path.GetFileName) : []));
        // Both boxes show their window on the same display, and ClickUpdateNow searches by title,
        // so box A must be gone before box B opens.
        StopBoxes();

        // The broken package: the new build exits at once; the next start goes back to 1.0.0.
        string boxB = InstallCheckoutBuild("b");
        var houseB = House(broken, tls);
        string logB = Path.Combine(boxB, "data", "update_log.txt");
        StartBox(boxB, houseB, tls);
        WaitForLog(logB, "is required", 90);
        ClickUpdateNow(logB);
        WaitForLog(logB, "started version " + NewVersion + ": this one closes", 90);
        // Waits for the box to be empty, so that the link is read after the broken build has ended
        // and the next start is the one that goes back.
        Assert.True(SpinWait.SpinUntil(() => BoxProcesses(boxB).Count == 0, TimeSpan.FromSeconds(30)), "the broken build still runs:\n" + Output);
        Assert.Equal("versions/" + NewVersion, new FileInfo(Path.Combine(boxB, "root", "current")).LinkTarget);

        // This start goes through "current", which still names 9.9.9.
        StartBox(boxB, houseB, tls);
        WaitForLog(logB, "did not reach its login page after the update: back to 1.0.0", 60);
        // The house still asks for 9.9.9, so the restored build meets the same demand again and
        // must log that this update was already started.
        WaitForLog(logB, "still 1.0.0 after an update to " + NewVersion + " was started", 60);
        Assert.Equal("versions/1.0.0", new FileInfo(Path.Combine(boxB, "root", "current")).LinkTarget);
        Assert.True(Directory.Exists(Path.Combine(boxB, "root", "versions", NewVersion)), "the failed build stays on disk for a look");
        Assert.False(File.Exists(Path.Combine(boxB, "root", "update-pending.json")));
    }

    [SkippableFact]
    public void Under_the_supervisor_an_update_never_ends_the_session_and_a_build_that_cannot_start_is_rolled_back()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        Tools.Require("xvfb-run");
        Tools.Require("dpkg");
        Directory.CreateDirectory(_folder);
        var tls = new TestCertificates(Path.Combine(_folder, "tls"));
        string good = BuildPackage();
        // Its runtime refuses a settings file it cannot read: the build dies before any of its own code runs.
        string cannotStart = Path.Combine(_folder, "Nalbo-" + NewVersion + "-cannot-start.tar.gz");
        Repack(good, cannotStart, "Nalbo.runtimeconfig.json", "{ not a runtime config");

        // The box as its Debian package installs it; xvfb-run owns the session as a kiosk launcher would:
        // it ends when its one process does.
        string boxA = InstallDebianBox("supervised-a");
        string logA = Path.Combine(boxA, "data", "update_log.txt");
        // The using releases just the process handle. EndSession ends the session on the normal
        // path; after a failed assertion StopBoxes finds it by the box path.
        using (var session = StartSupervisedBox(boxA, House(good, tls), tls))
        {
            WaitForLog(logA, "linux 1.0.0: version " + NewVersion + " is required", 90);
            // The box has an X server of its own, so the click needs that server's DISPLAY and not
            // the test's.
            ClickUpdateNow(logA, DisplayOf(boxA));
            WaitForLog(logA, "v" + NewVersion + " | [AppUpdate] version " + NewVersion + " reached its login page", 90);
            Assert.False(session.HasExited, "the session ended with the old build:\n" + Output);
            // Command lines have their NULs turned into spaces, so "/Nalbo " matches the program's
            // path followed by its arguments. The supervisor's line is left out.
            var terminals = BoxProcesses(boxA).Where(p => p.Contains("/Nalbo ", StringComparison.Ordinal) && !p.Contains("supervisor", StringComparison.Ordinal)).ToList();
            Assert.True(terminals.Count == 1 && terminals[0].Contains("/current/Nalbo", StringComparison.Ordinal), "one terminal, started by the supervisor:\n" + string.Join("\n", terminals));
            // Had the old build started the new one itself, the parent would not be the
            // supervisor.
            Assert.Contains("nalbo-supervisor", ParentCommandLine(terminals[0]), StringComparison.Ordinal);
            Assert.Equal("versions/" + NewVersion, new FileInfo(Path.Combine(boxA, "root", "current")).LinkTarget);
            EndSession(session, boxA);
        }

        string boxB = InstallCheckoutBuild("supervised-b", supervised: true);
        string logB = Path.Combine(boxB, "data", "update_log.txt");
        using (var session = StartSupervisedBox(boxB, House(cannotStart, tls), tls))
        {
            WaitForLog(logB, "is required", 90);
            ClickUpdateNow(logB, DisplayOf(boxB));
            // No person starts anything: the supervisor sees the new build die on trial and goes back.
            WaitForLog(logB, "did not reach its login page after the update: back to 1.0.0", 90);
            WaitForLog(logB, "still 1.0.0 after an update to " + NewVersion + " was started", 90);
            Assert.Equal("versions/1.0.0", new FileInfo(Path.Combine(boxB, "root", "current")).LinkTarget);
            Assert.False(File.Exists(Path.Combine(boxB, "root", "update-pending.json")));
            // Rolling back replaces the terminal inside the running session; the session itself
            // must outlive both builds.
            Assert.False(session.HasExited, "the session ended:\n" + Output);
            EndSession(session, boxB);
        }
    }

    /// <summary>
    /// xUnit creates the class anew for each test, so the cached path lasts for one test and points
    /// into that test's folder.
    /// </summary>
    private string? _package;

    /// <summary>tools/package-linux run once for the test: the 9.9.9 package.</summary>
    private string BuildPackage()
    {
        if (_package is not null) return _package;
        string good = Path.Combine(_folder, "Nalbo-" + NewVersion + ".tar.gz");
        // On a timeout Run returns exit code -1, which fails the assertion below like any other
        // build error.
        var (exit, output) = Run(Path.Combine(HouseServer.RepoRoot, "tools", "package-linux"), [NewVersion, "--out", good], TimeSpan.FromMinutes(4));
        Assert.True(exit == 0, "tools/package-linux failed:\n" + output);
        return _package = good;
    }

    /// <summary>The .deb installed by dpkg into box/system; box/root names its install root.</summary>
    private string InstallDebianBox(string name)
    {
        string box = Path.Combine(_folder, name);
        string system = BoxPackage.InstallInto(Path.Combine(box, "system"));
        Directory.CreateDirectory(Path.Combine(box, "data"));
        // The link gives a Debian box the same box/root layout as a checkout box, so the
        // assertions can use the same paths for both.
        File.CreateSymbolicLink(Path.Combine(box, "root"), Path.Combine(system, "opt", "nalbo"));
        return box;
    }

    private Process StartSupervisedBox(string box, HouseServer house, TestCertificates tls)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -a xvfb-run picks a free display number, which is why DisplayOf has to look it up;
        // -s takes the screen settings as one argument.
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", Path.Combine(box, "root", "bin", "nalbo-supervisor"),
                     "--backend-url", house.Url, "--data-dir", Path.Combine(box, "data"), "--device-id", "update-window-" + Path.GetFileName(box),
                     "--size", "1280x720", "--update-hosts", "127.0.0.1", "--update-ca-file", tls.CaFile, "--update-key-file", HouseServer.SigningKeyFile })
            start.ArgumentList.Add(a);
        // Set on xvfb-run and inherited by the supervisor it starts.
        start.Environment["NALBO_LOGIN_LIMIT"] = "60";
        var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The supervisor ends its terminal on TERM; xvfb-run then ends with it.</summary>
    private void EndSession(Process session, string box)
    {
        // The command line of xvfb-run names the supervisor too, as its argument, and is filtered
        // out so that TERM goes to the supervisor alone. The first word of each line is the pid.
        foreach (string line in BoxProcesses(box).Where(p => p.Contains("nalbo-supervisor", StringComparison.Ordinal) && !p.Contains("xvfb-run", StringComparison.Ordinal)))
            _ = Run("kill", ["-TERM", line.Split(' ')[0]], TimeSpan.FromSeconds(5));
        Assert.True(session.WaitForExit(30000), "the session did not end:\n" + Output);
    }

    /// <summary>DISPLAY and XAUTHORITY of the box's terminal, to click in its own X server.</summary>
    private static Dictionary<string, string> DisplayOf(string box)
    {
        string? pid = null;
        // The condition stores the pid as it polls, so the loop ends with the pid of a terminal
        // started through "current", or fails after 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => (pid = BoxProcesses(box).Where(p => p.Contains("/current/Nalbo", StringComparison.Ordinal)).Select(p => p.Split(' ')[0]).FirstOrDefault()) is not null, TimeSpan.FromSeconds(30)), "no terminal runs in " + box);
        var found = new Dictionary<string, string>();
        // The environ file holds NUL-separated pairs: "DISPLAY=:99" is cut after the name and the
        // equals sign, leaving ":99". XAUTHORITY may be absent, DISPLAY may not.
        foreach (string pair in File.ReadAllText("/proc/" + pid + "/environ").Split('\0'))
            foreach (string key in new[] { "DISPLAY", "XAUTHORITY" })
                if (pair.StartsWith(key + "=", StringComparison.Ordinal)) found[key] = pair[(key.Length + 1)..];
        Assert.True(found.ContainsKey("DISPLAY"), "the terminal has no DISPLAY");
        return found;
    }

    private static string ParentCommandLine(string process)
    {
        string stat = File.ReadAllText("/proc/" + process.Split(' ')[0] + "/stat");
        // The process name stands in parentheses and may itself hold spaces, so the split starts
        // after the last one: "4711 (my app) S 4700 ..." leaves "S 4700 ...", whose second field
        // is the parent's pid.
        string parent = stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1];
        return File.ReadAllText("/proc/" + parent + "/cmdline").Replace('\0', ' ');
    }

    private string Output => string.Join("\n", _output.TakeLast(40));

    /// <summary>
    /// The package brings its own runtime: unpacked, it starts with the machine's .NET hidden (an empty
    /// folder mounted over it in a namespace of its own), as on a box that never had one.
    /// </summary>
    private void AssertStartsWithoutDotnet(string package)
    {
        string unpacked = Path.Combine(_folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var source = new GZipStream(File.OpenRead(package), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(source, unpacked, overwriteFiles: true);
        // Follows /usr/bin/dotnet to the real file and takes its folder; if it is not a link, the
        // result is /usr/share/dotnet.
        string dotnetRoot = Path.GetDirectoryName(new FileInfo("/usr/bin/dotnet").ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? "/usr/share/dotnet/dotnet")!;
        // unshare gives the shell user and mount namespaces of its own, so the mount needs no real
        // root and the rest of the machine does not see it. The "sh" after the script fills $0,
        // which makes the folder $1 and the program $2.
        var (exit, output) = Run("unshare", ["-rm", "sh", "-c", "mount -t tmpfs none \"$1\" && exec \"$2\" --help", "sh", dotnetRoot, Path.Combine(unpacked, "Nalbo")], TimeSpan.FromMinutes(1));
        Assert.True(exit == 0 && output.Contains("Usage: Nalbo", StringComparison.Ordinal), "the package did not start without " + dotnetRoot + ":\n" + output);
        Directory.Delete(unpacked, recursive: true);
    }

    /// <summary>This checkout's build installed as 1.0.0 under box/root, with its data folder beside it.</summary>
    private string InstallCheckoutBuild(string name, bool supervised = false)
    {
        string box = Path.Combine(_folder, name);
        string build = Path.GetDirectoryName(ProgramDll())!;
        string version = Path.Combine(box, "root", "versions", "1.0.0");
        CopyFolder(build, version);
        Directory.CreateDirectory(Path.Combine(box, "data"));
        // A relative target, in the same form the assertions expect after a switch or a rollback.
        File.CreateSymbolicLink(Path.Combine(box, "root", "current"), "versions/1.0.0");
        if (supervised)
        {
            string bin = Path.Combine(box, "root", "bin", "nalbo-supervisor");
            Directory.CreateDirectory(Path.GetDirectoryName(bin)!);
            File.Copy(Path.Combine(HouseServer.RepoRoot, "tools", "box", "nalbo-supervisor"), bin);
            // Mode 755: the owner may write, and anyone may read and run it, as xvfb-run must.
            File.SetUnixFileMode(bin, (UnixFileMode)0b111_101_101);
        }
        return box;
    }

    private HouseServer House(string package, TestCertificates tls)
    {
        var house = HouseServer.LaunchWith(["--app-version", NewVersion, "--update-file", package, "--tls-cert", tls.CertFile, "--tls-key", tls.KeyFile]);
        // Registered at once, so Dispose reaches the house even if a later step fails.
        _houses.Add(house);
        return house;
    }

    private void StartBox(string box, HouseServer house, TestCertificates tls)
    {
        // Starts whatever version "current" names at this moment. The window opens on the test's
        // own display, since no other is set.
        var start = new ProcessStartInfo(Path.Combine(box, "root", "current", "Nalbo"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "--backend-url", house.Url, "--data-dir", Path.Combine(box, "data"), "--device-id", "update-window-" + Path.GetFileName(box),
                     "--size", "1280x720", "--update-hosts", "127.0.0.1", "--update-ca-file", tls.CaFile, "--update-key-file", HouseServer.SigningKeyFile })
            start.ArgumentList.Add(a);
        // The box's own art cache, which the builds it starts inherit.
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(box, "cache");
        // The process is not handed back: after an update another one takes its place, and both
        // are found through BoxProcesses.
        var process = Process.Start(start) ?? throw new InvalidOperationException("the terminal did not start");
        // Read as it comes: the new build inherits these pipes, so they never reach their end here.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Clicks the dialog's button where it sits in a 1280x720 window (the layer scales 1066.67x600 by 1.2),
    /// again while the download has not begun (a busy machine may map the window late); a click during
    /// the download does nothing.
    /// </summary>
    private void ClickUpdateNow(string log, IReadOnlyDictionary<string, string>? display = null)
    {
        // With no display given, xdotool uses the test's own. The search waits for a window, and
        // the last id listed is taken.
        var (exit, ids) = Run("xdotool", ["search", "--sync", "--name", "^Nalbo$"], TimeSpan.FromSeconds(30), display);
        Assert.True(exit == 0, "no Nalbo window: " + ids + "\n" + Output);
        string window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // 640 is half the window's width, and 523 divided by 1.2 is about 436 in the layer's
            // own units; a change of layout or scale moves this point.
            var (clicked, text) = Run("xdotool", ["mousemove", "--window", window, "640", "523", "mousedown", "1", "sleep", "0.08", "mouseup", "1"], TimeSpan.FromSeconds(10), display);
            Assert.True(clicked == 0, "xdotool: " + text);
            // The log must already exist, which holds because callers first wait for a line in it.
            // It is searched from its start, so the check relies on each box having its own log
            // and being updated once.
            if (SpinWait.SpinUntil(() => ReadShared(log).Contains("downloaded ", StringComparison.Ordinal), TimeSpan.FromSeconds(20))) return;
        }
        Assert.Fail("UPDATE NOW did not start the download:\n" + ReadShared(log) + "\n--\n" + Output);
    }

    private void WaitForLog(string file, string fragment, double seconds = 45)
    {
        // The log may not exist until the program first writes to it, hence the existence check. A
        // line written before the call satisfies the wait as well.
        bool found = SpinWait.SpinUntil(() => File.Exists(file) && ReadShared(file).Contains(fragment, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds));
        Assert.True(found, $"\"{fragment}\" not in the update log after {seconds} s:\n{(File.Exists(file) ? ReadShared(file) : "(no log)")}\n--\n{Output}");
    }

    private static string ReadShared(string file)
    {
        // The sharing flags let the program keep the file open for writing, or delete it, while it
        // is read here.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Command lines of the running processes started from this box.</summary>
    private static List<string> BoxProcesses(string box) => Processes(box + "/");

    /// <summary>"pid command line" of every process whose command line holds <paramref name="fragment"/>.</summary>
    private static List<string> Processes(string fragment)
    {
        var found = new List<string>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                // Folders under /proc that are not processes have no cmdline file; the read fails
                // with an IOException and they are passed over.
                string line = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                // The path counts anywhere in the line, so a process that merely has it as an
                // argument is listed too.
                if (line.Contains(fragment, StringComparison.Ordinal)) found.Add(Path.GetFileName(dir) + " " + line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile.
            }
        }
        return found;
    }

    private void StopBoxes()
    {
        // A test skipped at its tool checks never made the folder and so started nothing from it.
        if (!Directory.Exists(_folder)) return;
        foreach (string line in Processes(_folder + "/"))
        {
            try
            {
                using var p = Process.GetProcessById(int.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
                p.Kill();
                // Kill does not wait for the end; up to five seconds are allowed before the caller
                // goes on to reuse the display or delete the folder.
                p.WaitForExit(5000);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Already ended.
            }
        }
    }

    /// <summary>The package again with one file's content replaced.</summary>
    private static void Repack(string from, string to, string name, string content)
    {
        // A scratch folder beside the target, deleted at the end so that a later call does not
        // pack leftovers.
        string dir = Path.Combine(Path.GetDirectoryName(to)!, "repack");
        Directory.CreateDirectory(dir);
        using (var source = new GZipStream(File.OpenRead(from), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(source, dir, overwriteFiles: true);
        File.WriteAllText(Path.Combine(dir, name), content);
        using (var target = new GZipStream(File.Create(to), CompressionLevel.Fastest))
            TarFile.CreateFromDirectory(dir, target, includeBaseDirectory: false);
        Directory.Delete(dir, recursive: true);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Does not overwrite, so the target must be new: a box name can be installed once per
            // test.
            File.Copy(file, target);
            // Carries the execute bit over, without which the installed Nalbo could not be
            // started.
            File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }

    private static string ProgramDll()
    {
        string bin = Path.Combine(HouseServer.RepoRoot, "src", "Nalbo", "bin");
        // Takes the configuration from the test's own output path: bin/Release/net10.0 gives
        // "Release". That build is tried first, then Debug, then Release.
        string ownConfig = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Debug";
        foreach (var config in new[] { ownConfig, "Debug", "Release" })
        {
            string dll = Path.Combine(bin, config, "net10.0", "Nalbo.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("Nalbo.dll is not built under " + bin);
    }

    private static (int Exit, string Output) Run(string file, IEnumerable<string> args, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Added on top of the inherited environment; null adds nothing.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException(file + " did not start");
        // Both streams are read while the process runs, since a full pipe would otherwise keep it
        // from exiting.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        process.WaitForExit();
        // Result blocks until both streams have ended, so the text is complete: standard output
        // first, then the errors.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
