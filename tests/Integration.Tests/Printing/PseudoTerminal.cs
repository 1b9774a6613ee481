using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Integration.Tests.Printing;

/// <summary>A pseudo-terminal pair in raw mode: the far end is a character device a printer target can name.</summary>
public sealed class PseudoTerminal : IDisposable
{
    private readonly FileStream _master;
    // Held open so the master side reads instead of failing while no printer has the device open.
    private readonly FileStream _slave;

    private PseudoTerminal(FileStream master, string devicePath)
    {
        _master = master;
        DevicePath = devicePath;
        _slave = new FileStream(devicePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
    }

    public string DevicePath { get; }

    public static PseudoTerminal Open()
    {
        var master = new FileStream("/dev/ptmx", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        int fd = (int)master.SafeFileHandle.DangerousGetHandle();
        Assert.Equal(0, GrantPt(fd));
        Assert.Equal(0, UnlockPt(fd));
        string path = Marshal.PtrToStringAnsi(PtsName(fd)) ?? throw new IOException("no pseudo-terminal name");
        // Raw: the bytes reach the master unchanged (no newline translation, no echo).
        using var stty = Process.Start(new ProcessStartInfo("stty", ["-F", path, "raw", "-echo"]) { RedirectStandardError = true })!;
        stty.WaitForExit();
        Assert.True(stty.ExitCode == 0, "stty: " + stty.StandardError.ReadToEnd());
        return new PseudoTerminal(master, path);
    }

    /// <summary>What the printer answers to the three status queries (printer, offline cause, paper); null for a port without a back channel.</summary>
    public byte[]? Status { get; set; }

    /// <summary>
    /// The next <paramref name="count"/> ticket bytes written to the device, read like a printer reads
    /// them: real-time status queries (DLE EOT n) are taken out and, when <see cref="Status"/> is set, answered.
    /// </summary>
    /// <remarks>The device is served on until it is disposed, so queries after the ticket are answered too; the task ends with what came when it closes first.</remarks>
    public Task<byte[]> ReadAsync(int count)
    {
        var done = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(() =>
        {
            var job = new List<byte>();
            var one = new byte[1];
            var queries = new RealTimeQueries();
            try
            {
                while (_master.Read(one, 0, 1) == 1)
                {
                    queries.Status = Status;
                    var (bytes, answer, _) = queries.Feed(one[0]);
                    if (answer is { } a)
                    {
                        _master.Write([a]);
                        _master.Flush();
                    }
                    job.AddRange(bytes);
                    if (job.Count >= count) done.TrySetResult(job.ToArray());
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Closed.
            }
            done.TrySetResult(job.ToArray());
        });
        return done.Task;
    }

    public void Dispose()
    {
        _slave.Dispose();
        _master.Dispose();
    }

    [DllImport("libc", EntryPoint = "grantpt")]
    private static extern int GrantPt(int fd);

    [DllImport("libc", EntryPoint = "unlockpt")]
    private static extern int UnlockPt(int fd);

    [DllImport("libc", EntryPoint = "ptsname")]
    private static extern IntPtr PtsName(int fd);
}
