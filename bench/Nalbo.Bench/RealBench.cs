using System.Globalization;

namespace Nalbo.Bench;

/// <summary>
/// "window --real": the real program against a house started here (its round messages arriving while it
/// is measured), beside bare replays of the frames it drew, in the same run. Each pair is one run of
/// the program (lobby, wheel staked, wheel mid-spin, roulette, symbol game) and one bare replay of each
/// frame it recorded; the table shows medians of the pairs and the load they ran under.
/// </summary>
internal static class RealBench
{
    private static readonly string[] _scenes = ["lobby", "wheel", "spin", "brelko", "tamsel"];

    /// <param name="args">"--pairs N" (default 3), "--seconds S" per scene (default 8), "--frames N" per bare replay (default 600).</param>
    public static int Run(string[] args, int pairs, int seconds, int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nalbo-real-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // Long spins, so the stage is measured mid-spin.
        using var house = SoakBench.StartHouse(out string url, "--spin", "12");
        try
        {
            var runs = new List<Dictionary<string, long>>();
            var loads = new List<string>();
            for (int i = 0; i < pairs; i++)
            {
                string data = Path.Combine(dir, "data-" + i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                SoakBench.StoreLogin(url, data);
                loads.Add(SoakBench.Load());
                var real = WindowBench.RunChild(["real", url, data, dir, seconds.ToString(CultureInfo.InvariantCulture)], "soak");
                if (real is null) return 1;
                var run = new Dictionary<string, long>(real);
                foreach (string scene in _scenes)
                {
                    // Paced at the rate the program ran the scene, as a loop that draws every frame it runs.
                    string fps = Math.Max(1, real[scene + ".frames_per_s"]).ToString(CultureInfo.InvariantCulture);
                    var bare = WindowBench.RunChild(["child-bare", Path.Combine(dir, scene + ".frame"), frames.ToString(CultureInfo.InvariantCulture), fps]);
                    if (bare is null) return 1;
                    foreach (var (k, v) in bare) run["bare." + scene + "." + k] = v;
                }
                runs.Add(run);
                Console.Error.WriteLine($"window --real: pair {i + 1} of {pairs} done (load {loads[^1]})");
            }
            Report(runs, loads, seconds, frames);
            return runs.All(r => r.GetValueOrDefault("spin.midspin") == 1) ? 0 : 1;
        }
        finally
        {
            if (!house.HasExited) house.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Report(List<Dictionary<string, long>> runs, List<string> loads, int seconds, int frames)
    {
        double Med(Func<Dictionary<string, long>, double> f)
        {
            var v = runs.Select(f).Order().ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        Console.WriteLine($"window bench --real: the real program at 1920x1080 against the house, {runs.Count} runs of {seconds} s a scene, " +
            $"each beside bare replays of its frames ({frames} frames, vsync off); medians; load at each run's start: {string.Join(" | ", loads)}");
        Console.WriteLine("program: main-thread CPU over the frames it drew (its undrawn frames' polls included); bare: mean CPU of a replayed frame, paced at the program's rate");
        Console.WriteLine();
        Console.WriteLine("                                   program     bare    ratio   target");
        foreach (string s in _scenes)
        {
            Row($"main-thread CPU/frame, {s} (ms)", Med(r => r[s + ".cpu_ns_per_drawn"] / 1e6), Med(r => r["bare." + s + ".cpu_ns_mean"] / 1e6),
                Med(r => (double)r[s + ".cpu_ns_per_drawn"] / r["bare." + s + ".cpu_ns_mean"]), "<= 1.05");
            // What the program's pacing and drawing on change save: its main thread per second beside the bare loop drawing every frame it ran.
            Row($"  CPU per s beside bare (ms)", Med(r => r[s + ".cpu_ns_per_s"] / 1e6), Med(r => r["bare." + s + ".cpu_ns_mean"] * r[s + ".frames_per_s"] / 1e6),
                Med(r => r[s + ".cpu_ns_per_s"] / ((double)r["bare." + s + ".cpu_ns_mean"] * r[s + ".frames_per_s"])), "");
            Row($"  frames drawn, run per s", Med(r => r[s + ".drawn_per_s"]), Med(r => r[s + ".frames_per_s"]), double.NaN, "");
        }
        foreach (string s in _scenes)
            Row($"managed bytes/frame, {s}", Med(r => r.GetValueOrDefault(s + ".alloc_per_frame")), double.NaN, double.NaN, "");
        foreach (string s in _scenes)
            Row($"resident memory, {s} (MB)", Med(r => r[s + ".rss"] / 1048576.0), Med(r => r["bare." + s + ".rss"] / 1048576.0),
                Med(r => (double)r[s + ".rss"] / r["bare." + s + ".rss"]), "<= 1.15");

        static void Row(string name, double a, double b, double ratio, string target) =>
            Console.WriteLine($"{name,-34}{F(a),9}{F(b),9}{F(ratio),9}   {target}");
        static string F(double v) => double.IsNaN(v) ? "" : v.ToString(v >= 100 ? "0" : "0.00", CultureInfo.InvariantCulture);
    }
}
