/*
 * Checks how the operator screen reads the tail of the session log: the line limit, the limit on
 * bytes read from a large file, and a missing file. Each test writes its own log and compares the
 * returned lines.
 */
using OrvikApp.Operator;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Operator;

public sealed class SessionLogTailTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(150, 100)]
    public void The_screen_gets_the_last_hundred_lines_oldest_first(int written, int shown)
    {
        using var folder = new TempFolder();
        string log = folder.File("session_log.txt");
        File.WriteAllLines(log, Enumerable.Range(1, written).Select(i => "line " + i));
        var tail = OperatorScreen.SessionLogTail(log, OperatorScreen.LogLines);
        Assert.Equal(Enumerable.Range(written - shown + 1, shown).Select(i => "line " + i), tail);
    }

    [Fact]
    public void A_large_log_is_read_from_its_end_and_its_cut_first_line_is_left_out()
    {
        using var folder = new TempFolder();
        string log = folder.File("session_log.txt");
        // Lines of 1000 characters: the last 64 KB start inside one of them.
        File.WriteAllLines(log, Enumerable.Range(1, 300).Select(i => i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + new string('x', 995)));
        var tail = OperatorScreen.SessionLogTail(log, OperatorScreen.LogLines);
        Assert.All(tail, l => Assert.Equal(999, l.Length));
        Assert.StartsWith("0300", tail[^1], StringComparison.Ordinal);
        // 65,536 bytes hold 65 whole lines of about 1000, so the byte limit applies before the
        // hundred-line limit.
        Assert.True(tail.Count is > 50 and < 66, tail.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void No_log_yet_is_no_lines() =>
        Assert.Empty(OperatorScreen.SessionLogTail(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"), "session_log.txt"), 100));
}
