using Engine.Input;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>
/// A wedge scanner types a ticket's id as digit keys and ends with Return; the keys reach the keypad
/// too. Whatever frames the burst falls into, nothing is staked and the automatic submission bets
/// nothing; in the ticket mode the code goes to the ticket check.
/// </summary>
public sealed class ScanBurstTests
{
    public static TheoryData<int, string, int[]> Bursts => new()
    {
        // mode, code, characters delivered per frame (the last frame also carries Return)
        { 4, "609956450179", [8, 4] },
        { 4, "609956450179", [11, 1] },
        { 4, "609956450179", [4, 4, 4] },
        { 4, "609956450179", [12] },
        { 4, "609956450179", [6, 5, 1] },
        { 0, "609956450179", [8, 4] },
        { 1, "609956450179", [11, 1] },
        // Fewer digits than a burst the chord would drop by itself.
        { 0, "TK-4711", [7] },
        { 1, "TK-4711", [3, 4] },
        { 4, "TK-4711", [5, 2] },
    };

    private static void Scan(OrvikRig rig, string code, int[] perFrame)
    {
        int at = 0;
        for (int f = 0; f < perFrame.Length; f++)
        {
            foreach (char c in code.Substring(at, perFrame[f]))
            {
                if (char.IsAsciiDigit(c)) rig.Host.PressKey(Key.Alpha0 + (c - '0'));
                rig.Host.Type(c.ToString());
            }
            at += perFrame[f];
            if (f == perFrame.Length - 1)
            {
                rig.Host.PressKey(Key.Enter);
                rig.Host.Type("\n");
            }
            rig.Host.Step();
        }
    }

    [Fact]
    public void The_scan_answer_stays_on_screen_for_its_five_seconds()
    {
        // Winnings wait for TAKE: a stake would be refused with a toast of its own over the answer.
        using var rig = new OrvikRig(mode: 4, coins: 5000, pending: 500, wedgeScanner: true);
        rig.Http.Respond("POST", rig.GameUrl(Pv3Tickets.ScanPath), 200, """{"success":true,"message":"Ticket paid 900","won":true,"amount":900}""");
        rig.NewRound();
        rig.Host.StepSeconds(0.5f);

        Scan(rig, "609956450179", [8, 4]);
        rig.Settle();
        rig.Host.StepSeconds(4.5f);

        var toast = Engine.Scenes.UiCanvas.System?.CurrentToast;
        Assert.True(toast is { IsShowing: true, Text: "Ticket paid 900" }, string.Join(" | ", rig.View.Toasts));
        Assert.Equal(("Ticket paid 900", 5f), rig.View.Toasts[^1]);
    }

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_scanner_burst_stakes_nothing_in_any_frame_split(int mode, string code, int[] perFrame)
    {
        using var rig = new OrvikRig(mode: mode, coins: 5000, wedgeScanner: true);
        rig.AcceptBids();
        rig.Http.Respond("POST", rig.GameUrl(Pv3Tickets.ScanPath), 200, """{"success":true,"message":"Ticket checked","won":false,"amount":0}""");
        rig.NewRound();
        rig.Host.StepSeconds(0.5f);

        Scan(rig, code, perFrame);
        rig.Host.StepSeconds(1f);
        rig.Phase("autosubmit");
        rig.Settle();

        Assert.Empty(rig.Board.BetData);
        Assert.Equal(0, rig.Board.GetTotalBetAmount());
        Assert.All(rig.View.Bets, b => Assert.Equal(0, b));
        Assert.Empty(rig.RequestsTo(rig.GameUrl("api/bid")));
        Assert.Equal(mode == 4 ? 1 : 0, rig.RequestsTo(rig.GameUrl(Pv3Tickets.ScanPath)).Count);

        // The keypad still stakes afterwards.
        rig.NewRound(round: 2);
        rig.Host.PressKey(Key.Keypad3);
        rig.Host.StepSeconds(0.3f);
        Assert.Single(rig.Board.BetData);
    }
}
