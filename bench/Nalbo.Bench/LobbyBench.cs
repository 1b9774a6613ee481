namespace Nalbo.Bench;

/// <summary>
/// The lobby scene with a stored session and the profile answered by a fake transport (no server):
/// warm-up until the balance is typed in and the artwork painted, then frames drawn into the
/// recording renderer, each measured for time and for bytes allocated on the main thread.
/// </summary>
internal static class LobbyBench
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 600;

    /// <param name="args">"--where": after the table, list the elements and components that allocate.</param>
    public static int Run(string[] args)
    {
        bool where = args.Contains("--where");
        using var terminal = new BenchTerminal(coins: 100000);
        if (!terminal.StartLobby("100000"))
        {
            Console.Error.WriteLine("lobby: the lobby did not come up with the profile within 30 s");
            return 1;
        }
        terminal.Sockets.Last?.SimulateConnect();
        terminal.Frames(WarmUpFrames);

        var meter = new FrameMeter(MeasuredFrames);
        meter.Measure(terminal.Host);
        Console.WriteLine($"lobby: {meter.Frame.Count} frames after {WarmUpFrames} warm-up, 1920x1080, {terminal.Host.Renderer.Commands.Count} draw commands per frame");
        Console.WriteLine();
        meter.Print();
        if (where) AllocationProbe.Report(terminal.Host);
        return meter.Allocates ? 1 : 0;
    }
}
