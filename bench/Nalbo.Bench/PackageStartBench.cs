/*
 * Times how long the packaged program takes to reach its login page, with and without its prepared
 * art. Run unpacks the archive twice into a temporary folder, deletes the art from one copy,
 * starts a local house server and then times repeated starts under three cache conditions. Each
 * start launches the program with a fresh data folder, polls its session log for the login line
 * and kills it. The table gives medians and their ratio to the cached start without art. Bad
 * arguments or a missing display return 2, a failed start returns 1, and the server and the folder
 * are cleaned up either way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Nalbo.Bench;

/// <summary>
/// The published package (tools/package-linux) started as a box starts it, under Xvfb, against the
/// house server: time from starting the process until its session log says the login page is on
/// screen (a frame has drawn it), for the package as built (its art ready) on a first run, and for
/// the same build without its art, first run and cached, as before.
/// </summary>
internal static partial class PackageStartBench
{
    /// <summary>
    /// Searched for in the session log with exact case; if the program worded it differently, no
    /// start would count as having arrived.
    /// </summary>
    private const string OnScreen = "Login page on screen";

    /// <param name="args">"FILE.tar.gz" (Nalbo-VERSION.tar.gz), "--runs N" (default 5).</param>
    public static int Run(string[] args)
    {
        // The version is taken from the file name because it names the install folder below.
        if (args.Length == 0 || !File.Exists(args[0]) || VersionOf(args[0]) is not { } version)
        {
            Console.Error.WriteLine("usage: package out/packages/Nalbo-VERSION.tar.gz [--runs N]   (under Xvfb, from the checkout)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("package: no display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 2;
        }
        // The option is read only right after the package; a missing, unreadable, zero or negative
        // count falls back to 5.
        int runs = args.Length > 2 && args[1] == "--runs" && int.TryParse(args[2], CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 5;
        string dir = Directory.CreateTempSubdirectory("nalbo-package-bench-").FullName;
        Process? house = null;
        try
        {
            string ready = Install(args[0], version, Path.Combine(dir, "ready"));
            string bare = Install(args[0], version, Path.Combine(dir, "bare"));
            // Both copies come from the same archive, so the art is their only difference. An
            // archive without an art folder makes this throw.
            Directory.Delete(Path.Combine(bare, "versions", version, "art"), recursive: true);
            int port = FreePort();
            house = StartHouse(port);
            string url = $"http://127.0.0.1:{port}/";
            // Shared by all the cached starts, whereas each first run below gets a cache folder of
            // its own.
            string warmCache = Path.Combine(dir, "cache-warm");
            // The cached start's cache: one start of the build without its art paints it.
            if (Start(bare, url, warmCache, dir) is null) return 1;
            // The keys must match the names in the loop below, which looks its lists up by them.
            var times = new Dictionary<string, List<double>> { ["ready, first run"] = [], ["bare, cached"] = [], ["bare, first run"] = [] };
            for (int i = 0; i < runs; i++)
            {
                // The three cases take turns within each run, so a slow drift in machine load
                // falls on all of them rather than on one.
                foreach (var (name, root, cache) in new[]
                {
                    ("ready, first run", ready, Path.Combine(dir, "cache-" + N(i) + "-ready")),
                    ("bare, cached", bare, warmCache),
                    ("bare, first run", bare, Path.Combine(dir, "cache-" + N(i) + "-bare")),
                })
                {
                    if (Start(root, url, cache, dir) is not { } s) return 1;
                    times[name].Add(s);
                    // The package paints nothing on the box: its cache stays empty.
                    if (name == "ready, first run" && Directory.Exists(Path.Combine(cache, "nalbo")) && Directory.EnumerateFiles(Path.Combine(cache, "nalbo"), "art-*").Any())
                        return Fail("the package's first run painted art into its cache");
                }
                Console.Error.WriteLine($"package: run {i + 1} of {runs} done");
            }
            Console.WriteLine($"package start bench: {Path.GetFileName(args[0])}, {runs} runs each, medians; load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine();
            Console.WriteLine("start to login page (s)                    median   ratio   target");
            // The base of the ratio column: medians of 0.60 s against 0.50 s cached print 1.20,
            // and the cached row itself prints 1.00.
            double cached = Median(times["bare, cached"]);
            foreach (var (name, values) in times)
            {
                // The targets are only printed; missing one does not change the exit code.
                string target = name == "ready, first run" ? "<= 0.80 s, <= 1.20" : "";
                Console.WriteLine($"{name,-40}{Median(values),9:0.000}{Median(values) / cached,8:0.00}   {target}");
            }
            return 0;
        }
        finally
        {
            // Still null when installing or starting the server threw.
            if (house is not null)
            {
                try { house.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                house.Dispose();
            }
            // The catches keep a failed deletion from replacing the result or an exception already
            // on its way out.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Seconds from starting the build until it reached its login page; null when it did not within a minute.</summary>
    private static double? Start(string root, string url, string cache, string dir)
    {
        // A new folder for each start, so the log cannot already hold the login line of an earlier
        // one, which would stop the clock at once.
        string data = Directory.CreateDirectory(Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        string log = Path.Combine(data, "session_log.txt");
        var info = new ProcessStartInfo(Path.Combine(root, "current", "Nalbo")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--backend-url", url, "--data-dir", data })
            info.ArgumentList.Add(a);
        // This decides between a first run and a cached one: an unused folder or the warmed one.
        info.Environment["XDG_CACHE_HOME"] = cache;
        // Started before the process is created, so that cost is part of the measured time.
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Both outputs are read and thrown away; left unread, a full pipe would block the program.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double? seconds = null;
        // Also ends when the program exits by itself, so null can come well before the minute is
        // up.
        while (watch.Elapsed < TimeSpan.FromMinutes(1) && !p.HasExited)
        {
            if (LogSays(log)) { seconds = watch.Elapsed.TotalSeconds; break; }
            Thread.Sleep(1);
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // ExitCode can be read only after the process has ended, so the wait comes before the
        // message.
        p.WaitForExit();
        if (seconds is null) Console.Error.WriteLine($"package: {root} did not reach its login page within a minute (exit {(p.HasExited ? p.ExitCode : -1)})");
        return seconds;
    }

    private static bool LogSays(string log)
    {
        try
        {
            // The sharing flags let the program go on writing while the log is read. Until the log
            // exists, opening it throws a FileNotFoundException, which is an IOException and so
            // counts as "not yet".
            using var file = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(file);
            return reader.ReadToEnd().Contains(OnScreen, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string Install(string package, string version, string root)
    {
        string folder = Path.Combine(root, "versions", version);
        Directory.CreateDirectory(folder);
        using (var tar = Process.Start("tar", ["-C", folder, "-xzf", package]))
            tar.WaitForExit();
        // The link target is relative, so it resolves from root: current points to
        // versions/VERSION beside it, and Start runs the program through it.
        File.CreateSymbolicLink(Path.Combine(root, "current"), Path.Combine("versions", version));
        return root;
    }

    private static Process StartHouse(int port)
    {
        string repo = AppContext.BaseDirectory;
        // Climbs from the bench's output folder to the checkout. The trailing slash is trimmed
        // because GetDirectoryName would otherwise remove only that slash; at the file system's
        // root it returns null and the search throws.
        while (!File.Exists(Path.Combine(repo, "house", "src", "main.js")))
            repo = Path.GetDirectoryName(repo.TrimEnd('/')) ?? throw new InvalidOperationException("house/ not found above the bench");
        var info = new ProcessStartInfo("node", [Path.Combine(repo, "house", "src", "main.js"), "--port", N(port)]) { UseShellExecute = false, RedirectStandardOutput = true };
        var house = Process.Start(info)!;
        house.OutputDataReceived += (_, _) => { };
        house.BeginOutputReadLine();
        // Up to 300 tries with 100 ms between them make the 30 s of the message; the first
        // accepted connection shows that the server is listening.
        for (int i = 0; i < 300; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return house;
            }
            catch (SocketException)
            {
                Thread.Sleep(100);
            }
        }
        throw new InvalidOperationException("the house server did not listen within 30 s");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener is closed on return so that the
        // server can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static string? VersionOf(string package) => PackageName().Match(Path.GetFileName(package)) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>
    /// Accepts two to four numeric parts: Nalbo-1.4.2.tar.gz gives 1.4.2, while Nalbo-1.tar.gz does
    /// not match and leads to the usage text.
    /// </summary>
    [GeneratedRegex(@"^Nalbo-([0-9]+(?:\.[0-9]+){1,3})\.tar\.gz$")]
    private static partial Regex PackageName();

    /// <summary>
    /// Needs at least one value, which a run count above zero ensures. An even count averages the
    /// middle two: 0.5, 0.6, 0.7 and 0.9 give 0.65.
    /// </summary>
    private static double Median(List<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int Fail(string why)
    {
        Console.Error.WriteLine("package: " + why);
        return 1;
    }
}
