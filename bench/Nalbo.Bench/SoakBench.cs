using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Nalbo.Bench;

/// <summary>
/// Memory over hours: the real program (its own Main, platform and window) against a house server started
/// here with rounds of a few seconds, played through every game in turn (bets, wins taken, tickets, a
/// scan, the lobby between) for "--minutes N" (default 60); the table is resident memory, the managed
/// heap and glibc's heap over time, and the growth over the last half of the run.
/// </summary>
internal static partial class SoakBench
{
    private const string Account = "NB10000001";
    private const string Password = "demo1234";
    private const string DeviceId = "soak-bench-0001";

    /// <param name="args">"--minutes N" (default 60), "--per-game S" seconds at each table (default 45), "--sample S" (default 30).</param>
    public static int Run(string[] args)
    {
        if (args is ["child", var url, var dataDir, var minutes, var perGame, var sample, ..])
            return SoakDriver.Run(ProgramArgs(url, dataDir), D(minutes), D(perGame), D(sample));
        if (args is ["real", var realUrl, var realData, var frames, var seconds, ..])
            return RealRun.Run(ProgramArgs(realUrl, realData), frames, D(seconds));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("soak: no display; run it as: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Nalbo.Bench -- soak");
            return 2;
        }
        double total = Num(args, "--minutes", 60);
        string dir = Path.Combine(Path.GetTempPath(), "nalbo-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var house = StartHouse(out string houseUrl);
        try
        {
            StoreLogin(houseUrl, data);

            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "soak", "child", houseUrl, data, N(total), N(Num(args, "--per-game", 45)), N(Num(args, "--sample", 30)) })
                info.ArgumentList.Add(a);
            using var child = Process.Start(info)!;
            var samples = new List<Dictionary<string, double>>();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (!line.StartsWith("sample=", StringComparison.Ordinal)) continue;
                var s = line.Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => D(kv[1]), StringComparer.Ordinal);
                samples.Add(s);
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "soak: {0:0.0} min, {1:0.0} MB resident, managed {2:0.0}, malloc used {3:0.0} free {4:0.0}, {5} textures, {6} visits, {7} exceptions",
                    s["sample"] / 60, s["rss"] / 1048576, s["managed"] / 1048576, (s["malloc_used"] + s["mmapped"]) / 1048576, s["malloc_free"] / 1048576,
                    s["textures"], s["visits"], s["exceptions"]));
            }
            child.WaitForExit();
            if (child.ExitCode != 0 || samples.Count < 3)
            {
                Console.Error.WriteLine($"soak: the program's run failed (exit {child.ExitCode}, {samples.Count} samples)");
                return 1;
            }
            return Report(samples, total);
        }
        finally
        {
            if (!house.HasExited) house.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Report(List<Dictionary<string, double>> samples, double minutes)
    {
        var last = samples[^1];
        Console.WriteLine($"soak bench: the real program at 1920x1080 against the house (--fast rounds), {minutes:0} min through every game; load {Load()}");
        Console.WriteLine($"{last["visits"]:0} table visits, {last["bets"]:0} bets, {last["clicks"]:0} clicks, {last["exceptions"]:0} first-chance exceptions");
        Console.WriteLine();
        Console.WriteLine("  min   resident MB   managed MB   malloc used MB   malloc free MB   exceptions");
        double step = Math.Max(1, Math.Round(minutes / 12));
        double next = 0;
        foreach (var s in samples)
        {
            if (s["sample"] / 60 + 1e-9 < next && s != last) continue;
            next = s["sample"] / 60 + step;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5:0.0}{1,14:0.0}{2,13:0.0}{3,17:0.0}{4,17:0.0}{5,13:0}",
                s["sample"] / 60, s["rss"] / 1048576, s["managed"] / 1048576, (s["malloc_used"] + s["mmapped"]) / 1048576, s["malloc_free"] / 1048576, s["exceptions"]));
        }
        // The last half, from its first sixth of the run to its last: medians, as one sample may sit just
        // before or after a scene load's tidy.
        double end = last["sample"], half = end / 2, sixth = end / 6;
        double Median(IEnumerable<double> v)
        {
            var a = v.Order().ToArray();
            return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
        }
        double from = Median(samples.Where(s => s["sample"] >= half && s["sample"] <= half + sixth).Select(s => s["rss"]));
        double to = Median(samples.Where(s => s["sample"] >= end - sixth).Select(s => s["rss"]));
        var peak = samples.Where(s => s["sample"] >= half).Max(s => s["rss"]);
        Console.WriteLine();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "resident growth over the last {0:0} min (medians of its first and last {1:0.0} min): {2:0.0} -> {3:0.0} MB, {4:+0.0;-0.0} % (peak {5:0.0} MB)   target < 2 %",
            (end - half) / 60, sixth / 60, from / 1048576, to / 1048576, (to - from) / from * 100, peak / 1048576));
        return 0;
    }

    /// <summary>The arguments the program runs with in the benches: this house, this data folder, the whole screen, the preview printer.</summary>
    internal static string[] ProgramArgs(string url, string data) =>
        ["--backend-url", url, "--data-dir", data, "--device-id", DeviceId, "--size", "1920x1080", "--printer", "preview"];

    /// <summary>A login of the all-games account, kept in the data folder as the program keeps its own.</summary>
    internal static void StoreLogin(string houseUrl, string data)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var login = http.PostAsJsonAsync(houseUrl + "api/users/login",
            new { acnumber = Account, password = Password, deviceId = DeviceId, platform = "app" }).GetAwaiter().GetResult();
        var reply = JsonNode.Parse(login.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        string token = (string?)reply?["data"]?["accessToken"] ?? throw new InvalidOperationException("the house refused the login");
        File.WriteAllText(Path.Combine(data, "login.json"), "{\"email\":\"" + Account + "\",\"token\":\"" + token + "\"}");
    }

    internal static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>The house server from this checkout on a free port, rounds of a few seconds, with <paramref name="extra"/> options.</summary>
    internal static Process StartHouse(out string url, params string[] extra)
    {
        // Above the bench's build, else above the folder it was started in (a copy of the build elsewhere).
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "house", "src", "main.js"))) dir = dir.Parent;
        dir ??= new DirectoryInfo(Environment.CurrentDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "house", "src", "main.js"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("house/src/main.js not found above the bench or the current folder");
        var psi = new ProcessStartInfo("node", ["house/src/main.js", "--port", "0", "--fast", .. extra])
        {
            WorkingDirectory = dir.FullName, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment.Remove("HOUSE_STATE");
        var house = Process.Start(psi)!;
        house.BeginErrorReadLine();
        string? line;
        while ((line = house.StandardOutput.ReadLine()) is not null)
        {
            var m = ListeningLine().Match(line);
            if (!m.Success) continue;
            url = "http://127.0.0.1:" + m.Groups[1].Value + "/";
            // Keep reading, so a full pipe never stalls the house.
            _ = house.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return house;
        }
        throw new InvalidOperationException("the house did not start listening (npm ci in house/ first)");
    }

    private static double Num(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 ? v : fallback;
    }

    private static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string N(double v) => v.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"house listening on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ListeningLine();
}
