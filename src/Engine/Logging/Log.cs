using Engine.Hosting;

namespace Engine.Logging;

/// <summary>
/// The developer log of the current engine world. Thread-safe; a failing sink never throws into the caller.
/// A line written where no world is current (it cannot throw) goes to the console marked as such.
/// </summary>
public static class Log
{
    private static readonly Action<LogLevel, string> _console = WriteConsole;

    public static LogLevel MinimumLevel
    {
        get => EngineWorld.Current.Log.MinimumLevel;
        set => EngineWorld.Current.Log.MinimumLevel = value;
    }

    /// <summary>Where lines go; tests capture them, the program writes to the console.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => EngineWorld.Current.Log.Sink ?? _console;
        set => EngineWorld.Current.Log.Sink = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        try
        {
            if (EngineWorld.Find()?.Log is not { } route)
            {
                WriteConsole(level, "[no engine world] " + LogText.Cap(message));
                return;
            }
            if (level < route.MinimumLevel) return;
            string line = LogText.Cap(message);
            lock (route.Gate) (route.Sink ?? _console)(level, line);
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
