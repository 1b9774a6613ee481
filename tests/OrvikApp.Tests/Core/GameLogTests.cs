/*
 * Checks the session log's line format, its password masking, the release-build filter and the
 * copy of saved files from a sibling folder. The constructor makes a new engine world current and
 * points the two static sinks of GameLog at queues, so a test can compare what was echoed with
 * what reached the file. GameLog is static, so the tests that log call Configure with a temp
 * folder first.
 */
using Engine.Hosting;
using System.Collections.Concurrent;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GameLogTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly FakeClock _clock = new(new DateTimeOffset(2024, 1, 2, 3, 4, 5, 6, TimeSpan.Zero), TimeSpan.Zero);
    private readonly ConcurrentQueue<string> _infos = new();
    private readonly ConcurrentQueue<string> _warnings = new();

    public GameLogTests()
    {
        new EngineWorld().MakeCurrent();
        GameLog.InfoSink = _infos.Enqueue;
        GameLog.WarningSink = _warnings.Enqueue;
    }

    public void Dispose()
    {
        _root.Dispose();
    }

    [Fact]
    public void Log_WritesToTheConfiguredFolder()
    {
        string dir = _root.File("Nalbo");
        GameLog.Configure(dir, _clock);

        // The password is masked in the file line and in the sink line alike, while the account
        // number stays readable.
        GameLog.Log("Login ok for 100234, password=hunter2");

        Assert.Equal(Path.Combine(dir, "session_log.txt"), GameLog.LogPath);
        Assert.Equal(["2024-01-02 03:04:05.006 | Login ok for 100234, password=***"], File.ReadAllLines(GameLog.LogPath!));
        Assert.Equal(["[SESSION] Login ok for 100234, password=***"], _infos);
    }

    [Fact]
    public void QuietReleaseBuilds_FiltersOnlyReleaseBuilds()
    {
        // The counter shows which call ran the callback: the debug call leaves it at 0, the
        // release call raises it to 1.
        int applied = 0;

        Assert.False(GameLog.QuietReleaseBuilds(isDebugBuild: true, () => applied++));
        Assert.True(GameLog.QuietReleaseBuilds(isDebugBuild: false, () => applied++));
        Assert.Equal(1, applied);
    }

    [Fact]
    public void CopyFilesFromOldName_MigratesTheSiblingFolder_AndLogsTheNote()
    {
        string dir = _root.File("Nalbo");
        string old = _root.File("Orvik");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "login.json"), "{}");
        GameLog.Configure(dir, _clock);

        string? note = ProductRenameMigration.CopyFilesFromOldName(dir, _clock);

        Assert.Equal($"copied 1 saved file(s) of \"Orvik\" to {dir}", note);
        Assert.Equal(["2024-01-02 03:04:05.006 | " + note], File.ReadAllLines(GameLog.LogPath!));
        Assert.Null(ProductRenameMigration.CopyFilesFromOldName(dir, _clock));
    }

    [Fact]
    public void CopyFilesFromOldName_ThatFails_DoesNotThrow()
    {
        string dir = _root.File("Nalbo");
        // A plain file at the target path makes the copy fail; the log goes to a separate folder
        // so the failure can still be written.
        File.WriteAllText(dir, "a file where the folder should be");
        Directory.CreateDirectory(_root.File("Orvik"));
        GameLog.Configure(_root.File("logs"), _clock);

        Assert.Null(ProductRenameMigration.CopyFilesFromOldName(dir, _clock));

        Assert.Contains("not carried over", File.ReadAllText(GameLog.LogPath!));
    }
}
