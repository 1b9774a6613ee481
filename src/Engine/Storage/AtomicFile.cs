namespace Engine.Storage;

/// <summary>
/// Writes a whole file or nothing: a temporary file beside it, flushed, then renamed over it. Each
/// file has one temporary name, so a write killed midway leaves at most one leftover, which the
/// next write replaces and <see cref="ClearLeftovers"/> removes at start.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = TemporaryPathFor(full);
        try
        {
            // A leftover keeps the mode it was made with; start from a fresh file so the mode applies.
            if (File.Exists(temp)) File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The one temporary name used while writing <paramref name="path"/>.</summary>
    public static string TemporaryPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + ".tmp");
    }

    /// <summary>
    /// Deletes what killed writes of <paramref name="path"/> left behind: its temporary file, and the
    /// per-process names (".name.PID.tmp") earlier versions used. Never throws; returns how many went.
    /// </summary>
    public static int ClearLeftovers(string path)
    {
        int removed = 0;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) return 0;
            var prefix = "." + Path.GetFileName(full) + ".";
            foreach (var candidate in Directory.EnumerateFiles(dir, prefix + "*tmp"))
            {
                var middle = Path.GetFileName(candidate)[prefix.Length..^"tmp".Length];
                if (middle.Length > 0 && !(middle.EndsWith('.') && middle[..^1].All(char.IsAsciiDigit))) continue;
                try
                {
                    File.Delete(candidate);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Still in use or not ours to delete; the next start tries again.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The folder cannot be listed: nothing to clear.
        }
        return removed;
    }
}
