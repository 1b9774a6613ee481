using System.Globalization;
using Engine.Ui;
using OrvikApp.Tamsel;

namespace Nalbo.Bench;

/// <summary>
/// The symbol game's screen and controller against a fake server: frames measured while chips sit on the
/// board with betting open, and in the middle of the result spin; and a timer packet checked to be on
/// the display in the frame that handles it.
/// </summary>
internal static class TamselBench
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;
    private const int SpinFrames = 180;

    public static int Run(string[] args)
    {
        bool where = args.Contains("--where");
        using var terminal = new BenchTerminal(100000);
        var table = TamselBenchTable.Open(terminal);
        var view = table.View;
        void Push(string name, string json) => table.Push(name, json);
        Push("timerUpdate", TamselBenchTable.Timer("bidding", 50));
        if (!terminal.WaitReal(() => view.BettingOpen && view.Balance == 100000, TimeSpan.FromSeconds(30)))
            return Fail("the round did not open");

        // A player has staked every symbol; the chip flights are over.
        table.StakeEverySymbol();
        terminal.Frames(WarmUpFrames);
        // Every digit the screen shows has been drawn once: a glyph's first drawing is a one-off.
        view.SetBalance(1234567890);
        terminal.Frame();
        view.SetBalance(100000);
        terminal.Frames(30);

        var staking = new FrameMeter(MeasuredFrames);
        staking.Measure(terminal.Host);
        Console.WriteLine($"tamsel staking: {staking.Frame.Count} frames, 1920x1080, 12 symbols staked, betting open, {terminal.Host.Renderer.Commands.Count} draw commands per frame");
        Console.WriteLine();
        staking.Print();
        if (where) AllocationProbe.Report(terminal.Host, "staking");

        int timerFrames = FramesUntilTimer(terminal, Push, 42);

        table.Spin();
        terminal.Frames(WarmUpFrames);
        if (!view.IsSpinning)
            return Fail("the spin did not start");
        // A card's first highlight fills its style cache once: the lap must be over before measuring.
        if (!FirstLapOver(terminal))
            return Fail("the spin did not light every card within its first lap");
        // Three seconds of the middle of the spin; its end (the result) is not a steady frame.
        var spin = new FrameMeter(SpinFrames);
        spin.Measure(terminal.Host, () => view.IsSpinning);
        bool midSpin = spin.Frame.Count == SpinFrames && view.IsSpinning;
        Console.WriteLine();
        Console.WriteLine($"tamsel spin: {spin.Frame.Count} frames after the first lap, 6 s spin");
        Console.WriteLine();
        spin.Print();
        if (where) AllocationProbe.Report(terminal.Host, "spin");

        Console.WriteLine();
        Console.WriteLine(timerFrames > 0 ? $"timerUpdate shown after {timerFrames} frame(s)" : "timerUpdate NOT shown within 60 frames");
        var failures = new List<string>();
        if (staking.Allocates) failures.Add("staking allocates");
        if (spin.Allocates) failures.Add("the spin allocates");
        if (!midSpin) failures.Add("the spin ended too early to measure");
        if (timerFrames != 1) failures.Add("a timer packet was not shown in its first frame");
        Console.WriteLine(failures.Count == 0 ? "tamsel: OK" : "tamsel: FAILED: " + string.Join("; ", failures));
        GC.KeepAlive(table.Game);
        return failures.Count == 0 ? 0 : 1;
    }

    private static int FramesUntilTimer(BenchTerminal terminal, Action<string, string> push, int seconds)
    {
        push("timerUpdate", TamselBenchTable.Timer("bidding", seconds));
        var expected = seconds.ToString(CultureInfo.InvariantCulture);
        for (int n = 1; n <= 60; n++)
        {
            terminal.Frame();
            if (terminal.Ui.Find<Label>("timer-value")?.Text == expected && terminal.Host.Renderer.Commands.Count > 0)
                return n;
        }
        return 0;
    }

    private static bool FirstLapOver(BenchTerminal terminal)
    {
        var lit = new HashSet<int>();
        for (int n = 0; n < 120 && lit.Count < 12; n++)
        {
            for (int s = 1; s <= 12; s++)
                if (terminal.Ui.Find("card-" + s.ToString(CultureInfo.InvariantCulture))?.HasClass("card--spin") == true)
                    lit.Add(s);
            if (lit.Count < 12) terminal.Frame();
        }
        return lit.Count == 12;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("tamsel: " + why);
        return 1;
    }
}
