using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using OrvikApp.Orvik;
using OrvikApp.Tamsel;

namespace Nalbo.Bench;

/// <summary>
/// Printed tickets: the frames while tickets are built and printed through the on-screen preview
/// printer (the printer a fresh machine uses), against the frames before. The bytes are built on the
/// main loop; rendering the paper and writing its PNG run on the printer's worker thread.
/// </summary>
internal static class TicketBench
{
    private const int IdleFrames = 120;
    private const int Tickets = 20;

    private sealed class Desk : Behaviour
    {
        public TamselReceiptPrinter? Printer;
        public int Done;
        public int Failed;

        public void PrintOne(int n) => StartRoutine(async _ =>
        {
            var ticket = new Pv3Ticket
            {
                TicketId = (927357651200 + n).ToString(CultureInfo.InvariantCulture),
                RoundNumber = 42,
                TicketTime = new DateTime(2026, 12, 24, 23, 0, 0),
                Bets = [(7, 100), (0, 50), (3, 25), (9, 1000)],
            };
            var result = await Printer!.PrintRawAsync("Orvik 3 ticket " + ticket.TicketId, ticket.ToPlainText(), ticket.ToEscPos(), "pv3-last-receipt");
            if (result.Ok) Done++;
            else Failed++;
        });
    }

    public static int Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("nalbo-ticket-bench-").FullName;
        try
        {
            using var host = new HeadlessHost();
            var desk = new GameObject("Desk").AddComponent<Desk>();
            desk.Printer = new TamselReceiptPrinter(null, folder, new ReceiptPreview(folder));
            // Fonts and code paths warmed once, as a running terminal has them.
            desk.PrintOne(0);
            if (!host.UntilReal(() => desk.Done + desk.Failed == 1, TimeSpan.FromSeconds(30))) return Fail("the warm-up ticket never finished");

            var idle = Frames(host, IdleFrames, null);
            var clock = Stopwatch.StartNew();
            int started = 0;
            var printing = Frames(host, 100000, () =>
            {
                // One new ticket every fifth frame, as fast as a busy counter buys them.
                if (started < Tickets && Engine.Timing.Time.frameCount % 5 == 0) desk.PrintOne(++started);
                return desk.Done + desk.Failed < Tickets + 1;
            });
            double seconds = clock.Elapsed.TotalSeconds;
            if (desk.Failed > 0) return Fail(desk.Failed + " tickets failed to print");

            Console.WriteLine("ticket printing through the preview printer, frames on the headless host (us)");
            Console.WriteLine("                     median      p95      max   frames");
            Row("idle", idle);
            Row("while printing", printing);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} tickets printed in {1:0.00} s", Tickets, seconds));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<double> Frames(HeadlessHost host, int max, Func<bool>? keepGoing)
    {
        var micros = new List<double>();
        for (int i = 0; i < max; i++)
        {
            if (keepGoing is not null && !keepGoing()) break;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            host.Render();
            micros.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            // Frames at about the display's pace, so the worker thread's time is not all inside one frame.
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 240;
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(50);
        }
        return micros;
    }

    private static void Row(string name, List<double> micros)
    {
        var sorted = micros.OrderBy(m => m).ToList();
        double At(double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * (sorted.Count - 1)))];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-18} {1,8:0} {2,8:0} {3,8:0} {4,8}", name, At(0.5), At(0.95), At(1), sorted.Count));
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("ticket bench: " + why);
        return 1;
    }
}
