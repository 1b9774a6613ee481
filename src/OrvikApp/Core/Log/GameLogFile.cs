using System.Globalization;
using System.Text;

namespace OrvikApp.Core;

/// <summary>
/// The session log file "session_log.txt" in one folder, with one old generation ("session_log.txt.1").
/// Lines are the local time, " | " and the message. Writing never throws.
/// </summary>
public sealed class GameLogFile
{
    /// <summary>Size above which the log is rotated before the next line.</summary>
    public const long MaxBytes = 524288;

    /// <summary>Name of the log inside its folder.</summary>
    public const string FileName = "session_log.txt";

    /// <summary>Time stamp format of every line.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // One lock for every writer in the process: two writers on the same folder must not interleave
    // lines or race a rotation.
    private static readonly Lock fileLock = new();
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly TimeProvider _clock;
    private readonly Action<string>? info;
    private readonly Action<string>? _warning;

    /// <param name="folder">The persistent data folder.</param>
    /// <param name="clock">Source of the local time stamps; the system clock when null.</param>
    /// <param name="info">Receives "[SESSION] " + message for the developer log.</param>
    /// <param name="warning">Receives "GameLog write failed: ..." when a write fails.</param>
    public GameLogFile(string folder, TimeProvider? clock = null, Action<string>? info = null, Action<string>? warning = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this._clock = clock ?? TimeProvider.System;
        this.info = info;
        this._warning = warning;
        Path = System.IO.Path.Combine(folder, FileName);
    }

    /// <summary>Full path of "session_log.txt".</summary>
    public string Path { get; }

    /// <summary>Full path of the previous generation.</summary>
    public string OldGenerationPath => Path + ".1";

    /// <summary>Appends one line; the file is closed again when this returns.</summary>
    public void Log(string? message)
    {
        try
        {
            string text = Clean(message);
            // Stamped before the lock: lines from two threads may be a few ms out of order.
            string line = _clock.GetLocalNow().ToString(TimeFormat, CultureInfo.InvariantCulture) + " | " + text;
            Tell(info, "[SESSION] " + text);

            lock (fileLock)
            {
                RotateIfFull();
                Append(line + Environment.NewLine);
            }
        }
        catch (Exception e)
        {
            Tell(_warning, "GameLog write failed: " + e.Message);
        }
    }

    /// <summary>
    /// The message as it may be written: secrets masked, and line breaks shown as "\n" so that one
    /// entry stays one line and a reply text cannot forge entries.
    /// </summary>
    internal static string Clean(string? message)
    {
        // Cut before redacting, so a huge body costs little; cut again after, for the line itself.
        string text = Engine.Logging.LogText.Cap(LogRedactor.Redact(Engine.Logging.LogText.Cap(message, 64 * 1024)));
        if (text.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            text = text.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\\n", StringComparison.Ordinal);
        }

        return text;
    }

    internal static void Tell(Action<string>? sink, string text)
    {
        try
        {
            sink?.Invoke(text);
        }
        catch (Exception)
        {
            // The developer log failing must not take the session log or the caller with it.
        }
    }

    private void RotateIfFull()
    {
        try
        {
            var current = new FileInfo(Path);
            if (!current.Exists || current.Length <= MaxBytes)
            {
                return;
            }

            File.Move(Path, OldGenerationPath, overwrite: true);
        }
        catch (Exception)
        {
            // A failed rotation only means a larger file; the line is still written.
        }
    }

    private void Append(string text)
    {
        try
        {
            File.AppendAllText(Path, text, _utf8);
        }
        catch (DirectoryNotFoundException)
        {
            // A fresh install may not have its data folder yet.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, text, _utf8);
        }
    }
}
