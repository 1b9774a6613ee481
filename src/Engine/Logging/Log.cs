namespace Engine.Logging;

/// <summary>The developer log. Thread-safe; a failing sink never throws into the caller.</summary>
public static class Log
{
    private static readonly object _lock = new();
    private static Action<LogLevel, string> _sink = WriteConsole;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Where lines go; tests capture them, the program writes to the console.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => _sink;
        set => _sink = value ?? WriteConsole;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        try
        {
            string line = LogText.Cap(message);
            lock (_lock) _sink(level, line);
        }
        catch (Exception)
        {
            // Logging must never take the caller down with it.
        }
    }

    private static void WriteConsole(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
