/*
 * Replays timed server packets against CountdownClock and checks the whole second it shows and
 * whether a redraw is due. Script rows are cut into operation and argument pairs by
 * FollowsTheScript, and Run carries out one pair at a time on the same clock, so later steps
 * depend on earlier ones. OnServer supplies the time left, from which an end of round is
 * estimated; Advance then turns that estimate into the number in Shown. Time is passed in as a
 * number, so nothing waits for real.
 */
using System.Globalization;
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class CountdownClockTests
{
    // A script of steps: "p T@t" feeds a packet of T seconds at time t; "a t=S" advances to t and
    // expects S shown and a redraw; "a t=S-" expects S shown and no redraw.
    public static TheoryData<string, string> Scripts => new()
    {
        { "counts down with the server", "p 30@0 a 0=30 p 29@1 a 1=29 p 28@2 a 2=28" },
        { "a late 29 after 28 does not step up", "p 30@0 a 0=30 p 29@1 a 1=29 p 28@2 a 2=28 p 29@2 a 2=28-" },
        { "a new round jumps up at once", "p 1@0 a 0=1 a 1=0 p 60@1 a 1=60" },
        { "runs 2.5 s after silence, then holds", "p 12@0 a 0=12 a 1=11 a 2=10 a 2.5=10- a 3=10- a 5=10-" },
        { "a negative time left counts as zero", "p -4@0 a 0=0" },
        { "a packet within the late window keeps the earliest end", "p 10@0 a 0=10 p 10@0.5 a 0.5=10- a 1.01=9" },
        { "a slightly early packet is followed a tenth of the way", "p 10@0 a 0=10 p 9@0.5 a 0.9=10- a 0.96=9" },
        { "an early packet beyond 0.6 s resets", "p 10@0 a 0=10 p 9@0.2 a 0.3=9" },
        { "a packet more than 1.2 s late resets", "p 10@0 a 0=10 p 10@1.3 a 1.3=10- a 2.4=9" },
        { "an upward jump of one is ignored, of two is shown", "p 10@0 a 0=10 p 8@2 a 3=7 p 8@3.3 a 3.3=7- p 10@3.3 a 3.3=10" },
        { "whole seconds are rounded up", "p 5@0 a 0=5 a 0.999=5- a 1=4 a 1.5=4- a 2=3" },
        { "the end shows zero and stays there", "p 2@0 a 0=2 a 1=1 p 1@1 a 2=0 p 0@2 a 3=0- a 9=0-" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void FollowsTheScript(string name, string script)
    {
        _ = name;
        var clock = new CountdownClock();
        string[] tokens = script.Split(' ');
        // Tokens are read in twos, so a script must hold an even number of them, separated by
        // single spaces.
        for (int i = 0; i < tokens.Length; i += 2)
        {
            Run(clock, tokens[i], tokens[i + 1], script);
        }
    }

    /// <summary>
    /// Shown is -1 while no round is known, which keeps that state apart from a real zero at the
    /// end of a round.
    /// </summary>
    [Fact]
    public void BeforeTheFirstPacket_NothingIsShown()
    {
        var clock = new CountdownClock();

        Assert.False(clock.Advance(0));
        Assert.False(clock.Advance(100));
        Assert.Equal(-1, clock.Shown);
    }

    [Fact]
    public void Reset_ForgetsTheRound()
    {
        var clock = new CountdownClock();
        clock.OnServer(30, 0);
        clock.Advance(0);

        clock.Reset();

        Assert.Equal(-1, clock.Shown);
        Assert.False(clock.Advance(1));
        // A shorter round after the reset starts fresh instead of being smoothed towards the old one.
        clock.OnServer(3, 1);
        // Without the reset, 3 s left at time 1 would be weighed against the old end at 30. Here
        // it is shown at once, and the change from -1 to 3 counts as a redraw.
        Assert.True(clock.Advance(1));
        Assert.Equal(3, clock.Shown);
    }

    [Fact]
    public void LatePacketsInTheWindowKeepTheOnTimeEstimate()
    {
        var clock = new CountdownClock();
        clock.OnServer(20, 0);
        // Seven packets each 1 s late keep the estimate at the first, on-time end.
        for (int i = 1; i <= 7; i++)
        {
            // Packet i says 21 - i seconds at time i, which points to an end at 21 instead of 20.
            clock.OnServer(20 - i + 1, i);
        }

        // With the end kept at 20 there are 12.5 s left, shown as 13; an estimate that had drifted
        // to 21 would show 14.
        clock.Advance(7.5);
        Assert.Equal(13, clock.Shown);
    }

    private static void Run(CountdownClock clock, string op, string arg, string script)
    {
        var inv = CultureInfo.InvariantCulture;
        if (op == "p")
        {
            string[] at = arg.Split('@');
            clock.OnServer(int.Parse(at[0], inv), double.Parse(at[1], inv));
            return;
        }

        string[] parts = arg.Split('=');
        bool expectRedraw = !parts[1].EndsWith('-');
        int expected = int.Parse(parts[1].TrimEnd('-'), inv);
        // Advance has to run before Shown is read, since it is the call that updates the number.
        bool redraw = clock.Advance(double.Parse(parts[0], inv));
        // Number and redraw flag are checked together so that the message can name the failing
        // step within a long script.
        Assert.True(expected == clock.Shown && expectRedraw == redraw,
            $"step '{op} {arg}' of '{script}': shown {clock.Shown}, redraw {redraw}");
    }
}
