/*
 * Checks how DigitKeyChord gathers quick key presses into one chord of digits and hands it out
 * through Poll. A chord closes once a short wait has passed since the last accepted press. Poll
 * has three kinds of answer: null when there is nothing finished, a list of distinct digits for a
 * chord, and an empty list for a burst too long to be typed by hand. Press times and poll times
 * are plain numbers on one shared time line, so presses must be fed before the poll that should
 * see them.
 */
using System.Globalization;
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class DigitKeyChordTests
{
    // Presses as "digit@seconds"; null expected means the chord is still open at the poll.
    public static TheoryData<string, string, float, int[]?> Cases => new()
    {
        { "3 and 7 together, still open", "3@1 7@1.05", 1.1f, null },
        { "3 and 7 together, closed", "3@1 7@1.05", 1.2f, [3, 7] },
        { "a repeated digit counts once", "3@1 3@1.02", 1.2f, [3] },
        { "order of first press is kept", "9@1 2@1.01 9@1.02 0@1.03", 1.2f, [9, 2, 0] },
        { "each press restarts the wait", "1@1 2@1.1 3@1.2", 1.25f, null },
        { "a slow burst is still one chord", "1@1 2@1.1 3@1.2", 1.4f, [1, 2, 3] },
        { "five digits are picks", "1@1 2@1.01 3@1.02 4@1.03 5@1.04", 1.2f, [1, 2, 3, 4, 5] },
        { "six digits are a scanner", "1@1 2@1.01 3@1.02 4@1.03 5@1.04 6@1.05", 1.2f, [] },
        { "six presses of few digits are a scanner too", "1@1 1@1.01 1@1.02 2@1.03 2@1.04 2@1.05", 1.2f, [] },
        { "nine digits 10 ms apart are a scanner", "4@1 8@1.01 1@1.02 5@1.03 1@1.04 6@1.05 2@1.06 3@1.07 4@1.08", 1.3f, [] },
        { "keys outside 0-9 are ignored", "10@1 -1@1.01", 1.5f, null },
        { "an ignored key does not extend the chord", "5@1 12@1.1", 1.15f, [5] },
        { "nothing pressed", "", 5f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Poll_YieldsTheChord(string name, string presses, float pollAt, int[]? expected)
    {
        _ = name;
        var chord = new DigitKeyChord();
        Press(chord, presses);

        IReadOnlyList<int>? result = chord.Poll(pollAt);

        if (expected is null)
        {
            Assert.Null(result);
        }
        else
        {
            Assert.Equal(expected, result);
        }
    }

    /// <summary>
    /// Poll uses up what it returns: the second call gives null, and the later 7 comes back alone,
    /// without the earlier 3.
    /// </summary>
    [Fact]
    public void AFinishedChordIsYieldedOnce_AndTheNextBurstStartsFresh()
    {
        var chord = new DigitKeyChord();
        chord.Press(3, 1f);
        chord.Press(7, 1.05f);

        Assert.Equal([3, 7], chord.Poll(1.2f));
        Assert.Null(chord.Poll(1.3f));

        chord.Press(7, 2f);
        Assert.Equal([7], chord.Poll(2.2f));
    }

    /// <summary>
    /// The refused burst is used up as well, so its seven presses do not count towards the limit
    /// for the next one.
    /// </summary>
    [Fact]
    public void AfterAScannerBurst_PicksWorkAgain()
    {
        var chord = new DigitKeyChord();
        Press(chord, "1@1 2@1.01 3@1.02 4@1.03 5@1.04 6@1.05 7@1.06");
        Assert.Equal([], chord.Poll(1.3f));

        chord.Press(4, 2f);
        Assert.Equal([4], chord.Poll(2.2f));
    }

    /// <summary>
    /// The poll at 2 is long after the last press, so null can only mean that the presses are gone,
    /// not that the chord is still open.
    /// </summary>
    [Fact]
    public void Clear_ForgetsTheBurst()
    {
        var chord = new DigitKeyChord();
        chord.Press(1, 1f);
        chord.Press(2, 1.01f);

        chord.Clear();

        Assert.Null(chord.Poll(2f));
        chord.Press(5, 3f);
        Assert.Equal([5], chord.Poll(3.2f));
    }

    private static void Press(DigitKeyChord chord, string presses)
    {
        // Dropping empty entries makes the "nothing pressed" row a loop without steps; otherwise
        // the empty text would reach int.Parse and throw.
        foreach (string press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] p = press.Split('@');
            // The invariant culture keeps "1.05" readable on machines whose decimal sign is a
            // comma.
            chord.Press(int.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
        }
    }
}
