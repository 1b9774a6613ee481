using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nalbo.Printing;

/// <summary>Tells a device file (a printer port) from an ordinary file, on an open handle so nothing can swap it in between.</summary>
internal static partial class CharacterDevice
{
    private const int AtEmptyPath = 0x1000, StatxType = 0x1;
    private const ushort TypeMask = 0xF000, CharacterType = 0x2000;
    // struct statx is the same on every Linux architecture: stx_mode sits at byte 28 of 256.
    private const int StatxSize = 256, ModeOffset = 28;

    public static bool Is(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0) return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        ushort mode = BitConverter.ToUInt16(buffer, ModeOffset);
        return (mode & TypeMask) == CharacterType;
    }

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the device to have bytes to read; false when it has none
    /// by then (a printer port without a back channel never has any).
    /// </summary>
    public static bool WaitReadable(SafeFileHandle handle, TimeSpan wait)
    {
        if (!OperatingSystem.IsLinux()) return false;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var fds = new PollFd[] { new() { Fd = (int)handle.DangerousGetHandle(), Events = PollIn } };
            return Poll(fds, 1, (int)Math.Clamp(wait.TotalMilliseconds, 0, int.MaxValue)) > 0 && (fds[0].REvents & PollIn) != 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private const short PollIn = 0x1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short REvents;
    }

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
