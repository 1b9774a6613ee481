using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GameLogFileTests : IDisposable
{
    private static readonly DateTimeOffset _start = new(2024, 3, 5, 7, 8, 9, 123, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly FakeClock _clock = new(_start, TimeSpan.FromHours(2));
    private readonly ConcurrentQueue<string> _infos = new();
    private readonly ConcurrentQueue<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private GameLogFile NewLog(string? dir = null) =>
        new(dir ?? _folder.Path, _clock, _infos.Enqueue, _warnings.Enqueue);

    [Fact]
    public void Line_IsLocalTimeBarMessage_AndMirroredToTheDeveloperLog()
    {
        var log = NewLog();

        log.Log("Login ok for 100234");
        _clock.UtcNow = _start.AddHours(20).AddMilliseconds(5);
        log.Log("Socket connected");

        Assert.Equal(_folder.File("session_log.txt"), log.Path);
        string nl = Environment.NewLine;
        Assert.Equal(
            "2024-03-05 09:08:09.123 | Login ok for 100234" + nl + "2024-03-06 05:08:09.128 | Socket connected" + nl,
            File.ReadAllText(log.Path));
        Assert.Equal(["[SESSION] Login ok for 100234", "[SESSION] Socket connected"], _infos);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void File_IsUtf8WithoutByteOrderMark()
    {
        var log = NewLog();

        log.Log("Wette äöü €");

        byte[] bytes = File.ReadAllBytes(log.Path);
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.EndsWith("Wette äöü €" + Environment.NewLine, Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void Rotation_HappensOnlyOnceTheFileIsPastTheLimit()
    {
        var log = NewLog();
        File.WriteAllText(log.Path, new string('a', (int)GameLogFile.MaxBytes));

        log.Log("first");
        Assert.False(File.Exists(log.OldGenerationPath));
        Assert.True(new FileInfo(log.Path).Length > GameLogFile.MaxBytes);

        log.Log("second");
        Assert.EndsWith("first" + Environment.NewLine, File.ReadAllText(log.OldGenerationPath));
        Assert.Equal(GameLogFile.MaxBytes + "2024-03-05 09:08:09.123 | first".Length + Environment.NewLine.Length,
            new FileInfo(log.OldGenerationPath).Length);
        Assert.Equal("2024-03-05 09:08:09.123 | second" + Environment.NewLine, File.ReadAllText(log.Path));
    }

    [Fact]
    public void Rotation_ReplacesTheOldGeneration()
    {
        var log = NewLog();
        File.WriteAllText(log.OldGenerationPath, "ancient");
        File.WriteAllText(log.Path, new string('b', (int)GameLogFile.MaxBytes + 1));

        log.Log("fresh");

        Assert.StartsWith("bbbb", File.ReadAllText(log.OldGenerationPath));
        Assert.DoesNotContain("ancient", File.ReadAllText(log.OldGenerationPath));
        Assert.Equal(["session_log.txt", "session_log.txt.1"],
            Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ConcurrentWriters_ProduceWholeLines()
    {
        const int Threads = 8;
        const int Lines = 300;
        // Two writers on the same folder share the one lock, as two components would.
        GameLogFile[] logs = [NewLog(), NewLog()];
        string padding = new('x', 100);
        using var go = new ManualResetEventSlim();

        Thread[] threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < Lines; i++)
            {
                logs[t % 2].Log($"t{t} n{i} {padding}");
            }
        })).ToArray();
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        go.Set();
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        string[] lines = File.ReadAllLines(logs[0].Path);
        var pattern = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \| t(\d+) n(\d+) x{100}$");
        Assert.All(lines, line => Assert.Matches(pattern, line));
        var seen = lines.Select(l => pattern.Match(l)).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToHashSet();
        Assert.Equal(Threads * Lines, lines.Length);
        Assert.Equal(Threads * Lines, seen.Count);
    }

    [Fact]
    public void ConcurrentWriters_AcrossARotation_LoseNoLine()
    {
        var log = NewLog();
        File.WriteAllText(log.Path, new string('c', (int)GameLogFile.MaxBytes - 1000) + Environment.NewLine);
        string padding = new('y', 100);

        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => log.Log($"n{i} {padding}"));

        string[] lines = File.ReadAllLines(log.OldGenerationPath).Skip(1).Concat(File.ReadAllLines(log.Path)).ToArray();
        Assert.Equal(400, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\S+ \S+ \| n\d+ y{100}$", line));
    }

    [Fact]
    public void AMissingFolder_IsCreated()
    {
        string dir = Path.Combine(_folder.Path, "fresh", "data");
        var log = NewLog(dir);

        log.Log("hello");

        Assert.True(File.Exists(log.Path));
        Assert.Empty(_warnings);
    }

    public static TheoryData<string> Unwritable => new() { "folder is a file", "log is a folder" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AnUnwritablePlace_DoesNotThrow_AndWarns(string how)
    {
        string dir = _folder.File("data");
        if (how == "folder is a file")
        {
            File.WriteAllText(dir, "not a folder");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(dir, GameLogFile.FileName));
        }

        var log = NewLog(dir);

        log.Log("bet placed");
        log.Log("bet placed again");

        Assert.Equal(2, _warnings.Count);
        Assert.All(_warnings, w => Assert.StartsWith("GameLog write failed: ", w));
        Assert.Equal(2, _infos.Count);
    }

    [Fact]
    public void ThrowingDeveloperLog_DoesNotStopTheFile()
    {
        var log = new GameLogFile(_folder.Path, _clock, _ => throw new InvalidOperationException("sink down"),
            _ => throw new InvalidOperationException("sink down"));

        log.Log("still written");
        var broken = new GameLogFile(_folder.File("x/\0bad"), _clock, null, _ => throw new InvalidOperationException());
        broken.Log("nowhere");

        Assert.Contains("still written", File.ReadAllText(log.Path));
    }

    [Theory]
    [InlineData("first\nsecond", "first\\nsecond")]
    [InlineData("a\r\nb\rc", "a\\nb\\nc")]
    [InlineData(null, "")]
    public void AMessage_StaysOnOneLine(string? message, string written)
    {
        var log = NewLog();

        log.Log(message);

        Assert.Equal(["2024-03-05 09:08:09.123 | " + written], File.ReadAllLines(log.Path));
    }

    [Theory]
    [InlineData("GET api/users/profile Authorization: Bearer eyJhbGciOi.eyJzdWIi.c2lnbmF0dXJl", "eyJ")]
    [InlineData("auth header Bearer abc123DEF-_.~+/==", "abc123")]
    [InlineData("login reply {\"success\":true,\"token\":\"s3cr3t-tok\"}", "s3cr3t-tok")]
    [InlineData("login body {\"login\":\"100234\", \"password\" : \"hunter2\"}", "hunter2")]
    [InlineData("register {\"newPassword\":\"p\\\"w\\\"d\"}", "p\\\"w")]
    [InlineData("form login=100234&password=hunter2&x=1", "hunter2")]
    [InlineData("stored token: s3cr3ttok", "s3cr3ttok")]
    [InlineData("access_token=zzTOPzz rest", "zzTOPzz")]
    [InlineData("socket auth eyJhbGciOiJIUzI1NiJ9.eyJpZCI6MX0.sig", "eyJhbGciOiJIUzI1NiJ9")]
    public void Secrets_AreMasked(string message, string secret)
    {
        var log = NewLog();

        log.Log(message);

        string text = File.ReadAllText(log.Path);
        Assert.DoesNotContain(secret, text);
        Assert.Contains(LogRedactor.Mask, text);
        Assert.DoesNotContain(secret, string.Concat(_infos));
    }

    [Theory]
    [InlineData("Session check ok for 100234")]
    [InlineData("tokens left: 5, passwords changed 0 times")]
    [InlineData("Forced logout: device-forceLogout from another device")]
    [InlineData("Bet 3 x 100 on round 55123 accepted")]
    public void OrdinaryMessages_AreWrittenAsTheyAre(string message)
    {
        var log = NewLog();

        log.Log(message);

        Assert.Equal(["2024-03-05 09:08:09.123 | " + message], File.ReadAllLines(log.Path));
    }
}
