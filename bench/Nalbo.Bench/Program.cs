namespace Nalbo.Bench;

/// <summary>
/// Benchmarks of the terminal (on the headless host unless they say otherwise): "dotnet run -c Release --project bench/Nalbo.Bench -- NAME".
/// Each benchmark is one entry in <see cref="_benchmarks"/>; it prints its own table and returns the exit code.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, (string What, Func<string[], int> Run)> _benchmarks = new(StringComparer.Ordinal)
    {
        ["lobby"] = ("the lobby, logged in, profile answered: frame cost and allocations per frame", LobbyBench.Run),
        ["orvik"] = ("the wheel game in mode 1 during a spin and a collect, and the countdown's first frame", OrvikBench.Run),
        ["window"] = ("under Xvfb: the lobby and the wheel mid-spin in the real window beside a bare replay of their frames", WindowBench.Run),
        ["tamsel"] = ("the symbol game while staking and mid-spin, and a timer packet's first frame", TamselBench.Run),
        ["brelko"] = ("the roulette while staked and mid-spin, the countdown's first frame, beside the wheel game's spin", BrelkoBench.Run),
        ["package"] = ("under Xvfb: the published package's start to its login page, its art ready, beside the same build without it", PackageStartBench.Run),
        ["soak"] = ("under Xvfb: the real program against the house through every game for --minutes N (default 60): memory over time", SoakBench.Run),
        ["ticket"] = ("printed tickets: the longest frame while tickets are built and printed through the preview", TicketBench.Run),
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !_benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine("usage: Nalbo.Bench NAME [options]\n");
            foreach (var (name, (what, _)) in _benchmarks)
                Console.Error.WriteLine($"  {name,-8} {what}");
            return args.Length == 0 ? 0 : 2;
        }
        return bench.Run(args[1..]);
    }
}
