/*
 * Counts the draw calls of single frames at two game tables, each at two moments: with stakes laid
 * and with the spin running. Brelko and Tamsel open a table on the window's host, run frames until
 * the wanted state is reached, then pass the terminal to Count, which records one frame and
 * replays it. The staking count comes before the spin because both use the same table in turn. A
 * state that is not reached ends the run through Fail with 1, though a staking count may already
 * be printed by then.
 */
using Raylib_cs;

namespace Nalbo.Bench;

/// <summary>
/// Draw calls per frame of the roulette and the symbol game in the real window, staked and mid-spin,
/// set up as their headless benches do: a frame is recorded as raylib calls and replayed once with a
/// counted batch.
/// </summary>
internal static unsafe class StageDrawCalls
{
    /// <summary>
    /// Upper limit for each wait on a table's state; running out ends the run with 1.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    /// <param name="shots">A folder for screenshots of the staked and spinning table; null for none.</param>
    public static int Brelko(RaylibHostWindow window, string? shots = null)
    {
        using var terminal = new BenchTerminal(100000, window.Host);
        if (BrelkoBenchTable.Open(terminal, 100000, out string failure) is not { } table) return Fail(failure);
        var stage = table.Stage;
        table.OpenRound();
        terminal.Frames(120);
        // Stake returns null on success, otherwise the control it could not press.
        if (BrelkoBenchTable.Stake(terminal) is { } missed) return Fail("could not press " + missed);
        terminal.Frames(240);
        WindowRun.Print("brelko.staking.drawcalls", Count(terminal, window.Batch, "brelko staking"));
        Shot(terminal, shots, "brelko-staked.png");

        if (!terminal.Click("brelko-betok")) return Fail("BET OK could not be pressed");
        // HasBets turning false is the sign that the bet was accepted, so the spin starts only
        // after that.
        var stakes = stage._table!;
        if (!terminal.WaitReal(() => !stakes.HasBets, _patience)) return Fail("the bet was not accepted");
        table.Spin(600);
        terminal.Frames(240);
        // Checked after the 240 frames, so a wheel at rest is never counted as a spin.
        if (!stage.Wheel!.IsSpinning) return Fail("the wheel did not start spinning");
        WindowRun.Print("brelko.spin.drawcalls", Count(terminal, window.Batch, "brelko spin"));
        Shot(terminal, shots, "brelko-spin.png");
        return 0;
    }

    public static int Tamsel(RaylibHostWindow window)
    {
        using var terminal = new BenchTerminal(100000, window.Host);
        var table = TamselBenchTable.Open(terminal);
        var view = table.View;
        table.Push("timerUpdate", TamselBenchTable.Timer("bidding", 50));
        if (!terminal.WaitReal(() => view.BettingOpen, _patience)) return Fail("the round did not open");
        table.StakeEverySymbol();
        terminal.Frames(240);
        WindowRun.Print("tamsel.staking.drawcalls", Count(terminal, window.Batch, "tamsel staking"));
        table.Spin();
        terminal.Frames(60);
        if (!view.IsSpinning) return Fail("the spin did not start");
        WindowRun.Print("tamsel.spin.drawcalls", Count(terminal, window.Batch, "tamsel spin"));
        GC.KeepAlive(table.Game);
        return 0;
    }

    /// <summary>Records the next frame and replays it once in the window, counting rlgl's draws.</summary>
    public static int Count(BenchTerminal terminal, RenderBatch* batch, string what)
    {
        var capture = new FrameCapture(terminal.Window!.Renderer);
        terminal.Frame(r =>
        {
            terminal.Ui.Render(capture);
            capture.CollectTextures(t => terminal.Window!.Renderer.ReadBack(t));
        });
        var frame = capture.Frame;
        var gpu = WindowRun.Upload(frame);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        frame.Draw(gpu, batch);
        Raylib.EndDrawing();
        // Unloaded only after EndDrawing, which flushes raylib's active batch: a draw still queued
        // would otherwise refer to a deleted texture.
        foreach (var t in gpu) Raylib.UnloadTexture(t);
        if (Environment.GetEnvironmentVariable("NALBO_BENCH_EXPLAIN") == "1")
            Console.Error.WriteLine(what + "\n" + BatchBreaks.Explain(frame));
        return frame.DrawCalls;
    }

    private static void Shot(BenchTerminal terminal, string? shots, string name)
    {
        if (shots is null) return;
        Directory.CreateDirectory(shots);
        // Scheduling alone runs no frame; the Frame call below does, so a screenshot moves the
        // table on by one frame after its count.
        terminal.Window!.ScheduleScreenshot(Path.Combine(shots, name), 0, exitAfter: false);
        terminal.Frame();
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("window: " + why);
        return 1;
    }
}
