/*
 * Checks that the keypad can play a round: digits place stakes, Enter confirms them and Space
 * collects winnings. Keys are pressed on the rig's headless host and handled in the frames stepped
 * afterwards; the results are read from the board, the fake view and the recorded HTTP requests.
 * The last two tests check that the info panel and the stage itself tell the player which keys to
 * use.
 */
using Engine.Input;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>A keypad-only box plays the whole round: digits stake, Enter is BET OK, Space is TAKE.</summary>
public sealed class KeypadTests
{
    /// <summary>
    /// The test method compares the situation texts literally, so a renamed row needs the same
    /// change there. "stakes staged" has no branch of its own: it is the plain path.
    /// </summary>
    public static TheoryData<string, int, string?> EnterCases => new()
    {
        // situation, bids sent, last toast
        { "stakes staged", 1, "Bid placed" },
        { "nothing staged", 0, "Please select at least one bet!" },
        { "betting closed", 0, OrvikManager.BettingClosedToast },
        { "winnings waiting", 0, OrvikBetManager.TakeFirstMessage },
    };

    [Theory]
    [MemberData(nameof(EnterCases))]
    public void Keypad_enter_is_bet_ok(string situation, int bids, string? toast)
    {
        using var rig = new OrvikRig(coins: 1000);
        rig.AcceptBids();
        rig.NewRound();
        // Each case but the empty one stages a stake on 3 first, so that a refusal is due to the
        // phase or the waiting winnings and not to an empty board.
        if (situation != "nothing staged")
        {
            rig.Host.PressKey(Key.Keypad3);
            rig.Host.StepSeconds(0.3f);
            Assert.Single(rig.Board.BetData);
        }
        if (situation == "betting closed") rig.Phase("calculating");
        if (situation == "winnings waiting") rig.Hud.UpdateWinningCoins(50);

        rig.Host.PressKey(Key.KeypadEnter);
        rig.Host.Step();
        // Lets outstanding requests finish before they are counted, so a bid that should not have
        // been sent would show up too.
        rig.Settle();

        Assert.Equal(bids, rig.RequestsTo(rig.GameUrl("api/bid")).Count);
        Assert.Equal(toast, rig.View.LastToast);
        // The only stake lies on 3, so the accepted amount must still stand on that field.
        if (bids == 1) Assert.Equal(rig.Board.SubmittedBetData.Single().amount, rig.View.Bets[3]);
    }

    [Fact]
    public void Space_takes_and_enter_does_not()
    {
        using var rig = new OrvikRig(coins: 1000, pending: 120);
        rig.Http.Respond("POST", rig.GameUrl("api/users/claim-winnings"), 200, """{"success":true}""");
        rig.NewRound();
        // Enter goes first, while 120 waits: it must not start a collect. Space then does, which
        // shows that the winnings were there to take.
        rig.Host.PressKey(Key.KeypadEnter);
        rig.Host.Step(2);
        Assert.Empty(rig.View.Collects);
        rig.Host.PressKey(Key.Space);
        rig.Host.Step(2);
        Assert.Equal(120, rig.View.Collects.Single().Amount);
    }

    [Fact]
    public void The_info_panel_names_the_keys()
    {
        using var rig = new OrvikRig();
        rig.View.ClickInfo();
        rig.Host.Step(2);
        // The panel is looked up in the scene because the click gives no reference to it.
        var panel = Engine.Scenes.Objects.FindFirstObjectByType<OrvikApp.UI.InfoPopup>();
        Assert.NotNull(panel);
        Assert.Contains("Keypad Enter: BET OK", panel.Text, StringComparison.Ordinal);
        Assert.Contains("Space: TAKE", panel.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stage_hint_names_the_keys()
    {
        // Uses the stage rig, since the text and position of real elements are tested here and the
        // fake view has none.
        using var stage = new OrvikApp.Tests.OrvikView.StageRig();
        Assert.Equal("KEYPAD ENTER: BET OK", stage.Text("ov-key-hint"));
        Assert.Equal("SPACE: TAKE", stage.Text("ov-key-hint-take"));
        // Both lines sit inside the column above BET OK.
        var column = stage.ScreenRect(stage.Find("ov-bet-ok"));
        foreach (string name in (string[])["ov-key-hint", "ov-key-hint-take"])
        {
            var r = stage.ScreenRect(stage.Find(name));
            // Y grows downwards, so a hint lies above the button when its bottom edge is at or
            // above the button's top. Half a unit of tolerance absorbs rounding in the layout.
            Assert.True(r.Width > 0 && r.X >= column.X - 0.5f && r.Right <= column.Right + 0.5f && r.Bottom <= column.Y + 0.5f, $"{name} at {r}, BET OK at {column}");
        }
    }
}
