using System.Globalization;
using Engine.Scenes;
using OrvikApp.Core;

namespace Nalbo.Bench;

/// <summary>
/// The window bench's "--real" child: the real program (its Main, platform, window and house connection,
/// the server's round messages arriving meanwhile) in the lobby and at the tables, entered with the mouse.
/// Each scene is measured as the program runs it (paced, drawn when its picture changed): main-thread
/// CPU, frames run and drawn, resident memory; its frame is recorded for the bare replay.
/// </summary>
internal static class RealRun
{
    public static int Run(string[] programArgs, string dir, double seconds) => SoakDriver.RunProgram(programArgs, () =>
    {
        string window = SoakDriver.AwaitLobby();
        Thread.Sleep(2000);
        Measure("lobby", dir, seconds);
        foreach (var (scene, tile, chip, stake) in new[]
        {
            ("wheel", "QuendalTile", "ov-chip-10", "ov-number-4"),
            ("brelko", "BrelkoTile", "brelko-chip-10", "brelko-cell-17"),
            ("tamsel", "TamselTile", "chip-10", "card-4"),
        })
        {
            if (!SoakDriver.Enter(window, tile)) SoakDriver.Exit(tile + " did not open", 1);
            Thread.Sleep(2500);
            SoakDriver.Click(window, chip);
            SoakDriver.Click(window, stake);
            Thread.Sleep(1000);
            Measure(scene, dir, seconds);
            if (scene == "wheel")
            {
                // The house's next spin: the stage mid-spin, every frame drawn.
                if (!SoakDriver.WaitFor(() => SoakDriver.OnMain(() => Objects.FindFirstObjectByType<Orvik.UI.OrvikView>()?.IsSpinning == true), 90))
                    SoakDriver.Exit("the wheel did not spin", 1);
                Thread.Sleep(300);
                Measure("spin", dir, Math.Min(seconds, 4));
                WindowRun.Print("spin.midspin", SoakDriver.OnMain(() => Objects.FindFirstObjectByType<Orvik.UI.OrvikView>()?.IsSpinning == true) ? 1 : 0);
            }
            SoakDriver.Leave(window);
        }
        Console.Out.Flush();
        Environment.Exit(0);
    });

    private static void Measure(string name, string dir, double seconds)
    {
        var host = SoakDriver.OnMain(SoakDriver.FindHost) ?? throw new InvalidOperationException("the program's window was not found");
        var (frames0, drawn0, alloc0) = SoakDriver.OnMain(() => (host.Frames, host.DrawnFrames, GC.GetAllocatedBytesForCurrentThread()));
        long cpu0 = MainThreadCpuNanoseconds();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long cpu = MainThreadCpuNanoseconds() - cpu0;
        var (frames1, drawn1, alloc1) = SoakDriver.OnMain(() => (host.Frames, host.DrawnFrames, GC.GetAllocatedBytesForCurrentThread()));
        long drawn = Math.Max(1, drawn1 - drawn0);
        WindowRun.Print(name + ".alloc_per_frame", (alloc1 - alloc0) / Math.Max(1, frames1 - frames0));
        WindowRun.Print(name + ".cpu_ns_per_s", (long)(cpu / seconds));
        WindowRun.Print(name + ".cpu_ns_per_drawn", cpu / drawn);
        WindowRun.Print(name + ".frames_per_s", (long)((frames1 - frames0) / seconds));
        WindowRun.Print(name + ".drawn_per_s", (long)(drawn / seconds));
        WindowRun.Print(name + ".rss", ProcessMeter.ResidentBytes());
        // The frame on screen now, recorded for the bare replay (a recording renderer: nothing is drawn).
        SoakDriver.OnMain(() =>
        {
            var capture = new FrameCapture(host.Renderer);
            UiCanvas.System!.Render(capture);
            capture.CollectTextures(t => host.Renderer.ReadBack(t));
            capture.Frame.Save(Path.Combine(dir, name + ".frame"));
            return 0;
        });
    }

    // The main thread's id is the process's: its run time in the kernel's scheduler statistics.
    private static long MainThreadCpuNanoseconds()
    {
        string stat = File.ReadAllText("/proc/self/task/" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "/schedstat");
        return long.Parse(stat.Split(' ')[0], CultureInfo.InvariantCulture);
    }
}
