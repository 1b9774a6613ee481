namespace Nalbo;

internal static class DesktopPaths
{
    public const string ProductFolder = "Nalbo";

    /// <summary>The user's data folder for this product (~/.local/share/Nalbo, %LOCALAPPDATA%\Nalbo).</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductFolder);

    public static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd('/', '\\'), Path.GetFullPath(b).TrimEnd('/', '\\'),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
