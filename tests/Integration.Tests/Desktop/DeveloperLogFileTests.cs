using Engine.Logging;
using Nalbo;

namespace Integration.Tests.Desktop;

/// <summary>The developer log's file in the data folder: masked like the session log, the user's alone, and bounded.</summary>
public sealed class DeveloperLogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("devlog").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string[] LogFiles() => Directory.GetFiles(_dir, "developer_log*.txt");

    [Fact]
    public void Lines_reach_console_and_file_masked_one_line_each_with_braces_intact()
    {
        var console = new List<string>();
        using (var file = DeveloperLogFile.Open(_dir))
        {
            var sink = file.Around((level, line) => console.Add(level + " " + line));
            sink(LogLevel.Info, "GET /api/users/profile Authorization: Bearer eyJhbGciOi.eyJzdWIiOi.c2lnbmF0dXJl");
            sink(LogLevel.Warning, "SERVER RESPONSE {\"password\":\"hunter22\",\"message\":\"x\"}");
            sink(LogLevel.Error, "two\nlines {0} {Line}");
        }

        string text = File.ReadAllText(Path.Combine(_dir, DeveloperLogFile.FileName));
        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Contains(" INF GET /api/users/profile Authorization: ", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("eyJ", text, StringComparison.Ordinal);
        Assert.EndsWith(" WRN SERVER RESPONSE {\"password\":\"***\",\"message\":\"x\"}", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" ERR two\\nlines {0} {Line}", lines[2], StringComparison.Ordinal);
        Assert.DoesNotContain("hunter22", text, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter22", string.Join("\n", console), StringComparison.Ordinal);
        Assert.Equal(3, console.Count);
        Assert.False(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, DeveloperLogFile.FileName)));
    }

    [Fact]
    public void A_long_run_keeps_a_few_bounded_files()
    {
        string line = new('x', 1000);
        using (var file = DeveloperLogFile.Open(_dir))
        {
            for (int i = 0; i < (DeveloperLogFile.Generations + 2) * DeveloperLogFile.MaxBytes / 1000; i++)
                file.Write(LogLevel.Info, line);
        }
        var files = LogFiles();
        Assert.Equal(DeveloperLogFile.Generations, files.Length);
        // A file is closed at the first line that reaches the limit.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= DeveloperLogFile.MaxBytes + 2 * line.Length, f + " is too large"));
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
    }
}
