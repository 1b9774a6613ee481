/*
 * Feeds timed frames of typed text to a detector that tells a barcode scanner's fast burst from
 * typing by hand. A code is reported when a line end arrives while at least four characters are
 * held, and a long enough pause of empty frames discards what is held. The detector keeps state
 * between calls, so frames must be fed in time order.
 */
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Printing;

public sealed class BarcodeScanDetectorTests
{
    /// <summary>Frames as (typed text, time); the codes reported, in order.</summary>
    private static List<string> Run(params (string Text, double Time)[] frames)
    {
        // One detector serves the whole run, so characters carry over from frame to frame.
        var detector = new BarcodeScanDetector();
        var codes = new List<string>();
        foreach (var (text, time) in frames)
            if (detector.Feed(text, time) is { } code) codes.Add(code);
        return codes;
    }

    /// <summary>
    /// Only an empty frame can reveal a pause: 0.4 s between two frames with text keeps "4711",
    /// while an empty frame 0.1 s after "AB" drops it. A backspace clears all the characters held,
    /// not just the last.
    /// </summary>
    public static TheoryData<string, (string, double)[], string[]> Cases => new()
    {
        { "whole scan in one frame", [("TK2024\n", 10.0)], ["TK2024"] },
        { "too short", [("ABC\n", 10.0)], [] },
        { "spread over frames", [("AB", 10.0), ("", 10.016), ("CD\n", 10.05)], ["ABCD"] },
        { "a pause of empty frames starts over", [("AB", 10.0), ("", 10.1), ("CD\n", 10.2)], [] },
        { "a slow frame in the middle keeps the scan", [("4711", 10.0), ("23456\n", 10.4)], ["471123456"] },
        { "space is dropped", [("AB CD\n", 1.0)], ["ABCD"] },
        { "backspace empties", [("12345\b6789\n", 1.0)], ["6789"] },
        { "last code of a frame wins", [("1111\n2222\n", 1.0)], ["2222"] },
        { "carriage return ends a scan", [("WXYZ\r", 1.0)], ["WXYZ"] },
        { "non-ASCII is ignored", [("AB\u00e9CD\n", 1.0)], ["ABCD"] },
        { "typing by hand", [("1", 0.0), ("", 0.1), ("2", 0.2), ("", 0.3), ("3", 0.4), ("", 0.5), ("4", 0.6), ("", 0.7), ("\n", 0.8)], [] },
        { "two scans back to back", [("1000000000001\n", 1.0), ("", 1.016), ("1000000000002\n", 1.3)], ["1000000000001", "1000000000002"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_scanned_codes(string _, (string, double)[] frames, string[] expected) =>
        Assert.Equal(expected, Run(frames));

    [Fact]
    public void Holds_typed_characters_only_while_a_burst_can_still_be_a_scan()
    {
        var detector = new BarcodeScanDetector();
        detector.Feed("12", 1.0);
        Assert.True(detector.IsCollecting);
        detector.Feed("", 1.05);
        Assert.True(detector.IsCollecting);
        // 0.05 s after the last character the burst is still held; at 0.1 s it is dropped.
        detector.Feed("", 1.1);
        Assert.False(detector.IsCollecting);

        detector.Feed("34", 2.0);
        detector.Reset();
        Assert.False(detector.IsCollecting);
        Assert.Null(detector.Feed("\n", 2.01));
    }
}
