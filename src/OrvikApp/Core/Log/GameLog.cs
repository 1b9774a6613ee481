using Engine.Hosting;

namespace OrvikApp.Core;

/// <summary>
/// The operator's session log, reachable from any component and any thread. Set the folder once at
/// start with <see cref="Configure"/>; until then lines only reach the developer log.
/// </summary>
public static class GameLog
{
    /// <summary>Size above which the log is rotated.</summary>
    public const long MaxBytes = GameLogFile.MaxBytes;

    private static readonly WorldLocal<GameLogFile?> _file = new();

    /// <summary>The developer log at information level ("[SESSION] " lines); set by the program's wiring.</summary>
    private static readonly WorldLocal<Action<string>?> _infoSink = new();

    public static Action<string>? InfoSink
    {
        get => _infoSink.Value;
        set => _infoSink.Value = value;
    }

    /// <summary>The developer log at warning level (write failures); set by the program's wiring.</summary>
    private static readonly WorldLocal<Action<string>?> _warningSink = new();

    public static Action<string>? WarningSink
    {
        get => _warningSink.Value;
        set => _warningSink.Value = value;
    }

    /// <summary>Full path of "session_log.txt", or null before <see cref="Configure"/>.</summary>
    public static string? LogPath => _file.Value?.Path;

    /// <summary>Points the log at the persistent data folder, with the clock for its time stamps.</summary>
    public static void Configure(string persistentDataFolder, TimeProvider? clock = null)
    {
        _file.Value = new GameLogFile(persistentDataFolder, clock, m => InfoSink?.Invoke(m), m => WarningSink?.Invoke(m));
    }

    /// <summary>Appends one line to the session log; never throws.</summary>
    public static void Log(string? message)
    {
        GameLogFile? file = _file.Value;
        if (file is not null)
        {
            file.Log(message);
            return;
        }

        GameLogFile.Tell(InfoSink, "[SESSION] " + GameLogFile.Clean(message));
        GameLogFile.Tell(WarningSink, "GameLog write failed: no data folder set");
    }

    /// <summary>
    /// In a release build of the terminal, runs <paramref name="applyWarningsOnlyFilter"/> so the
    /// developer log prints only warnings and errors. Call once before the first scene.
    /// </summary>
    public static bool QuietReleaseBuilds(Action applyWarningsOnlyFilter) =>
        QuietReleaseBuilds(IsDebugBuild, applyWarningsOnlyFilter);

    /// <summary>As above, for a caller that knows its own build kind; true when the filter was applied.</summary>
    public static bool QuietReleaseBuilds(bool isDebugBuild, Action applyWarningsOnlyFilter)
    {
        ArgumentNullException.ThrowIfNull(applyWarningsOnlyFilter);
        if (isDebugBuild)
        {
            return false;
        }

        applyWarningsOnlyFilter();
        return true;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
