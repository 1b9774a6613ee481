using OrvikApp.Interfaces;

namespace Nalbo;

/// <summary>
/// Keeps an install root small: what an interrupted install left behind goes at the next start, and
/// once a build has reached its login page only it and the build before it stay.
/// </summary>
internal static class InstallTidy
{
    /// <summary>Removes unfinished unpackings and links; never throws. Returns the names removed.</summary>
    public static IReadOnlyList<string> RemoveLeftovers(InstallLayout layout)
    {
        var removed = new List<string>();
        foreach (string pattern in new[] { ".incoming-*", ".old-*" })
            foreach (string folder in Enumerate(layout.Versions, pattern, folders: true))
                if (TryDelete(folder, isFolder: true)) removed.Add(folder);
        foreach (string link in Enumerate(layout.Root, "." + InstallLayout.CurrentLink + ".*.new", folders: false))
            if (TryDelete(link, isFolder: false)) removed.Add(link);
        return removed;
    }

    /// <summary>
    /// Removes builds older than both <paramref name="running"/> and <paramref name="previous"/> (the
    /// build before it; when null, the newest one older than the running one). Newer builds are left: an
    /// update that rolled back is installed again over its own folder.
    /// </summary>
    public static IReadOnlyList<string> PruneOldVersions(InstallLayout layout, string running, string? previous)
    {
        var versions = Enumerate(layout.Versions, "*", folders: true)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(v => v.Length > 0)
            .Where(v => char.IsAsciiDigit(v[0]))
            .ToList();
        previous ??= versions.Where(v => AppVersion.IsNewer(running, v))
            .OrderByDescending(v => v, Comparer<string>.Create(AppVersion.Compare))
            .FirstOrDefault();
        string oldestKept = previous is not null && AppVersion.IsNewer(running, previous) ? previous : running;
        string? current = layout.CurrentFolder();
        var removed = new List<string>();
        foreach (string version in versions)
        {
            if (version == running || version == previous || !AppVersion.IsNewer(oldestKept, version)) continue;
            string folder = layout.VersionFolder(version);
            if (current is not null && Path.GetFullPath(folder) == current) continue;
            if (TryDelete(folder, isFolder: true)) removed.Add(folder);
        }
        return removed;
    }

    private static IEnumerable<string> Enumerate(string folder, string pattern, bool folders)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            var options = new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = true };
            return folders
                ? Directory.EnumerateDirectories(folder, pattern, options).Where(d => new DirectoryInfo(d).LinkTarget is null).ToList()
                : Directory.EnumerateFileSystemEntries(folder, pattern, options).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool TryDelete(string path, bool isFolder)
    {
        try
        {
            if (isFolder) Directory.Delete(path, recursive: true);
            else File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OrvikApp.Managers.UpdateLog.Write("[AppUpdate] cannot remove " + path + ": " + e.Message);
            return false;
        }
    }
}
