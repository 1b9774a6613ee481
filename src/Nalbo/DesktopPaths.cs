namespace Nalbo;

internal static class DesktopPaths
{
    public const string ProductFolder = "Nalbo";

    /// <summary>The user's data folder for this product (~/.local/share/Nalbo, %LOCALAPPDATA%\Nalbo).</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductFolder);

    /// <summary>
    /// The user's cache folder for this product: $XDG_CACHE_HOME/nalbo, else ~/.cache/nalbo
    /// (%LOCALAPPDATA%\Nalbo\Cache on Windows). Kept across reboots, unlike the shared temporary folder.
    /// </summary>
    public static string DefaultCacheFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductFolder, "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The base directory spec ignores relative paths.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "nalbo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home)
            ? Path.Combine(Path.GetTempPath(), "nalbo-cache")
            : Path.Combine(home, ".cache", "nalbo");
    }

    public static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd('/', '\\'), Path.GetFullPath(b).TrimEnd('/', '\\'),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
