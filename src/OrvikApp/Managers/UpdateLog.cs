using Engine.Hosting;
using System.Globalization;
using System.Text;
using Engine.Logging;
using Engine.Platform;

namespace OrvikApp.Managers;

/// <summary>
/// "update_log.txt" in the data folder: what the update check and the installs did, one line each,
/// started afresh when it passes 256 KiB. Every line also goes to the developer log, as a warning unless
/// the caller says it is routine (a release build's developer log then leaves it out).
/// </summary>
public static class UpdateLog
{
    public const string FileName = "update_log.txt";
    public const long MaxBytes = 262144;

    private static readonly Lock _lock = new();
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The clock for the time stamps; tests set a fake one.</summary>
    private static readonly WorldLocal<TimeProvider> _clock = new(() => TimeProvider.System);

    public static TimeProvider Clock
    {
        get => _clock.Value;
        set => _clock.Value = value;
    }

    /// <summary>Where the log lives; null uses the platform's data folder.</summary>
    private static readonly WorldLocal<string?> _folder = new();

    public static string? Folder
    {
        get => _folder.Value;
        set => _folder.Value = value;
    }

    public static string? FilePath
    {
        get
        {
            string? folder = Folder ?? Platform.Current.PersistentDataPath;
            return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
        }
    }

    public static void Write(string message, LogLevel level = LogLevel.Warning)
    {
        string text = (message ?? "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        Log.Write(level, text);
        string? path = FilePath;
        if (path is null) return;
        string line = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm:ss.fff} v{1} | {2}{3}",
            Clock.GetLocalNow().DateTime, InstalledVersion(), text, Environment.NewLine);
        try
        {
            lock (_lock)
            {
                var file = new FileInfo(path);
                if (file.Exists && file.Length > MaxBytes) file.Delete();
                File.AppendAllText(path, line, _utf8);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[AppUpdate] the update log cannot be written: " + e.Message);
        }
    }

    private static string InstalledVersion() => Platform.Current.Version;
}
