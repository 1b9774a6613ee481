/*
 * Checks the betting table's rules without a screen: what a press or chord stakes, which stakes
 * are refused, what confirming changes, and how bets are written to JSON and to disk. xUnit builds
 * a new instance for each test case, so the constructor gives every case a current world, opened
 * Prefs and its own temporary folder, which Dispose deletes. NewTable joins a table to the balance
 * in _coins and collects its toasts in _toasts. Tests then drive the table by spot key, by bet
 * type and value, or through pointer calls, and read back amounts, shown bets and the last toast.
 */
using Engine.Hosting;
using Engine.Storage;
using OrvikApp.Brelko;
using OrvikApp.Core;

namespace OrvikApp.Tests.Brelko;

public sealed class BrelkoTableTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brelko-table-").FullName;
    private readonly List<string> _toasts = new();
    /// <summary>
    /// The table gets this balance through a delegate, so a test can change it after the table is
    /// built and the next check sees the new figure.
    /// </summary>
    private long _coins = 100_000;

    public BrelkoTableTests()
    {
        // World and Prefs are set up before a table exists, because a new table takes its selected
        // chip from Prefs.
        new EngineWorld().MakeCurrent();
        Prefs.Open(null);
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// With no file given the table runs without a BrelkoBetFile; only the two file tests pass one.
    /// </summary>
    private BrelkoTableManager NewTable(BrelkoBetFile? file = null)
    {
        var t = new BrelkoTableManager(null, file, () => _coins);
        t.Toast += (text, _) => _toasts.Add(text);
        return t;
    }

    /// <summary>
    /// Presses all labels under pointer ids 0, 1, 2 and so on at time 0, and releases only
    /// afterwards. Releasing inside the first loop would end each press before the next began, and
    /// no chord would form.
    /// </summary>
    private static void Chord(BrelkoTableManager t, params string[] labels)
    {
        for (int i = 0; i < labels.Length; i++) t.NumberDown(i, labels[i], 0);
        for (int i = 0; i < labels.Length; i++) t.NumberUp(i, stillOver: true);
    }

    [Fact]
    public void The_layout_has_every_spot_of_a_double_zero_table()
    {
        // The six counts add up to 148, which leaves 12 of the 160 spots for the outside bets. The
        // 62 splits are 24 across and 33 along the 3 by 12 grid, plus 5 that touch a zero.
        var byType = BrelkoSpots.All.GroupBy(d => d.betType).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(160, BrelkoSpots.All.Count);
        Assert.Equal(38, byType["NUMBER"]);
        Assert.Equal(62, byType["SPLIT"]);
        Assert.Equal(22, byType["CORNER"]);
        Assert.Equal(14, byType["STREET"]);
        Assert.Equal(11, byType["SIX_LINE"]);
        Assert.Equal(1, byType["FIVE_NUMBER"]);
        foreach (string key in new[] { "NUMBER|00", "SPLIT|14,17", "SPLIT|00,0", "CORNER|2,3,5,6", "STREET|00,2,3", "SIX_LINE|1,2,3,4,5,6", "FIVE_NUMBER|00,0,1,2,3", "COLUMN|COL_3", "ODD_EVEN|EVEN" })
            Assert.NotNull(BrelkoSpots.Find(key));
        Assert.Equal(18, BrelkoSpots.Find("COLOR|RED")!.coveredNumbers.Length);
        Assert.Contains("15", BrelkoSpots.Find("COLOR|BLACK")!.coveredNumbers);
        // Take(3) makes the order part of the check: the column's numbers must come in ascending
        // order.
        Assert.Equal(new[] { "3", "6", "9" }, BrelkoSpots.Find("COLUMN|COL_3")!.coveredNumbers.Take(3));
    }

    /// <summary>
    /// Press order does not matter: 17 then 14 gives the key 14,17, and 00 comes before 0. Numbers
    /// that form no inside bet, such as 1 and 3 with 2 between them, get a chip each instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2", "3" }, new[] { "SPLIT|2,3" })]
    [InlineData(new[] { "17", "14" }, new[] { "SPLIT|14,17" })]
    [InlineData(new[] { "1", "3" }, new[] { "NUMBER|1", "NUMBER|3" })]
    [InlineData(new[] { "00", "0", "1", "2", "3" }, new[] { "FIVE_NUMBER|00,0,1,2,3" })]
    [InlineData(new[] { "2", "3", "5", "6" }, new[] { "CORNER|2,3,5,6" })]
    [InlineData(new[] { "0", "00" }, new[] { "SPLIT|00,0" })]
    [InlineData(new[] { "17" }, new[] { "NUMBER|17" })]
    public void Numbers_pressed_together_make_one_inside_bet_or_a_chip_on_each(string[] pressed, string[] keys)
    {
        var t = NewTable();
        Chord(t, pressed);
        Assert.Equal(keys, t.ShownBets().Select(b => b.definition.key));
    }

    [Fact]
    public void Ctrl_click_gathers_numbers_until_the_key_is_released_and_dragging_off_places_nothing()
    {
        var t = NewTable();
        t.BeginModifierChord(0);
        foreach (string n in new[] { "14", "17" })
        {
            // Both clicks use pointer id -1 and each is released before the next, so only the open
            // modifier chord keeps the numbers together.
            t.NumberDown(-1, n, 0.1);
            t.NumberUp(-1, stillOver: true);
        }
        Assert.Empty(t.ShownBets());
        t.EndModifierChord();
        Assert.Equal(new[] { "SPLIT|14,17" }, t.ShownBets().Select(b => b.definition.key));

        t.NumberDown(1, "17", 1);
        t.NumberUp(1, stillOver: false);
        // The split placed above is still the one bet shown, so the release away from the cell
        // added nothing.
        Assert.Single(t.ShownBets());
    }

    [Fact]
    public void Caps_count_confirmed_stakes_and_refuse_with_the_cap_in_the_message()
    {
        var t = NewTable();
        t.MaxBetPerSpot = 5000;
        t.PlaceBetByType("NUMBER", "17", 4000);
        t.ConfirmSubmittedBets();
        // The confirmed 4000 still counts towards the cap: 4000 + 990 + 10 reaches 5000 exactly
        // and is accepted, while 20 more would make 5020. The refused stake leaves the amount as
        // it was.
        t.PlaceBetByType("NUMBER", "17", 990);
        Assert.True(t.PlaceBetByType("NUMBER", "17", 10));
        Assert.False(t.PlaceBetByType("NUMBER", "17", 20));
        Assert.Equal("Maximum bet on one spot is 5000.", _toasts[^1]);
        Assert.Equal(5000, t.AmountOn("NUMBER|17"));
    }

    [Fact]
    public void Stakes_beyond_the_balance_are_refused()
    {
        _coins = 150;
        var t = NewTable();
        Assert.True(t.PlaceBetByType("DOZEN", "1", 100));
        // After the first 100 only 50 of the 150 coins are free. The second stake is refused whole
        // rather than cut to 50, so the total stays at 100.
        Assert.False(t.PlaceBetByType("DOZEN", "2", 100));
        Assert.Equal(100, t.GetTotalBetAmount());
    }

    [Fact]
    public void Cancel_last_takes_back_one_chip_and_never_a_confirmed_one()
    {
        var t = NewTable();
        t.SelectChip(10);
        for (int i = 0; i < 3; i++) t.PlaceBet("NUMBER|17");
        // Three chips of 10 make 30 on the spot, and one cancel takes off a single chip, not the
        // whole stake.
        t.CancelLastBet();
        Assert.Equal(20, t.AmountOn("NUMBER|17"));
        t.ConfirmSubmittedBets();
        t.CancelLastBet();
        Assert.Equal("No bets to cancel", _toasts[^1]);
        Assert.Equal(20, t.GetTotalBetAmount());
        t.PlaceBet("COLOR|RED");
        // Only the unconfirmed stake on red goes; the confirmed 20 on 17 stays in the total.
        t.CancelAllBets();
        Assert.Equal(20, t.GetTotalBetAmount());
        Assert.Equal("All bets cancelled", _toasts[^1]);
    }

    [Fact]
    public void A_chip_of_zero_stakes_one_and_an_unknown_stored_chip_selects_the_smallest()
    {
        // 7 is not among the chips, so the table falls back to 1. The value must be stored before
        // the table is built.
        Prefs.SetInt(PrefsKeys.BrelkoChipAmount, 7);
        var t = NewTable();
        Assert.Equal(1, t.currentChipAmount);
        t.PlaceBetByType("NUMBER", "5", 0);
        Assert.Equal(1, t.AmountOn("NUMBER|5"));
        t.SelectChip(500);
        // A second table reads the 500 back, which shows that SelectChip stores the choice in
        // Prefs.
        Assert.Equal(500, NewTable().currentChipAmount);
    }

    [Fact]
    public void Previous_bet_restages_only_what_the_caps_and_the_balance_allow_and_says_what_was_left_out()
    {
        var t = NewTable();
        t.PlaceBetByType("NUMBER", "17", 3000);
        t.PlaceBetByType("COLOR", "RED", 2000);
        t.ConfirmSubmittedBets();
        // The round is marked complete while its confirmed stakes are still on the table; the
        // reset then clears them, and the previous bet has to survive that.
        t.MarkRoundCompleteForPreviousBet();
        t.ResetTableSilently();
        Assert.True(t.IsPreviousShown);
        Assert.False(t.IsBetOkInteractable);

        // Stakes return in the order they were placed: 17 takes 3000 of the 4000 coins, red gets
        // the remaining 1000 of its 2000, and the toast names the 1000 left out.
        _coins = 4000;
        t.OnPreviousButtonClicked();
        Assert.Equal(3000, t.AmountOn("NUMBER|17"));
        Assert.Equal(1000, t.AmountOn("COLOR|RED"));
        Assert.Contains("without 1000", _toasts[^1]);
        Assert.False(t.IsPreviousShown);
    }

    [Fact]
    public void Only_confirmed_stakes_become_the_previous_bet()
    {
        var t = NewTable();
        t.PlaceBetByType("NUMBER", "17", 10);
        t.MarkRoundCompleteForPreviousBet();
        Assert.False(t.HasPreviousRoundBets);
        Assert.False(t.IsPreviousShown);
    }

    [Fact]
    public void The_document_holds_the_active_stakes_only_one_bet_per_line()
    {
        var t = NewTable();
        t.PlaceBetByType("NUMBER", "17", 10);
        // A split without numbers is refused and must leave no trace in the document below.
        Assert.False(t.PlaceBetByType("SPLIT", "", 5));
        t.SelectChip(5);
        Chord(t, "2", "3");
        string nl = Environment.NewLine;
        // A straight-up bet carries both betValue and betValues, a split only betValues. The
        // comparison is exact, so spacing, order and the platform's line ending all count.
        Assert.Equal(
            "{" + nl +
            "  \"gameType\": \"RO\"," + nl +
            "  \"bets\": [" + nl +
            "    { \"betType\": \"NUMBER\", \"betValue\": \"17\", \"betValues\": [\"17\"], \"amount\": 10 }," + nl +
            "    { \"betType\": \"SPLIT\", \"betValues\": [\"2\", \"3\"], \"amount\": 5 }" + nl +
            "  ]" + nl +
            "}" + nl,
            t.GetCurrentBetJson());
        t.ConfirmSubmittedBets();
        // Confirmed stakes leave the document but stay in the total: 10 + 5 = 15.
        Assert.DoesNotContain("betType", t.GetCurrentBetJson());
        Assert.Equal(15, t.GetTotalBetAmount());
    }

    [Fact]
    public void The_file_is_replaced_whole_with_a_bom_and_a_damaged_one_is_set_aside()
    {
        string path = Path.Combine(_dir, "brelko-bets.json");
        File.WriteAllText(path, "{ not json");
        // Building the table is enough to read the file and set the damaged text aside under
        // .corrupt.
        var t = NewTable(new BrelkoBetFile(_dir));
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        t.PlaceBetByType("NUMBER", "00", 10);
        // The bytes are read raw because File.ReadAllText drops the byte order mark.
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Contains("\"00\"", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_not_fatal()
    {
        // An ordinary file stands where a parent folder is needed, so the folder below it cannot
        // be created, whatever rights the test runs with.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var t = NewTable(new BrelkoBetFile(Path.Combine(blocker, "sub")));
        Assert.True(t.PlaceBetByType("NUMBER", "1", 1));
    }

    /// <summary>
    /// 17 is covered by column 2 (3 x 5 + 2). The text doublezero matches 00 even with spaces
    /// around it, while 0 is a different pocket and lies in no column.
    /// </summary>
    [Theory]
    [InlineData("17", true)]
    [InlineData(" doublezero ", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void Bet_covers_number(string winning, bool covered)
    {
        var t = NewTable();
        t.PlaceBetByType("NUMBER", "00", 1);
        t.PlaceBetByType("COLUMN", "COL_2", 1);
        Assert.Equal(covered, t.BetCoversNumber(winning));
    }

    [Fact]
    public void A_locked_table_takes_no_stake_and_drops_a_half_built_chord()
    {
        var t = NewTable();
        // The press begins before the lock and ends after it, so the lock itself must discard the
        // pending number.
        t.NumberDown(1, "5", 0);
        t.SetBettingInteractable(false);
        t.NumberUp(1, stillOver: true);
        Assert.False(t.PlaceBet("NUMBER|5"));
        Assert.Empty(t.ShownBets());
        Assert.False(t.IsBetOkInteractable);
    }
}
