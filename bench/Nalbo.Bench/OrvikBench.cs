using System.Globalization;
using Orvik.UI;

namespace Nalbo.Bench;

/// <summary>
/// The wheel game scene in mode 1, entered from the lobby, against a fake server: one round played
/// through (bet on a number, countdown, spin, win, TAKE) with two stretches measured frame by frame,
/// drawn into the recording renderer: the middle of the spin, and the winnings counting into the
/// balance. Also checks that a countdown packet is on the display in the frame that handles it.
/// </summary>
internal static class OrvikBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;
    private const int FramesPerSecond = 60;
    private const int Round = 2;
    private const int Stake = 100;
    private const int WinningNumber = 3;
    private const long Coins = 100000;
    private const long Won = Stake * 9;

    // Long enough that warm-up, measurement and a --where probe all fall inside the spin and the count-up.
    private const int SpinSeconds = 90;
    private const float CollectStepSeconds = 6f;

    /// <summary>The spin's frames of the last run, for benches that compare against it.</summary>
    public static FrameMeter? LastSpin { get; private set; }

    /// <param name="args">"--where": after each phase's table, list the elements and components that allocate.</param>
    public static int Run(string[] args)
    {
        bool where = args.Contains("--where");
        using var terminal = new BenchTerminal(Coins);
        var table = new OrvikTable(terminal);
        table.SetPending(0);
        table.AcceptBids(Coins - Stake);
        if (!terminal.StartLobby(Coins.ToString(CultureInfo.InvariantCulture)))
        {
            Console.Error.WriteLine("orvik: the lobby did not come up with the profile within 30 s");
            return 1;
        }
        terminal.Sockets.Last?.SimulateConnect();
        terminal.Frames(60);
        if (!table.Enter()) return 1;
        terminal.Frames(WarmUpFrames);

        var timer = OpenRoundAndBet(terminal, table);
        if (timer is null) return 1;
        var spin = MeasureSpin(terminal, table, where, out bool midSpin);
        if (spin is null) return 1;
        var collect = MeasureCollect(terminal, table, where);
        if (collect is null) return 1;

        Console.WriteLine();
        foreach (var (what, frames) in timer)
            Console.WriteLine(frames > 0
                ? $"timerUpdate shown after {frames} frame(s) ({what})"
                : $"timerUpdate NOT shown within {FramesPerSecond} frames ({what})");
        var failures = new List<string>();
        if (spin.Allocates) failures.Add("the spin allocates");
        if (collect.Allocates) failures.Add("the collect allocates");
        if (!midSpin) failures.Add("the spin ended inside the measurement");
        if (!timer.All(t => t.Frames == 1)) failures.Add("a countdown packet was not shown in its first frame");
        Console.WriteLine(failures.Count == 0 ? "orvik: OK" : "orvik: FAILED: " + string.Join("; ", failures));
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Round opens, one chip on a number, BET OK answered, countdown to the spin; the countdown checks on the way.</summary>
    private static List<(string What, int Frames)>? OpenRoundAndBet(BenchTerminal terminal, OrvikTable table)
    {
        var checks = new List<(string, int)>();
        table.Phase(Round, "bidding", 60);
        table.NewRound(Round);
        table.Timer(Round, "bidding", 70);
        checks.Add(("first packet of the round, 70 s", FramesUntilShown(terminal, table, 70)));

        if (!terminal.Click("ov-chip-100") || !terminal.Click("ov-number-" + WinningNumber.ToString(CultureInfo.InvariantCulture)) ||
            !terminal.Click("ov-bet-ok"))
            return Fail<List<(string, int)>>("the chip, the number or BET OK could not be pressed");
        if (!terminal.WaitReal(() => table.Board.SubmittedBetData.Count == 1 && !table.Hud.LoadingShown, TimeSpan.FromSeconds(30)))
            return Fail<List<(string, int)>>("the bid was not accepted");
        terminal.SetProfile(Coins - Stake);

        for (int left = 69; left >= 0; left--)
        {
            terminal.Frames(FramesPerSecond);
            if (left == 10) table.Phase(Round, "autosubmit", 4);
            if (left == 6) table.Phase(Round, "calculating", 6);
            if (left == 0) break;
            if (left == 55)
            {
                // The server's clock is ahead of the local countdown: the display jumps to it at once.
                table.Timer(Round, "bidding", 52);
                checks.Add(("a correction mid-countdown, 55 s to 52 s", FramesUntilShown(terminal, table, 52)));
                left = 52;
                continue;
            }
            table.Timer(Round, left > 10 ? "bidding" : left > 6 ? "autosubmit" : "calculating", left);
        }
        return checks;
    }

    private static FrameMeter? MeasureSpin(BenchTerminal terminal, OrvikTable table, bool where, out bool midSpin)
    {
        midSpin = false;
        // The scene's own spin length would override the server's; the bench wants the server's long one.
        table.Wheel._spinDuration = 0;
        table.Phase(Round, "playSpin", SpinSeconds);
        table.Timer(Round, "playSpin", 0);
        table.PlaySpin(Round, WinningNumber, SpinSeconds);
        terminal.Frames(WarmUpFrames);
        if (!table.View.IsSpinning) return Fail<FrameMeter>("the wheel did not start spinning");

        var meter = new FrameMeter(MeasuredFrames);
        meter.Measure(terminal.Host);
        midSpin = table.View.IsSpinning;
        LastSpin = meter;
        Console.WriteLine($"orvik spin: {meter.Frame.Count} frames after {WarmUpFrames} warm-up, 1920x1080, {terminal.Host.Renderer.Commands.Count} draw commands per frame, " +
            $"{SpinSeconds} s spin, mid-spin throughout: {(midSpin ? "yes" : "NO")}");
        Console.WriteLine();
        meter.Print();
        if (where) AllocationProbe.Report(terminal.Host, "spin");
        return meter;
    }

    /// <summary>The spin lands on the stake, the win is announced, TAKE is pressed and the claim answered; then the count-up is measured.</summary>
    private static FrameMeter? MeasureCollect(BenchTerminal terminal, OrvikTable table, bool where)
    {
        if (!terminal.Until(() => !table.View.IsSpinning, maxFrames: (SpinSeconds + 5) * FramesPerSecond))
            return Fail<FrameMeter>("the wheel did not land");
        table.Phase(Round, "hold", 6);
        table.Timer(Round, "hold", 0);
        table.SetPending(Won);
        table.RoundWon(Round, WinningNumber, Coins - Stake, Won, Won);
        if (!terminal.WaitReal(() => table.Hud.PendingWinningCoins == Won && table.Hud.TakeInteractable, TimeSpan.FromSeconds(30)))
            return Fail<FrameMeter>("the win did not bring TAKE");

        terminal.SetProfile(Coins - Stake + Won);
        table.SetPending(0);
        table.AcceptClaim(Coins - Stake + Won);
        table.View.m_CollectStepSeconds = CollectStepSeconds;
        // A terminal that has played a while has drawn every digit in these fields; a glyph's first
        // drawing (its bitmap in the atlas) is a one-off, not the count-up's cost.
        table.View.SetScoreText("0123456789.");
        table.View.SetWinnerText("0123456789");
        terminal.Frame();
        table.Hud.RefreshDisplayedCoins();
        table.Hud.UpdateWinningCoins(table.Hud.PendingWinningCoins);
        terminal.Frame();
        int requests = terminal.Http.Requests.Count;
        if (!terminal.Click("ov-take") || !table.View.IsCollecting)
            return Fail<FrameMeter>("TAKE could not be pressed or did not start the count-up");
        // The claim, then the profile and winnings it asks for again.
        if (!terminal.WaitReal(() => terminal.Http.Requests.Count >= requests + 3 && !table.Hud.IsClaimInProgress && !table.Hud.LoadingShown,
                TimeSpan.FromSeconds(30)))
            return Fail<FrameMeter>("the claim was not answered");
        terminal.Frames(WarmUpFrames);

        // The frames that took a count-up step (the balance text changed), told apart from the rest.
        var score = terminal.Ui.Find<Engine.Ui.TextElement>("ov-score");
        var steps = new List<int>(table.View.m_CollectSteps + 1);
        string? shown = score?.Text;
        int frame = 0;
        var meter = new FrameMeter(MeasuredFrames);
        meter.Measure(terminal.Host, () =>
        {
            if (!ReferenceEquals(score?.Text, shown) && frame > 0) steps.Add(frame - 1);
            shown = score?.Text;
            frame++;
            return table.View.IsCollecting;
        });
        if (!ReferenceEquals(score?.Text, shown) && frame > 0 && frame - 1 < meter.Frame.Count) steps.Add(frame - 1);
        Console.WriteLine();
        Console.WriteLine($"orvik collect: {meter.Frame.Count} frames while collecting after TAKE and {WarmUpFrames} warm-up, " +
            $"{table.View.m_CollectSteps} steps of {FrameStats.F(CollectStepSeconds)} s, {terminal.Host.Renderer.Commands.Count} draw commands per frame");
        Console.WriteLine();
        meter.Print();
        Console.WriteLine("count-up steps among them: " + steps.Count + (steps.Count == 0 ? "" :
            " (bytes on those frames: " + string.Join(", ", steps.Select(i => meter.Frame.Bytes(i).ToString(CultureInfo.InvariantCulture))) + ")"));
        if (where && table.View.IsCollecting) AllocationProbe.Report(terminal.Host, "collect");
        return meter;
    }

    /// <summary>Frames run until the display shows <paramref name="seconds"/>; 0 when it did not within a second.</summary>
    private static int FramesUntilShown(BenchTerminal terminal, OrvikTable table, int seconds)
    {
        string expected = StageMath.TimerText(seconds);
        for (int n = 1; n <= FramesPerSecond; n++)
        {
            terminal.Frame();
            if (table.TimerText == expected) return n;
        }
        return 0;
    }

    private static T? Fail<T>(string why) where T : class
    {
        Console.Error.WriteLine("orvik: " + why);
        return null;
    }
}
