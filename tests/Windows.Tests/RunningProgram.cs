using System.Collections.Concurrent;
using System.Diagnostics;

namespace Windows.Tests;

/// <summary>A started program and every line it wrote, kept as they come; disposing ends it.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly ConcurrentQueue<string> _said = new();

    public RunningProgram(ProcessStartInfo start)
    {
        Process = new Process { StartInfo = start, EnableRaisingEvents = true };
        Process.Exited += (_, _) => _exited.TrySetResult();
        Process.OutputDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public bool Said(string fragment) => _said.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public string Output => string.Join("\n", _said.TakeLast(60));

    /// <summary>
    /// The exit code, or -1 after ending it when it ran past <paramref name="limit"/>. Waits for the process
    /// only: a program it started (the setup, the new build) may hold its output open long after.
    /// </summary>
    public async Task<int> ExitAsync(TimeSpan limit)
    {
        if (await Task.WhenAny(_exited.Task, Task.Delay(limit)) != _exited.Task || !Process.HasExited)
        {
            End();
            await _exited.Task.WaitAsync(TimeSpan.FromSeconds(30));
            return -1;
        }
        return Process.ExitCode;
    }

    public void Dispose() => End();

    private void End()
    {
        try
        {
            if (!Process.HasExited) Process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Ended meanwhile.
        }
    }
}
