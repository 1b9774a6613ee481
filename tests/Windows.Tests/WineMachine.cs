using System.Collections.Concurrent;
using System.Diagnostics;
using Integration.Tests.Support;
using Integration.Tests.Printing;

namespace Windows.Tests;

/// <summary>
/// Wine with a prefix in a temporary folder, its own Xvfb (1920x1080, its framebuffer readable as a file),
/// a private cupsd that Wine's spooler talks to, and this checkout built as two Windows setup programs
/// (1.0.0 installed from the start, 1.0.1 for the update). A missing tool fails every test, it never
/// skips one.
/// </summary>
public sealed class WineMachine : IDisposable
{
    public const string OldVersion = "1.0.0";
    public const string NewVersion = "1.0.1";
    public const int ScreenWidth = 1920, ScreenHeight = 1080;

    private readonly List<RunningProgram> _own = [];
    private readonly HashSet<string> _prefixes = [];
    private readonly Process? _xvfb;

    public WineMachine()
    {
        Root = Path.Combine(Path.GetTempPath(), "nalbo-wine-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        Prefix = Path.Combine(Root, "prefix");
        Wine = Tool("wine64", "/usr/lib/wine/wine64");
        WineServer = Tool("wineserver", "/usr/lib/wine/wineserver");
        var missing = new List<string>();
        if (Wine is null) missing.Add("wine64 (Debian: wine wine64)");
        if (WineServer is null) missing.Add("wineserver (Debian: wine)");
        foreach (var (tool, debian) in new[] { ("makensis", "nsis"), ("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("zbarimg", "zbar-tools") })
            if (Tool(tool) is null) missing.Add($"{tool} (Debian: {debian})");
        if (missing.Count > 0)
        {
            Problem = "the Windows suite needs " + string.Join(", ", missing) + " (./test installs them as root)";
            return;
        }
        Cups = new CupsServer();
        if (!Cups.Available)
        {
            Problem = "the private cupsd: " + Cups.Reason;
            return;
        }
        (_xvfb, Display) = StartXvfb();
        if (_xvfb is null)
        {
            Problem = "Xvfb did not start";
            return;
        }
        SetupOld = Path.Combine(Root, $"Nalbo-Setup-{OldVersion}.exe");
        SetupNew = Path.Combine(Root, $"Nalbo-Setup-{NewVersion}.exe");
        ProbeFolder = Path.Combine(Root, "probe");
        // The three builds are independent: side by side they take the time of one.
        string package = Path.Combine(HouseServer.RepoRoot, "tools", "package-windows");
        var builds = new[]
        {
            Task.Run(() => Run(package, [OldVersion, "--out", SetupOld], TimeSpan.FromMinutes(8))),
            Task.Run(() => Run(package, [NewVersion, "--out", SetupNew], TimeSpan.FromMinutes(8))),
            Task.Run(() => Run("dotnet", ["publish", Path.Combine(HouseServer.RepoRoot, "tests", "Windows.Probe", "Windows.Probe.csproj"), "-c", "Release",
                "-r", "win-x64", "--self-contained", "-nologo", "-v", "quiet", "--artifacts-path", Path.Combine(Root, "probe-build"), "-o", ProbeFolder],
                TimeSpan.FromMinutes(8))),
        };
        foreach (var build in builds)
        {
            var (exit, output) = build.GetAwaiter().GetResult();
            if (exit != 0)
            {
                Problem = "a Windows build failed:\n" + output;
                return;
            }
        }
        var (installed, said) = Install(Prefix, SetupOld);
        if (!installed) Problem = "the 1.0.0 setup did not install:\n" + said;
    }

    /// <summary>Why this machine cannot run the suite; null when it can.</summary>
    public string? Problem { get; }

    public string Root { get; }
    public string Prefix { get; }
    public string? Wine { get; }
    public string? WineServer { get; }
    public CupsServer? Cups { get; }
    public string Display { get; } = "";
    public string SetupOld { get; } = "";
    public string SetupNew { get; } = "";
    public string ProbeFolder { get; } = "";

    /// <summary>Fails the calling test when the machine lacks something.</summary>
    public void Require()
    {
        if (Problem is not null) Assert.Fail(Problem);
    }

    /// <summary>The user's local application data folder inside a prefix, as a Linux path.</summary>
    public static string LocalAppData(string prefix) => Path.Combine(prefix, "drive_c", "users", Environment.UserName, "AppData", "Local");

    /// <summary>Where the setup puts the program: per user, no elevation.</summary>
    public static string InstallFolder(string prefix) => Path.Combine(LocalAppData(prefix), "Programs", "Nalbo");

    public static string InstalledExe(string prefix) => Path.Combine(InstallFolder(prefix), "Nalbo.exe");

    /// <summary>A Linux path as Wine's Z: drive names it.</summary>
    public static string WinPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>Runs a setup program silently in the prefix (made on first use) and waits for it.</summary>
    public (bool Installed, string Output) Install(string prefix, string setup, params string[] arguments)
    {
        var start = WineStart(prefix, setup, arguments.Length == 0 ? ["/S"] : arguments);
        var (exit, output) = Run(start, TimeSpan.FromMinutes(3));
        return (exit == 0 && File.Exists(InstalledExe(prefix)), $"exit {exit}\n{output}");
    }

    /// <summary>A Windows program under Wine in this machine's display, with the suite's Wine settings.</summary>
    public ProcessStartInfo WineStart(string prefix, string exe, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        _prefixes.Add(prefix);
        var start = new ProcessStartInfo(Wine!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(exe);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var env = start.Environment;
        foreach (var name in env.Keys.Where(k => k.StartsWith("NALBO_", StringComparison.Ordinal)).ToList()) env.Remove(name);
        // The session bus is the Linux desktop's; the Windows build must not find it.
        env.Remove("DBUS_SESSION_BUS_ADDRESS");
        env["WINEPREFIX"] = prefix;
        env["WINEDEBUG"] = "-all";
        // No Gecko download prompt while the prefix is made (mscoree stays: Wine loads .NET assemblies through it),
        // and a crash ends the program instead of waiting in winedbg.
        env["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d";
        // Wine 8.0 cannot give .NET 10 its double-mapped code pages: without this the first finalizer run kills the program.
        env["DOTNET_EnableWriteXorExecute"] = "0";
        env["DISPLAY"] = Display;
        env["CUPS_SERVER"] = Cups!.Address;
        if (environment is not null)
            foreach (var (k, v) in environment) env[k] = v;
        return start;
    }

    /// <summary>Starts a Windows program and keeps what it says; it is ended with the machine at the latest.</summary>
    public RunningProgram Start(ProcessStartInfo start)
    {
        var program = new RunningProgram(start);
        lock (_own) _own.Add(program);
        return program;
    }

    /// <summary>A Linux tool against this machine's display.</summary>
    public (int Exit, string Output) RunOnDisplay(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        return Run(start, limit);
    }

    /// <summary>Ends every Wine process of a prefix (its wineserver too).</summary>
    public void EndWine(string prefix)
    {
        if (WineServer is null || !Directory.Exists(prefix)) return;
        var start = new ProcessStartInfo(WineServer) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-k");
        start.Environment["WINEPREFIX"] = prefix;
        Run(start, TimeSpan.FromSeconds(30));
        start.ArgumentList[0] = "-w";
        Run(start, TimeSpan.FromSeconds(30));
    }

    /// <summary>The screen as it is now, read from Xvfb's framebuffer file.</summary>
    public Framebuffer Screen() => Framebuffer.Read(Path.Combine(Root, "fb", "Xvfb_screen0"));

    public static (int Exit, string Output) Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return Run(start, limit);
    }

    private static (int Exit, string Output) Run(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException(start.FileName + " did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{start.FileName} did not finish within {limit.TotalSeconds:0} s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private (Process?, string) StartXvfb()
    {
        string fb = Path.Combine(Root, "fb");
        Directory.CreateDirectory(fb);
        for (int n = 140 + Random.Shared.Next(200); n < 600; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo(Tool("Xvfb")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-fbdir", fb })
                start.ArgumentList.Add(a);
            var xvfb = Process.Start(start)!;
            xvfb.StandardOutput.ReadToEndAsync();
            xvfb.StandardError.ReadToEndAsync();
            var limit = Stopwatch.StartNew();
            while (!xvfb.HasExited && limit.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && File.Exists(Path.Combine(fb, "Xvfb_screen0"))) return (xvfb, ":" + n);
                Thread.Sleep(50);
            }
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
        return (null, "");
    }

    private static string? Tool(string name, string? fallback = null)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return fallback is not null && File.Exists(fallback) ? fallback : null;
    }

    public void Dispose()
    {
        lock (_own)
        {
            foreach (var p in _own) p.Dispose();
        }
        foreach (var prefix in _prefixes) EndWine(prefix);
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(10_000);
        }
        _xvfb?.Dispose();
        Cups?.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held by an ending process; the temporary folder is swept later.
        }
    }
}
