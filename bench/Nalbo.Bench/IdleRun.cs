/*
 * Terminal walks one live terminal through lobby, wheel stage and spin, and each stage starts from
 * the state the one before it left, so the order of its steps matters. Its timed stretches run on
 * BenchTerminal.PacedFrame and are read as differences of two window counters, frames run and
 * frames drawn, against wall time and process CPU time. Bare builds no terminal: it replays a
 * loaded frame in a window of its own as the baseline. Figures leave through WindowRun.Print as
 * whole numbers, and the return value is the exit status, 0 on success.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Nalbo.Bench;

/// <summary>
/// The idle mode of the window bench, one child process per side: the terminal run by the program's own
/// loop (drawn only when the picture changed, paced at 60 frames a second) in the lobby and on the
/// wheel stage, fresh and after a minute without a touch, and mid-spin; and a bare loop redrawing a
/// recorded frame at 60 frames a second with raylib's limiter. Both print whole-process CPU per second.
/// </summary>
internal static unsafe class IdleRun
{
    private const int Round = 2;
    private const long Coins = 100000;
    /// <summary>
    /// One second past the view's own threshold, so the slowed decorations are already in force
    /// when the idle measurement starts.
    /// </summary>
    private const double IdleAfter = Orvik.UI.OrvikView.k_IdleAfterSeconds + 1;

    public static int Terminal(string dir, double seconds)
    {
        WindowRun.HoldOffTrimming();
        using var window = WindowRun.OpenWindow(targetFps: 60);
        WindowRun.UseCountedBatch();
        // Declared after the window it draws in, so it is disposed first, while that window is
        // still open.
        using var terminal = new BenchTerminal(Coins, window);
        var table = new OrvikTable(terminal);
        table.SetPending(0);
        table.AcceptBids(Coins - 100);
        if (!terminal.StartLobby(Coins.ToString(CultureInfo.InvariantCulture)))
            return WindowRun.Fail("the lobby did not come up with the profile within 30 s");
        terminal.Sockets.Last?.SimulateConnect();
        Paced(terminal, 2);
        WindowRun.Capture("lobby", terminal, dir, null);
        Measure("lobby", terminal, seconds);

        if (!table.Enter()) return 1;
        table.Phase(Round, "bidding", 3600);
        table.NewRound(Round);
        // 3000 s of bidding outlasts the settling, the measurements and the idle wait, so the
        // round stays open throughout.
        table.Timer(Round, "bidding", 3000);
        Paced(terminal, 2);
        WindowRun.Capture("wheel", terminal, dir, null);
        Measure("wheel.fresh", terminal, seconds);
        // A minute after the last touch the stage's decorations slow down.
        while (terminal.Ui.SecondsSinceActivity < IdleAfter)
            Paced(terminal, 0.5);
        Measure("wheel.idle", terminal, seconds);

        // A server event and a touch, each from a steady screen: frames until the change was drawn.
        long serverFrames = 0, touchFrames = 0;
        for (int i = 0; i < 5; i++)
        {
            Paced(terminal, 0.3);
            table.Timer(Round, "bidding", 2900 - i);
            serverFrames = Math.Max(serverFrames, FramesToDraw(terminal));
            Paced(terminal, 0.3);
            // Alternating the chips makes each click choose another one than the last: 10 for i =
            // 0, 2, 4 and 100 for i = 1, 3.
            if (!terminal.Click(i % 2 == 0 ? "ov-chip-10" : "ov-chip-100")) return WindowRun.Fail("a chip could not be pressed");
            touchFrames = Math.Max(touchFrames, FramesToDraw(terminal));
        }
        WindowRun.Print("server_event.frames_to_draw", serverFrames);
        WindowRun.Print("touch.frames_to_draw", touchFrames);

        // Zero lets the 600 s sent with PlaySpin count instead of the scene's own spin length,
        // which keeps the wheel turning while gaps are sampled.
        table.Wheel._spinDuration = 0;
        table.Phase(Round, "playSpin", 600);
        table.Timer(Round, "playSpin", 0);
        table.PlaySpin(Round, 3, 600);
        Paced(terminal, 1);
        if (!table.View.IsSpinning) return WindowRun.Fail("the wheel did not start spinning");
        var gaps = new List<long>();
        long drawnBefore = window.DrawnFrames;
        var watch = Stopwatch.StartNew();
        long last = watch.ElapsedTicks;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            terminal.PacedFrame();
            long now = watch.ElapsedTicks;
            // Multiplying before dividing keeps the microseconds in integer arithmetic: 166,667
            // ticks at 10 MHz give 16,666. The gap includes the sleep inside PacedFrame.
            gaps.Add((now - last) * 1_000_000 / Stopwatch.Frequency);
            last = now;
        }
        WindowRun.Print("spin.p99_us", Percentile(gaps, 0.99));
        WindowRun.Print("spin.median_us", Percentile(gaps, 0.5));
        WindowRun.Print("spin.drawn_permille", (window.DrawnFrames - drawnBefore) * 1000 / Math.Max(1, gaps.Count));
        WindowRun.Print("spin.midspin", table.View.IsSpinning ? 1 : 0);
        return 0;
    }

    /// <summary>The bare loop: a recorded frame redrawn at 60 frames a second by raylib's own limiter.</summary>
    public static int Bare(string framePath, double seconds)
    {
        WindowRun.HoldOffTrimming();
        using var window = WindowRun.OpenWindow();
        var frame = ReplayFrame.Load(framePath);
        var gpu = WindowRun.UploadOnly(frame);
        Raylib.SetTargetFPS(60);
        // About a second of frames at the limiter's pace, left out of the CPU reading and the
        // gaps.
        for (int i = 0; i < 60; i++) WindowRun.DrawReplay(frame, gpu);
        var gaps = new List<long>();
        long cpu0 = ProcessMeter.ProcessCpuNanoseconds();
        var watch = Stopwatch.StartNew();
        long last = watch.ElapsedTicks;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            WindowRun.DrawReplay(frame, gpu);
            long now = watch.ElapsedTicks;
            gaps.Add((now - last) * 1_000_000 / Stopwatch.Frequency);
            last = now;
        }
        WindowRun.Print("cpu_ns_per_s", (long)((ProcessMeter.ProcessCpuNanoseconds() - cpu0) / watch.Elapsed.TotalSeconds));
        WindowRun.Print("p99_us", Percentile(gaps, 0.99));
        WindowRun.Print("median_us", Percentile(gaps, 0.5));
        // Textures need the graphics context, so they go before the window is disposed on return.
        foreach (var t in gpu) Raylib.UnloadTexture(t);
        return 0;
    }

    private static void Measure(string name, BenchTerminal terminal, double seconds)
    {
        var window = terminal.Window!;
        long frames0 = window.Frames, drawn0 = window.DrawnFrames;
        long cpu0 = ProcessMeter.ProcessCpuNanoseconds();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
            terminal.PacedFrame();
        long cpu = ProcessMeter.ProcessCpuNanoseconds() - cpu0;
        // CPU time covers the whole process: 150 ms used over 10 s prints 15,000,000.
        WindowRun.Print(name + ".cpu_ns_per_s", (long)(cpu / watch.Elapsed.TotalSeconds));
        WindowRun.Print(name + ".frames_per_s", (long)((window.Frames - frames0) / watch.Elapsed.TotalSeconds));
        // Drawn frames per thousand run: 30 drawn of 600 gives 50. The Max avoids dividing by zero
        // when no frame ran.
        WindowRun.Print(name + ".drawn_permille", (window.DrawnFrames - drawn0) * 1000 / Math.Max(1, window.Frames - frames0));
    }

    /// <summary>
    /// Call straight after the change, with no frame between; 1 means the very next frame drew. Any
    /// drawing ends the count, whatever caused it.
    /// </summary>
    private static long FramesToDraw(BenchTerminal terminal)
    {
        long drawn = terminal.Window!.DrawnFrames;
        for (int i = 1; i <= 120; i++)
        {
            terminal.PacedFrame();
            if (terminal.Window.DrawnFrames > drawn) return i;
        }
        // Not drawn within 120 frames: the caller's Math.Max carries this value into the printed
        // result, so one miss shows.
        return long.MaxValue;
    }

    private static void Paced(BenchTerminal terminal, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
            terminal.PacedFrame();
    }

    private static long Percentile(List<long> values, double q)
    {
        // Truncates q times the count to an index: 0.99 of 10 values gives 9, the largest, and 0.5
        // of 4 gives 2, one rank above what FrameStats picks.
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
