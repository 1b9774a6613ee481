/*
 * Checks the update log's line format and size limit against a real file in a temporary folder.
 * The constructor points the current platform's data path at that folder and fixes the version and
 * the clock, so the tests can compare exact text.
 */
using Engine.Hosting;
using Engine.Platform;
using OrvikApp.Managers;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Managers;

public sealed class UpdateLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public UpdateLogTests()
    {
        new EngineWorld().MakeCurrent();
        Platform.Current = new FakePlatform { PersistentDataPath = _folder.Path, Version = "1.4.2" };
        // 21:05:09.042 UTC with a two-hour offset, so a line in local time must read 23:05:09.042.
        UpdateLog.Clock = new FakeClock(new DateTimeOffset(2026, 3, 7, 21, 5, 9, 42, TimeSpan.Zero), TimeSpan.FromHours(2));
    }

    public void Dispose()
    {
        _folder.Dispose();
    }

    private string FilePath => _folder.File(UpdateLog.FileName);

    [Fact]
    public void Lines_carry_local_time_and_version_and_stay_one_line_each()
    {
        UpdateLog.Write("[AppUpdate] first");
        UpdateLog.Write("[AppUpdate] two\nlines");
        Assert.Equal("2026-03-07 23:05:09.042 v1.4.2 | [AppUpdate] first" + Environment.NewLine
            + "2026-03-07 23:05:09.042 v1.4.2 | [AppUpdate] two\\nlines" + Environment.NewLine, File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData(UpdateLog.MaxBytes, true)]
    [InlineData(UpdateLog.MaxBytes + 1, false)]
    public void A_file_past_256_KiB_is_started_afresh(long size, bool kept)
    {
        // Each 'x' takes one byte, so the length is the file size. Exactly MaxBytes is kept and
        // appended to; one byte more is replaced.
        File.WriteAllText(FilePath, new string('x', (int)size));
        UpdateLog.Write("next");
        string text = File.ReadAllText(FilePath);
        Assert.Equal(kept, text.StartsWith('x'));
        Assert.EndsWith("v1.4.2 | next" + Environment.NewLine, text, StringComparison.Ordinal);
    }
}
