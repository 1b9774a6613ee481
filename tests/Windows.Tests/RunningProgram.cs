using System.Collections.Concurrent;
using System.Diagnostics;

namespace Windows.Tests;

/// <summary>A started program and every line it wrote, kept as they come.</summary>
public sealed class RunningProgram
{
    private readonly ConcurrentQueue<string> _said = new();

    public RunningProgram(ProcessStartInfo start)
    {
        Process = new Process { StartInfo = start };
        Process.OutputDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public bool Said(string fragment) => _said.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public string Output => string.Join("\n", _said.TakeLast(60));

    public async Task<int> ExitAsync(TimeSpan limit)
    {
        using var wait = new CancellationTokenSource(limit);
        try
        {
            await Process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            Process.Kill(entireProcessTree: true);
            await Process.WaitForExitAsync();
            return -1;
        }
        return Process.ExitCode;
    }
}
