using System.Globalization;

namespace Nalbo.Bench;

/// <summary>
/// The roulette, entered from the lobby (Brelko, then PLAY), against a fake server: a round opens, the
/// player stakes the table (straight, split, corner, dozen, red) and BET OK is answered; frames are
/// measured while the staked table is on screen and in the middle of a long spin. Also checks that a
/// countdown packet is on the display in the frame that handles it, and prints the wheel game's spin
/// frames beside the roulette's.
/// </summary>
internal static class BrelkoBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;
    private const int FramesPerSecond = 60;
    private const long Coins = 100000;
    private const int SpinSeconds = 18;
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        bool where = args.Contains("--where");
        FrameMeter? staking, spin;
        var failures = new List<string>();
        int timerFrames;
        using (var terminal = new BenchTerminal(Coins))
        {
            if (BrelkoBenchTable.Open(terminal, Coins, out string failure) is not { } table) return Fail(failure);
            var stage = table.Stage;
            var hud = table.Hud;
            table.OpenRound();
            terminal.Frames(WarmUpFrames);
            table.Timer(45);
            timerFrames = FramesUntil(terminal, () => stage.TimerText == "00:45");

            // The player's stakes, as clicks on the screen.
            if (BrelkoBenchTable.Stake(terminal) is { } missed) return Fail("could not press " + missed);
            // A terminal that has played a while has drawn every digit; a glyph's first drawing is a one-off.
            stage.SetScoreText("0123456789.");
            var clock = terminal.Ui.Find<Engine.Ui.Label>("brelko-timer-value");
            string shown = clock?.Text ?? "";
            if (clock is not null) clock.Text = "0123456789:";
            terminal.Frames(2);
            if (clock is not null) clock.Text = shown;
            terminal.Frames(WarmUpFrames);
            hud.RefreshDisplayedCoins();
            // The session's own check (a profile call every 30 s) is not the table's cost: measure between two.
            if (!AfterSessionCheck(terminal)) return Fail("no session check came within 35 s");
            table.Timer(44);
            terminal.Frames(WarmUpFrames);
            staking = new FrameMeter(MeasuredFrames);
            staking.Measure(terminal.Host);
            Console.WriteLine($"brelko staking: {staking.Frame.Count} frames with 5 stakes on the table after {WarmUpFrames} warm-up, 1920x1080, " +
                $"{terminal.Host.Renderer.Commands.Count} draw commands per frame");
            Console.WriteLine();
            staking.Print();
            if (where) AllocationProbe.Report(terminal.Host, "staking");

            if (!terminal.Host.Click("brelko-betok")) return Fail("BET OK could not be pressed");
            var stakes = stage._table!;
            if (!terminal.WaitReal(() => !stakes.HasBets && stakes.GetTotalBetAmount() == 50, _patience)) return Fail("the bet was not accepted");
            if (!AfterSessionCheck(terminal)) return Fail("no session check came within 35 s");
            table.Spin(SpinSeconds);
            terminal.Frames(WarmUpFrames);
            if (!stage.Wheel!.IsSpinning) return Fail("the wheel did not start spinning");
            spin = new FrameMeter(MeasuredFrames);
            spin.Measure(terminal.Host);
            bool midSpin = stage.Wheel.IsSpinning;
            Console.WriteLine();
            Console.WriteLine($"brelko spin: {spin.Frame.Count} frames after {WarmUpFrames} warm-up, {terminal.Host.Renderer.Commands.Count} draw commands per frame, " +
                $"{SpinSeconds} s spin, mid-spin throughout: {(midSpin ? "yes" : "NO")}");
            Console.WriteLine();
            spin.Print();
            if (where) AllocationProbe.Report(terminal.Host, "spin");
            if (!midSpin) failures.Add("the spin ended inside the measurement");
            if (!terminal.Host.Until(() => !stage.Wheel.IsSpinning, maxFrames: (SpinSeconds + 5) * FramesPerSecond)) failures.Add("the wheel did not land");
            else if (stage.Wheel.PocketUnderBall != "17") failures.Add("the ball landed on " + stage.Wheel.PocketUnderBall);
        }

        // The wheel game's spin on the same host, for comparison.
        Console.WriteLine();
        Console.WriteLine("---- the wheel game, for comparison ----");
        int orvik = OrvikBench.Run([]);
        var wheel = OrvikBench.LastSpin;
        Console.WriteLine();
        Console.WriteLine("                      frame median (us)   p95 (us)   B/frame");
        Console.WriteLine($"roulette staking      {FrameStats.F(staking.Frame.Micros(0.5)),17} {FrameStats.F(staking.Frame.Micros(0.95)),10} {staking.Frame.TotalBytes / Math.Max(1, staking.Frame.Count),9}");
        Console.WriteLine($"roulette spin         {FrameStats.F(spin.Frame.Micros(0.5)),17} {FrameStats.F(spin.Frame.Micros(0.95)),10} {spin.Frame.TotalBytes / Math.Max(1, spin.Frame.Count),9}");
        if (wheel is not null)
            Console.WriteLine($"wheel game spin       {FrameStats.F(wheel.Frame.Micros(0.5)),17} {FrameStats.F(wheel.Frame.Micros(0.95)),10} {wheel.Frame.TotalBytes / Math.Max(1, wheel.Frame.Count),9}");
        Console.WriteLine(timerFrames > 0 ? $"timerUpdate shown after {timerFrames} frame(s)" : "timerUpdate NOT shown within a second");

        if (staking.Allocates) failures.Add("staking allocates");
        if (spin.Allocates) failures.Add("the spin allocates");
        if (timerFrames != 1) failures.Add("a countdown packet was not shown in its first frame");
        if (orvik != 0) failures.Add("the wheel game's bench failed");
        Console.WriteLine(failures.Count == 0 ? "brelko: OK" : "brelko: FAILED: " + string.Join("; ", failures));
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Frames until the session's periodic profile check has gone out and been answered.</summary>
    private static bool AfterSessionCheck(BenchTerminal terminal)
    {
        const string profile = BenchTerminal.Url + "api/users/profile";
        int seen = terminal.Http.Requests.Count(r => r.Url == profile);
        for (int n = 0; n < 35 * FramesPerSecond; n++)
        {
            terminal.Frame();
            if (terminal.Http.Requests.Count(r => r.Url == profile) > seen)
            {
                terminal.Frames(30);
                return true;
            }
        }
        return false;
    }

    private static int FramesUntil(BenchTerminal terminal, Func<bool> shown)
    {
        for (int n = 1; n <= FramesPerSecond; n++)
        {
            terminal.Frame();
            if (shown()) return n;
        }
        return 0;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("brelko: " + why);
        return 1;
    }
}
