using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Scenes;
using OrvikApp.Core;

namespace Nalbo.Bench;

/// <summary>
/// Inside the soak's child: the real program runs on the main thread (its own Main, platform, window and
/// house connection); this thread plays it as a player would, with the mouse and keys through the X
/// server (xdotool), finding where a control is on the main thread. Every sample goes to stdout as
/// "sample=..." for the parent's table.
/// </summary>
internal static partial class SoakDriver
{
    private static readonly string[] _games = ["QuendalTile", "BrelkoTile", "Quendal1Tile", "TamselTile", "Pomvex3Tile"];
    private static readonly bool _verbose = Environment.GetEnvironmentVariable("NALBO_SOAK_VERBOSE") == "1";
    private static SynchronizationContext? _main;
    private static long _exceptions, _clicks, _missed;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _thrown = new(StringComparer.Ordinal);

    /// <summary>Runs the program with <paramref name="programArgs"/>; the driver ends the process after <paramref name="minutes"/>.</summary>
    public static int Run(string[] programArgs, double minutes, double perGame, double sampleSeconds)
    {
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            Interlocked.Increment(ref _exceptions);
            // Where it was thrown: the program's own frames of the stack at the throw.
            string where = string.Join(" < ", new StackTrace(1, false).GetFrames()
                .Select(f => f.GetMethod()).Where(m => m?.DeclaringType?.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal))
                .Take(3).Select(m => m!.DeclaringType!.Name + "." + m.Name));
            _thrown.AddOrUpdate(e.Exception.GetType().Name + ": " + e.Exception.Message + " at " + where, 1, (_, n) => n + 1);
        };
        return RunProgram(programArgs, () => Drive(minutes, perGame, sampleSeconds));
    }

    private static void Drive(double minutes, double perGame, double sampleSeconds)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            string window = AwaitLobby();
            var nextSample = TimeSpan.Zero;
            long visits = 0, bets = 0;
            var random = new Random(28);
            for (int g = 0; watch.Elapsed.TotalMinutes < minutes; g = (g + 1) % _games.Length)
            {
                var entering = Stopwatch.StartNew();
                if (!Enter(window, _games[g]))
                {
                    Console.Error.WriteLine($"soak: {_games[g]} did not open");
                    continue;
                }
                if (_verbose) Console.Error.WriteLine($"soak: {_games[g]} open after {entering.Elapsed.TotalSeconds:0.0} s");
                visits++;
                var visit = Stopwatch.StartNew();
                bool scanned = false;
                while (visit.Elapsed.TotalSeconds < perGame && watch.Elapsed.TotalMinutes < minutes)
                {
                    bets += Play(window, _games[g], random, ref scanned);
                    if (watch.Elapsed >= nextSample)
                    {
                        Sample(watch.Elapsed.TotalSeconds, visits, bets);
                        nextSample = watch.Elapsed + TimeSpan.FromSeconds(sampleSeconds);
                    }
                    Thread.Sleep(700);
                }
                var leaving = Stopwatch.StartNew();
                Leave(window);
                if (_verbose) Console.Error.WriteLine($"soak: back in the lobby after {leaving.Elapsed.TotalSeconds:0.0} s");
            }
            Sample(watch.Elapsed.TotalSeconds, visits, bets);
            foreach (var (what, n) in _thrown.OrderByDescending(p => p.Value).Take(10))
                Console.Error.WriteLine($"soak: thrown {n}x {what}");
            Exit("done", 0);
        }
        catch (Exception e)
        {
            Exit("the driver failed: " + e, 1);
        }
    }

    /// <summary>Waits for the program's loop and its lobby; the window's X id.</summary>
    internal static string AwaitLobby()
    {
        while (EngineWorld.Find() is null) Thread.Sleep(50);
        // The first scene load after this tells the loop's thread; the splash hands over to the lobby after a second.
        SceneManager.sceneLoaded += _ => _main ??= SynchronizationContext.Current;
        while (_main is null) Thread.Sleep(50);
        if (!WaitFor(() => Scene() == SceneNames.Dash && Find("PlayButton") is not null, 60)) Exit("the lobby did not come up", 1);
        string window = Xdotool("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Nalbo$")
            .Trim().Split('\n')[0];
        Thread.Sleep(1500);
        return window;
    }

    /// <summary>Starts <paramref name="drive"/> on a thread of its own, then runs the program with <paramref name="programArgs"/> on this one.</summary>
    internal static int RunProgram(string[] programArgs, Action drive)
    {
        var driver = new Thread(() =>
        {
            try { drive(); }
            catch (Exception e) { Exit("the driver failed: " + e, 1); }
        }) { IsBackground = true, Name = "bench driver" };
        driver.Start();
        var entry = System.Reflection.Assembly.Load("Nalbo").EntryPoint ?? throw new InvalidOperationException("no entry point in Nalbo");
        return (int)entry.Invoke(null, [programArgs])!;
    }

    /// <summary>One step of play at the game's table: a chip, a stake, the bet, the win taken; the ticket game by its keypad and one scan a visit.</summary>
    private static int Play(string window, string game, Random random, ref bool scanned)
    {
        switch (game)
        {
            case "QuendalTile" or "Quendal1Tile":
                Click(window, "ov-take");
                Click(window, "ov-chip-10");
                Click(window, "ov-number-" + random.Next(1, 11).ToString(CultureInfo.InvariantCulture));
                return Click(window, "ov-bet-ok") ? 1 : 0;
            case "BrelkoTile":
                Click(window, "brelko-take");
                Click(window, "brelko-chip-10");
                Click(window, "brelko-cell-" + random.Next(1, 37).ToString(CultureInfo.InvariantCulture));
                return Click(window, "brelko-betok") ? 1 : 0;
            case "TamselTile":
                Click(window, "claim-btn");
                Click(window, "chip-10");
                Click(window, "card-" + random.Next(1, 13).ToString(CultureInfo.InvariantCulture));
                return Click(window, "btn-bet") ? 1 : 0;
            default:
                Xdotool("windowfocus", "--sync", window);
                Xdotool("key", "KP_" + random.Next(1, 10).ToString(CultureInfo.InvariantCulture), "sleep", "0.5", "key", "KP_Enter");
                if (!scanned)
                {
                    // A code the house does not know, typed at a scanner's pace.
                    Xdotool("type", "--delay", "2", "609956450179");
                    Xdotool("key", "Return");
                    scanned = true;
                }
                return 1;
        }
    }

    internal static bool Enter(string window, string tile)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (Scene() != SceneNames.Dash) Leave(window);
            Click(window, tile);
            Thread.Sleep(800);
            Click(window, "PlayButton");
            if (WaitFor(() => Scene() is { } s && s != SceneNames.Dash, 10))
            {
                Thread.Sleep(2000);
                return true;
            }
        }
        return false;
    }

    /// <summary>Back to the lobby as a player leaves: the table's exit, then YES on the question.</summary>
    internal static void Leave(string window)
    {
        for (int attempt = 0; attempt < 4 && Scene() != SceneNames.Dash; attempt++)
        {
            foreach (string exit in new[] { "ov-exit", "brelko-exit", "back-btn" })
                if (Click(window, exit)) break;
            Thread.Sleep(600);
            Click(window, "YesButton");
            WaitFor(() => Scene() == SceneNames.Dash, 5);
        }
        Thread.Sleep(1500);
    }

    /// <summary>Clicks the control when it is on screen and nothing covers it; false otherwise.</summary>
    internal static bool Click(string window, string name)
    {
        var at = OnMain(() =>
        {
            var ui = Engine.Scenes.UiCanvas.System;
            if (ui is null) return (Vector2?)null;
            ui.EnsureLayout();
            var element = ui.Find(name);
            if (element?.Layer is not { } layer || layer.System != ui) return null;
            var point = layer.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
            var hit = ui.Pick(point);
            return hit is not null && (hit == element || element.IsAncestorOf(hit)) ? point : null;
        });
        if (at is not { } p)
        {
            Interlocked.Increment(ref _missed);
            return false;
        }
        Xdotool("mousemove", "--window", window, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.06", "mouseup", "1");
        Interlocked.Increment(ref _clicks);
        Thread.Sleep(250);
        return true;
    }

    internal static object? Find(string name) => OnMain(() => Engine.Scenes.UiCanvas.System?.Find(name));

    internal static string? Scene() => OnMain(() => SceneManager.ActiveSceneName);

    internal static T OnMain<T>(Func<T> f)
    {
        T result = default!;
        _main!.Send(_ => result = f(), null);
        return result;
    }

    internal static bool WaitFor(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    private static void Sample(double seconds, long visits, long bets)
    {
        var heap = MallInfo2();
        int textures = OnMain(() => FindHost()?.Renderer.UploadedTextureCount ?? -1);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "sample={0:0} rss={1} managed={2} malloc_used={3} malloc_free={4} mmapped={5} exceptions={6} visits={7} bets={8} clicks={9} missed={10} textures={11}",
            seconds, ProcessMeter.ResidentBytes(), GC.GetTotalMemory(false), (long)heap.uordblks, (long)heap.fordblks, (long)heap.hblkhd,
            Interlocked.Read(ref _exceptions), visits, bets, Interlocked.Read(ref _clicks), Interlocked.Read(ref _missed), textures));
        Console.Out.Flush();
    }

    // The program keeps its window to itself: found through the platform's fields and theirs, by type,
    // so a renamed field does not lose it.
    internal static Engine.Raylib.RaylibHost? FindHost()
    {
        const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        static IEnumerable<object> Held(object o) => o.GetType().GetFields(Fields).Select(f => f.GetValue(o)).OfType<object>();
        var platform = Engine.Platform.Platform.Current;
        return Held(platform).SelectMany(w => Held(w).Prepend(w)).OfType<Engine.Raylib.RaylibHost>().FirstOrDefault();
    }

    internal static void Exit(string why, int code)
    {
        Console.Error.WriteLine("soak: " + why);
        Console.Out.Flush();
        Environment.Exit(code);
    }

    internal static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        _ = errors.GetAwaiter().GetResult();
        return output;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2Struct
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2Struct MallInfo2();
}
