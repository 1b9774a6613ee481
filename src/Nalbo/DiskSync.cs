using System.Runtime.InteropServices;

namespace Nalbo;

/// <summary>
/// Flushes files and folders to disk. A rename is only as durable as the folder that holds it, so an
/// update flushes the unpacked tree before "current" names it and the root after the switch; a power cut
/// then leaves either the old build or the whole new one.
/// </summary>
internal static partial class DiskSync
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000;
    private const int CloseOnExec = 0x80000;

    /// <summary>Every file and folder under <paramref name="root"/>, the folders after what they hold.</summary>
    public static void Tree(string root)
    {
        foreach (string file in System.IO.Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }))
            Path(file, folder: false);
        var folders = System.IO.Directory.EnumerateDirectories(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .OrderByDescending(d => d.Length);
        foreach (string folder in folders) Path(folder, folder: true);
        Path(root, folder: true);
    }

    public static void Folder(string folder) => Path(folder, folder: true);

    private static void Path(string path, bool folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Open(path, ReadOnly | CloseOnExec | (folder ? Directory : 0));
        if (fd < 0) throw new IOException("cannot open " + path + " to flush it (error " + Marshal.GetLastPInvokeError() + ")");
        try
        {
            if (Fsync(fd) != 0) throw new IOException("cannot flush " + path + " (error " + Marshal.GetLastPInvokeError() + ")");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
