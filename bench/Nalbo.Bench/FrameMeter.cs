/*
 * Splits a headless frame into its update and render halves and keeps three sample sets: one for
 * each half and one for the whole. Measure fills them and must run before Print or Allocates has
 * anything to report. Samples append to arrays of fixed length, so a meter has room for one full
 * run, while LogLines and Collections hold the differences from the latest Measure.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;

namespace Nalbo.Bench;

/// <summary>
/// Measures frames one by one (update, then render into the recording renderer), each for time and
/// for bytes allocated on the main thread, and prints them as one table.
/// </summary>
internal sealed class FrameMeter(int frames)
{
    public FrameStats Update { get; } = new(frames);
    public FrameStats Render { get; } = new(frames);
    public FrameStats Frame { get; } = new(frames);
    public int LogLines { get; private set; }
    public int Collections { get; private set; }

    /// <summary>Up to the meter's frame count; stops early once <paramref name="keepGoing"/> is false before a frame.</summary>
    public void Measure(HeadlessHost host, Func<bool>? keepGoing = null)
    {
        int logBefore = BenchTerminal.LogLines;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // Asked before the first readings, so whatever the callback costs stays out of the
            // frame's samples, though a collection it triggers still counts in Collections.
            if (keepGoing is not null && !keepGoing()) break;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // The middle readings close the update and open the render, so in each frame the two
            // parts add up exactly to the Frame sample.
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            host.Render();
            long t2 = Stopwatch.GetTimestamp();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            Update.Add(t1 - t0, b1 - b0);
            Render.Add(t2 - t1, b2 - b1);
            Frame.Add(t2 - t0, b2 - b0);
        }
        LogLines = BenchTerminal.LogLines - logBefore;
        Collections = GC.CollectionCount(0) - gcBefore;
    }

    public bool Allocates => Frame.TotalBytes != 0;

    public void Print()
    {
        Console.WriteLine("                    median      p95      max");
        // Quantiles are nearest-rank: of 600 samples, 0.5 picks the 300th smallest and 1 the
        // largest. Each row is sorted on its own, so the update and render medians need not add up
        // to the frame's.
        Row("frame  (us)", Frame.Micros(0.5), Frame.Micros(0.95), Frame.Micros(1));
        Row("  update (us)", Update.Micros(0.5), Update.Micros(0.95), Update.Micros(1));
        Row("  render (us)", Render.Micros(0.5), Render.Micros(0.95), Render.Micros(1));
        Row("alloc  (B/frame)", Frame.BytesAt(0.5), Frame.BytesAt(0.95), Frame.BytesAt(1));
        Row("  update (B)", Update.BytesAt(0.5), Update.BytesAt(0.95), Update.BytesAt(1));
        Row("  render (B)", Render.BytesAt(0.5), Render.BytesAt(0.95), Render.BytesAt(1));
        Console.WriteLine();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "allocated in total: {0} B over {1} frames ({2} frames allocated); gen-0 collections: {3}; log lines: {4}",
            Frame.TotalBytes, Frame.Count, Frame.FramesAllocating, Collections, LogLines));
        Console.WriteLine(Allocates ? "steady state: ALLOCATES (run with --where to see where)" : "steady state: 0 bytes per frame");

        static void Row(string name, double median, double p95, double max) =>
            Console.WriteLine($"{name,-18}{FrameStats.F(median),8} {FrameStats.F(p95),8} {FrameStats.F(max),8}");
    }
}
