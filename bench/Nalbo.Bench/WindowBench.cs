using System.Diagnostics;
using System.Globalization;

namespace Nalbo.Bench;

/// <summary>
/// The terminal in the real window (run under Xvfb) beside a bare raylib loop replaying the frames
/// the terminal drew: runs alternate, each in its own process, and the table shows medians.
/// </summary>
internal static class WindowBench
{
    /// <param name="args">"--pairs N" (default 5), "--frames N" per measurement (default 600), "--shots DIR" screenshots of the first run and the roulette,
    /// "--default-heap": both sides with glibc's default trimming (what the heap setting saves);
    /// "--real": the real program against the house instead of the stand-in (see <see cref="RealBench"/>).</param>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0].StartsWith("child-", StringComparison.Ordinal)) return Child(args);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: no display; run it as: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Nalbo.Bench -- window");
            return 2;
        }
        if (args.Contains("--idle")) return Idle(args);
        if (args.Contains("--real")) return RealBench.Run(args, IntOption(args, "--pairs", 3), IntOption(args, "--seconds", 8), IntOption(args, "--frames", 600));
        int pairs = IntOption(args, "--pairs", 5);
        int frames = IntOption(args, "--frames", 600);
        string? shots = Option(args, "--shots");
        if (args.Contains("--default-heap")) Environment.SetEnvironmentVariable(WindowRun.DefaultHeapVariable, "1");
        string dir = Path.Combine(Path.GetTempPath(), "nalbo-window-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(BenchTerminal.ArtCacheVariable, Path.Combine(dir, "art-cache"));
        try
        {
            // The first start (a new build: nothing cached) paints and caches the art; the measured ones find it cached.
            if (RunChild(["child-start", "warm"]) is not { } first) return 1;
            var runs = new List<Dictionary<string, long>>();
            // The first terminal run records the frames the bare loop replays.
            if (RunChild(["child-terminal", dir, N(frames), shots ?? "-"]) is null) return 1;
            Directory.CreateDirectory(Path.Combine(dir, "run"));
            for (int i = 0; i < pairs; i++)
            {
                // Each terminal run sits between two bare runs and is compared with their mean, so a
                // machine that speeds up or slows down over a pair does not lean the ratio either way.
                var lobbyBefore = RunChild(["child-bare", Path.Combine(dir, "lobby.frame"), N(frames)]);
                var wheelBefore = RunChild(["child-bare", Path.Combine(dir, "wheel.frame"), N(frames)]);
                // After measuring itself, the terminal replays the recorded wheel frame in blocks between blocks of its own frames.
                var terminal = RunChild(["child-terminal", Path.Combine(dir, "run"), N(frames), "-", Path.Combine(dir, "wheel.frame")]);
                var lobbyAfter = RunChild(["child-bare", Path.Combine(dir, "lobby.frame"), N(frames)]);
                var wheelAfter = RunChild(["child-bare", Path.Combine(dir, "wheel.frame"), N(frames)]);
                var start = RunChild(["child-start"]);
                if (terminal is null || lobbyBefore is null || wheelBefore is null || lobbyAfter is null || wheelAfter is null || start is null)
                    return 1;
                var run = new Dictionary<string, long>(terminal);
                foreach (var (k, v) in lobbyBefore) run["bare.lobby." + k] = (v + lobbyAfter.GetValueOrDefault(k, v)) / 2;
                foreach (var (k, v) in wheelBefore) run["bare.wheel." + k] = (v + wheelAfter.GetValueOrDefault(k, v)) / 2;
                foreach (var (k, v) in start) run[k] = v;
                runs.Add(run);
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "window: pair {0} of {1} done: CPU ratio wheel {2:0.00}, lobby {3:0.00}; wheel over the interleaved replay {4:0.000}",
                    i + 1, pairs, (double)run["wheel.cpu_ns"] / run["bare.wheel.cpu_ns"], (double)run["lobby.cpu_ns"] / run["bare.lobby.cpu_ns"],
                    (double)run["interleaved.wheel.cpu_ns"] / run["inproc.wheel.cpu_ns"]));
            }
            // Draw calls do not vary between runs: the two other games once each, after a first
            // visit that caches their art as the warm-up start did the wheel's.
            var stages = new Dictionary<string, long>();
            foreach (var (k, v) in first) stages["first." + k] = v;
            foreach (var stage in new[] { "brelko", "tamsel" })
            {
                // The roulette's art is not painted by the lobby: its first visit paints it.
                if (RunChild(["child-stage", stage]) is not { } firstVisit) return 1;
                foreach (var (k, v) in firstVisit) stages["first." + k] = v;
                var values = RunChild(["child-stage", stage, shots ?? "-"]);
                if (values is null) return 1;
                foreach (var (k, v) in values) stages[k] = v;
            }
            return Report(runs, frames, stages);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// "--idle": the terminal run by the program's loop (drawn only when its picture changed) beside a bare
    /// loop redrawing the same frame at 60 fps, whole-process CPU; "--pairs N" (default 3), "--seconds S" per measurement (default 10).
    /// </summary>
    private static int Idle(string[] args)
    {
        int pairs = IntOption(args, "--pairs", 3);
        string seconds = IntOption(args, "--seconds", 10).ToString(CultureInfo.InvariantCulture);
        string dir = Path.Combine(Path.GetTempPath(), "nalbo-idle-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            if (RunChild(["child-start", "warm"]) is null) return 1;
            var runs = new List<Dictionary<string, long>>();
            for (int i = 0; i < pairs; i++)
            {
                // The terminal first: it records the frames the bare loop redraws.
                var terminal = RunChild(["child-idle-terminal", dir, seconds]);
                var lobby = terminal is null ? null : RunChild(["child-idle-bare", Path.Combine(dir, "lobby.frame"), seconds]);
                var wheel = terminal is null ? null : RunChild(["child-idle-bare", Path.Combine(dir, "wheel.frame"), seconds]);
                if (terminal is null || lobby is null || wheel is null) return 1;
                var run = new Dictionary<string, long>(terminal);
                foreach (var (k, v) in lobby) run["bare.lobby." + k] = v;
                foreach (var (k, v) in wheel) run["bare.wheel." + k] = v;
                runs.Add(run);
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "window --idle: pair {0} of {1} done", i + 1, pairs));
            }
            double Med(Func<Dictionary<string, long>, double> f)
            {
                var v = runs.Select(f).Order().ToArray();
                return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
            }
            double Pct(string k) => Med(r => r[k] / 1e7);
            double Ratio(string a, string b) => Med(r => (double)r[a] / r[b]);
            Console.WriteLine($"window bench --idle: {WindowRun.Width}x{WindowRun.Height}, vsync off, {runs.Count} runs of {seconds} s a measurement, medians; " +
                "CPU is the whole process, in % of a core");
            Console.WriteLine();
            Console.WriteLine("                                   terminal     bare    ratio   target");
            Row("CPU, idle lobby (%)", Pct("lobby.cpu_ns_per_s"), Pct("bare.lobby.cpu_ns_per_s"), Ratio("lobby.cpu_ns_per_s", "bare.lobby.cpu_ns_per_s"), "<= 0.25");
            Row("CPU, wheel stage just touched (%)", Pct("wheel.fresh.cpu_ns_per_s"), Pct("bare.wheel.cpu_ns_per_s"), Ratio("wheel.fresh.cpu_ns_per_s", "bare.wheel.cpu_ns_per_s"), "");
            Row("CPU, idle wheel stage (%)", Pct("wheel.idle.cpu_ns_per_s"), Pct("bare.wheel.cpu_ns_per_s"), Ratio("wheel.idle.cpu_ns_per_s", "bare.wheel.cpu_ns_per_s"), "<= 0.25");
            Row("frames drawn per 1000, idle lobby", Med(r => r["lobby.drawn_permille"]), 1000, double.NaN, "");
            Row("frames drawn per 1000, idle wheel", Med(r => r["wheel.idle.drawn_permille"]), 1000, double.NaN, "");
            Row("frames run per second, idle wheel", Med(r => r["wheel.idle.frames_per_s"]), 60, double.NaN, "");
            Row("frame time p99 mid-spin (ms)", Med(r => r["spin.p99_us"] / 1000.0), Med(r => r["bare.wheel.p99_us"] / 1000.0), Ratio("spin.p99_us", "bare.wheel.p99_us"), "<= 1.00");
            Row("frame time median mid-spin (ms)", Med(r => r["spin.median_us"] / 1000.0), Med(r => r["bare.wheel.median_us"] / 1000.0), double.NaN, "");
            Row("server event to drawn (frames, max)", runs.Max(r => r["server_event.frames_to_draw"]), double.NaN, double.NaN, "1");
            Row("touch to drawn (frames, max)", runs.Max(r => r["touch.frames_to_draw"]), double.NaN, double.NaN, "1");
            return runs.All(r => r["spin.midspin"] == 1) ? 0 : Fail("the spin ended inside the measurement");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }

        static void Row(string name, double a, double b, double ratio, string target) =>
            Console.WriteLine($"{name,-36}{F(a),7}{F(b),9}{F(ratio),9}   {target}");
        static string F(double v) => double.IsNaN(v) ? "" : v.ToString(v >= 100 ? "0" : "0.00", CultureInfo.InvariantCulture);
    }

    private static int Report(List<Dictionary<string, long>> runs, int frames, Dictionary<string, long> stages)
    {
        double Med(Func<Dictionary<string, long>, double> f)
        {
            var v = runs.Select(f).Order().ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        double ms(string k) => Med(r => r[k] / 1e6);
        double mb(string k) => Med(r => r[k] / (1024.0 * 1024.0));
        var w = runs[^1];
        Console.WriteLine($"window bench: {Report1920()}, vsync off, {runs.Count} terminal runs of {frames} frames, each between two bare runs, medians");
        Console.WriteLine($"wheel frame: {w["wheel.images"]} images from {w["wheel.textures"]} textures, {w["wheel.texts"]} text runs; " +
            $"lobby frame: {w["lobby.images"]} images from {w["lobby.textures"]} textures, {w["lobby.texts"]} text runs");
        Console.WriteLine();
        Console.WriteLine("                                   terminal     bare    ratio   target");
        Row("main-thread CPU/frame, wheel (ms)", ms("wheel.cpu_ns"), ms("bare.wheel.cpu_ns"), Med(r => (double)r["wheel.cpu_ns"] / r["bare.wheel.cpu_ns"]), "<= 1.10");
        Row("main-thread CPU/frame, lobby (ms)", ms("lobby.cpu_ns"), ms("bare.lobby.cpu_ns"), Med(r => (double)r["lobby.cpu_ns"] / r["bare.lobby.cpu_ns"]), "<= 1.10");
        // Not a target: the same replay inside the terminal's process, in blocks between blocks of its frames,
        // so that what is the process and what is the terminal's own per-frame code can be told apart, and
        // the second ratio is free of the drift between separate runs.
        Row("  bare replay in the terminal (ms)", ms("inproc.wheel.cpu_ns"), ms("bare.wheel.cpu_ns"), Med(r => (double)r["inproc.wheel.cpu_ns"] / r["bare.wheel.cpu_ns"]), "");
        Row("  terminal over that replay", ms("interleaved.wheel.cpu_ns"), ms("inproc.wheel.cpu_ns"), Med(r => (double)r["interleaved.wheel.cpu_ns"] / r["inproc.wheel.cpu_ns"]), "");
        Row("draw calls/frame, wheel", w["bare.wheel.drawcalls"], double.NaN, double.NaN, "<= 8");
        Row("draw calls/frame, lobby", w["bare.lobby.drawcalls"], double.NaN, double.NaN, "");
        Row("resident memory, lobby (MB)", mb("lobby.rss"), mb("bare.lobby.rss"), Med(r => (double)r["lobby.rss"] / r["bare.lobby.rss"]), "<= 1.25");
        Row("resident memory, wheel (MB)", mb("wheel.rss"), mb("bare.wheel.rss"), Med(r => (double)r["wheel.rss"] / r["bare.wheel.rss"]), "<= 1.25");
        Row("start to login page (s), cached", Med(r => r["login_ms"] / 1000.0), double.NaN, double.NaN, "<= 1.35");
        // Not the package's start (see the "package" bench): this process paints what a package carries ready.
        Row("  first start, nothing cached (s)", stages["first.login_ms"] / 1000.0, double.NaN, stages["first.login_ms"] / Med(r => r["login_ms"]), "");
        // A new build's first run (nothing cached) beside the cached runs: the target is the same count.
        Console.WriteLine();
        Console.WriteLine("draw calls/frame                     cached first run   target");
        foreach (var (name, key) in new[] { ("login page", "login.drawcalls"), ("brelko staked", "brelko.staking.drawcalls"),
            ("brelko mid-spin", "brelko.spin.drawcalls"), ("tamsel staked", "tamsel.staking.drawcalls"), ("tamsel mid-spin", "tamsel.spin.drawcalls") })
            Row(name, key == "login.drawcalls" ? w[key] : stages[key], stages["first." + key], double.NaN, "first = cached");
        return runs.All(r => r["wheel.midspin"] == 1) ? 0 : Fail("the spin ended inside the measurement");

        static string Report1920() => $"{WindowRun.Width}x{WindowRun.Height}";
        static void Row(string name, double a, double b, double ratio, string target) =>
            Console.WriteLine($"{name,-34}{F(a),9}{F(b),9}{F(ratio),9}   {target}");
        static string F(double v) => double.IsNaN(v) ? "" : v.ToString(v >= 100 ? "0" : "0.00", CultureInfo.InvariantCulture);
    }

    private static int Child(string[] args)
    {
        // As the program does: the window (its sound device) needs a world before any host is made.
        Engine.Hosting.EngineWorld.InstallForProcess(new Engine.Hosting.EngineWorld());
        return ChildRun(args);
    }

    private static int ChildRun(string[] args) => args[0] switch
    {
        "child-terminal" => WindowRun.Terminal(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args[3] == "-" ? null : args[3],
            args.Length > 4 ? args[4] : null),
        "child-idle-terminal" => IdleRun.Terminal(args[1], double.Parse(args[2], CultureInfo.InvariantCulture)),
        "child-idle-bare" => IdleRun.Bare(args[1], double.Parse(args[2], CultureInfo.InvariantCulture)),
        "child-bare" => WindowRun.Bare(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0),
        "child-start" => WindowRun.Start(warm: args.Length > 1 && args[1] == "warm"),
        "child-stage" => WindowRun.Stage(args[1], args.Length > 2 && args[2] != "-" ? args[2] : null),
        _ => 2,
    };

    /// <summary>This bench program again as a child (<paramref name="bench"/> with <paramref name="args"/>): the "key=value" lines it printed; null when it failed.</summary>
    internal static Dictionary<string, long>? RunChild(string[] args, string bench = "window")
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(bench);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && long.TryParse(line[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out long v))
                values[line[..eq]] = v;
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"window: {args[0]} failed (exit {p.ExitCode})");
            return null;
        }
        return values;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int Fail(string why)
    {
        Console.Error.WriteLine("window: " + why);
        return 1;
    }
}
