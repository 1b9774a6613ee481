using System.Runtime.InteropServices;

namespace Nalbo.Bench;

/// <summary>CPU time of the calling thread and the process's resident memory, read from the kernel.</summary>
internal static partial class ProcessMeter
{
    private const int ThreadCpuClock = 3;
    private const int ProcessCpuClock = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Nanoseconds of CPU the calling thread has used.</summary>
    public static long ThreadCpuNanoseconds()
    {
        if (ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    /// <summary>Nanoseconds of CPU all threads of the process have used.</summary>
    public static long ProcessCpuNanoseconds()
    {
        if (ClockGetTime(ProcessCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    /// <summary>Resident set size in bytes (VmRSS), 0 when the kernel does not say.</summary>
    public static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
