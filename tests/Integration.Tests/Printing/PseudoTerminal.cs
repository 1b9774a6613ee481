using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Integration.Tests.Printing;

/// <summary>A pseudo-terminal pair in raw mode: the far end is a character device a printer target can name.</summary>
public sealed class PseudoTerminal : IDisposable
{
    private readonly FileStream m_Master;
    // Held open so the master side reads instead of failing while no printer has the device open.
    private readonly FileStream m_Slave;

    private PseudoTerminal(FileStream master, string devicePath)
    {
        m_Master = master;
        DevicePath = devicePath;
        m_Slave = new FileStream(devicePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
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

    /// <summary>The next <paramref name="count"/> bytes written to the device.</summary>
    public Task<byte[]> ReadAsync(int count) => Task.Run(() =>
    {
        var data = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = m_Master.Read(data, got, count - got);
            if (n == 0) break;
            got += n;
        }
        return data[..got];
    });

    public void Dispose()
    {
        m_Slave.Dispose();
        m_Master.Dispose();
    }

    [DllImport("libc", EntryPoint = "grantpt")]
    private static extern int GrantPt(int fd);

    [DllImport("libc", EntryPoint = "unlockpt")]
    private static extern int UnlockPt(int fd);

    [DllImport("libc", EntryPoint = "ptsname")]
    private static extern IntPtr PtsName(int fd);
}
