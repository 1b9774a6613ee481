using System.Runtime.InteropServices;

namespace Nalbo;

/// <summary>
/// The process's file creation mask. The terminal writes logins, logs, tickets and receipts, and none of
/// it is for other local users: with 077 every file and folder it makes is its user's alone, whichever
/// code writes it.
/// </summary>
internal static partial class FileCreationMask
{
    public const int OwnerOnly = 0b000_111_111;

    /// <summary>Sets the mask to owner-only; returns the previous one (-1 on Windows, which has none).</summary>
    public static int MakeOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return -1;
        return Umask(OwnerOnly);
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial int Umask(int mask);
}
