using System.Globalization;
using System.Text;
using Engine.Logging;
using OrvikApp.Core;
using Serilog;
using Serilog.Events;

namespace Nalbo;

/// <summary>
/// The developer log as a file in the data folder, besides the console: on a box nobody reads standard
/// output. It starts a new file past <see cref="MaxBytes"/> and keeps <see cref="Generations"/> files;
/// secrets are masked the way the session log masks them, and the files are the user's alone.
/// </summary>
internal sealed class DeveloperLogFile : IDisposable
{
    public const string FileName = "developer_log.txt";
    public const long MaxBytes = 1024 * 1024;
    public const int Generations = 3;
    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {Line:l}{NewLine}";

    private readonly Serilog.Core.Logger _logger;

    private DeveloperLogFile(Serilog.Core.Logger logger) => _logger = logger;

    public static DeveloperLogFile Open(string folder) =>
        new(new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(Path.Combine(folder, FileName), outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: MaxBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: Generations,
                encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), hooks: new OwnerOnly())
            .CreateLogger());

    /// <summary>The program's log sink: each line masked once, then to the console and to the file.</summary>
    public Action<LogLevel, string> Around(Action<LogLevel, string> console) => (level, line) =>
    {
        string safe = LogRedactor.Redact(line);
        console(level, safe);
        Write(level, safe);
    };

    public void Write(LogLevel level, string line)
    {
        // The line is data, never a message template: braces in it stay braces.
        _logger.Write(level switch
        {
            LogLevel.Error => LogEventLevel.Error,
            LogLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Information,
        }, "{Line:l}", line.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal));
    }

    public void Dispose() => _logger.Dispose();

    private sealed class OwnerOnly : Serilog.Sinks.File.FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding)
        {
            if (!OperatingSystem.IsWindows())
            {
                try
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The process mask made it owner-only already; this only covers a file from elsewhere.
                }
            }
            return underlyingStream;
        }
    }
}
