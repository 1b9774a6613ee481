namespace Engine.Storage;

/// <summary>
/// Keeps a folder to its owner: the folder and every folder in it 0700, no file readable or writable by
/// group or others (0644 becomes 0600). The data folder holds the session log, the ticket book and receipts, which no other
/// local user may read; folders written by earlier builds are tightened on the next start.
/// </summary>
public static class PrivateFolder
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>Entries looked at, at most; a data folder holds a few dozen.</summary>
    public const int MaxEntries = 20000;

    /// <summary>
    /// Creates <paramref name="folder"/> when missing and tightens it and what it holds. Links are left as
    /// they are and never followed. Never throws; returns how many entries were changed (0 on Windows).
    /// </summary>
    public static int Secure(string folder, Action<string>? warn = null)
    {
        if (OperatingSystem.IsWindows()) return 0;
        int changed = 0;
        try
        {
            var root = new DirectoryInfo(Path.GetFullPath(folder));
            if (!root.Exists) Directory.CreateDirectory(root.FullName, FolderMode);
            root.Refresh();
            if (Tighten(root, FolderMode)) changed++;
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
                IgnoreInaccessible = true,
                MaxRecursionDepth = 16,
            };
            int seen = 0;
            foreach (var entry in root.EnumerateFileSystemInfos("*", options))
            {
                if (++seen > MaxEntries) break;
                if (entry.LinkTarget is not null) continue;
                if (Tighten(entry, entry is DirectoryInfo ? FolderMode : 0)) changed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            warn?.Invoke("The data folder " + folder + " cannot be made private: " + e.Message);
        }
        return changed;
    }

    // Group and other bits go; the owner keeps what it had plus what it needs.
    private static bool Tighten(FileSystemInfo entry, UnixFileMode needed)
    {
        UnixFileMode mode = entry.UnixFileMode;
        UnixFileMode wanted = (mode & FolderMode) | needed;
        if (mode == wanted) return false;
        try
        {
            entry.UnixFileMode = wanted;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours (a file another user left); the folder's own mode still keeps others out.
            return false;
        }
    }
}
