namespace Engine.Logging;

/// <summary>One engine world's log sink and level, behind <see cref="Log"/>.</summary>
internal sealed class LogRoute
{
    internal readonly Lock Gate = new();
    internal Action<LogLevel, string>? Sink;
    internal LogLevel MinimumLevel = LogLevel.Info;
}
