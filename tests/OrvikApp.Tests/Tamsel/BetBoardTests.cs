/*
 * Checks BetBoard, which keeps pending, placed and last-round stakes for symbols 1 to 12, and the
 * symbol names and groups. Add raises pending stakes, CommitPending moves them to placed, and
 * Settle pays out, empties the board and keeps the placed stakes for Repeat. Pending and placed
 * stakes share one cap of 100,000 per symbol, and calls that add report how much really fitted.
 * The Board helper supplies a new board with a counter on its Changed event.
 */
using Tamsel;

namespace OrvikApp.Tests.Tamsel;

public sealed class BetBoardTests
{
    /// <summary>
    /// The count is returned as a function because an int would be copied at 0, while the function
    /// reads the captured variable each time.
    /// </summary>
    private static (BetBoard Board, Func<int> Changes) Board()
    {
        var board = new BetBoard();
        var changes = 0;
        board.Changed += () => changes++;
        return (board, () => changes);
    }

    /// <summary>
    /// After 99,800 there is room for 200, so only that much of the 500 is taken. The next Add
    /// finds no room, returns 0 and raises no event, so the count stays at 2.
    /// </summary>
    [Fact]
    public void Add_is_cut_to_the_room_under_the_cap_and_reports_only_real_changes()
    {
        var (board, changes) = Board();
        board.Add(3, 99_800);
        Assert.Equal(200, board.Add(3, 500));
        Assert.Equal(2, changes());
        Assert.Equal(0, board.Add(3, 500));
        Assert.Equal(2, changes());
        Assert.Equal(100_000, board.GetPending(3));
        // Symbol 0 does not throw here because the amount is 0; with an amount of 5 the same
        // symbol is refused in the test below.
        Assert.Equal(0, board.Add(0, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-1)]
    public void Symbols_outside_1_to_12_fail_without_touching_the_board(int symbol)
    {
        var (board, changes) = Board();
        var calls = new Action[]
        {
            () => board.Add(symbol, 5), () => board.Remove(symbol, 5), () => board.ClearPending(symbol),
            () => board.GetPending(symbol), () => board.GetPlaced(symbol), () => board.GetTotal(symbol),
            () => board.GetLastRound(symbol), () => board.SetPlaced(symbol, 5),
        };
        foreach (var call in calls)
        {
            // The parameter name and the offending value are checked too, so the exception tells a
            // caller which argument was wrong.
            var error = Assert.Throws<ArgumentOutOfRangeException>(call);
            Assert.Equal("symbol", error.ParamName);
            Assert.Equal(symbol, error.ActualValue);
            Assert.StartsWith("Symbols are numbered 1-12.", error.Message, StringComparison.Ordinal);
        }
        Assert.Equal(0, changes());
        Assert.Equal(0, board.BoardTotal);
    }

    /// <summary>
    /// Symbol 1 holds 100 placed and 50 pending, so doubling adds 150 and brings pending to 200.
    /// Symbol 2 has room for only 1000 more, which makes 1150 in total. DoubleCost must predict
    /// exactly what Double then adds.
    /// </summary>
    [Fact]
    public void Double_adds_the_whole_stake_again_to_pending_within_the_cap()
    {
        var (board, _) = Board();
        board.Add(1, 100);
        board.CommitPending();
        board.Add(1, 50);
        board.Add(2, 99_000);
        Assert.Equal(150 + 1000, board.DoubleCost());
        Assert.Equal(1150, board.Double());
        Assert.Equal(200, board.GetPending(1));
        Assert.Equal(100, board.GetPlaced(1));
        Assert.Equal(100_000, board.GetPending(2));
    }

    /// <summary>
    /// The pending 30 on symbol 1 was never committed, so it is neither paid nor remembered: the
    /// record is 20 + 7 = 27.
    /// </summary>
    [Fact]
    public void Settle_pays_the_placed_stake_on_the_winner_and_keeps_it_for_repeat()
    {
        var (board, _) = Board();
        board.SetPlaced(5, 20);
        board.SetPlaced(9, 7);
        board.Add(1, 30);
        Assert.Equal(20, board.Settle(5));
        Assert.Equal(0, board.BoardTotal);
        Assert.Equal(27, board.LastRoundTotal);
        Assert.Equal(20, board.GetLastRound(5));

        // Settling an empty board must not overwrite the record, or a round without bets would
        // leave nothing to repeat.
        Assert.Equal(0, board.Settle(0));
        Assert.Equal(27, board.LastRoundTotal);
        Assert.Equal(27, board.RepeatCost());
        Assert.Equal(27, board.Repeat());
        Assert.Equal(7, board.GetPending(9));
    }

    /// <summary>
    /// The second slip replaces the first instead of adding to it, so 10 on symbol 1 is gone.
    /// Symbol 13 and the negative amount are skipped without an exception, and null leaves the
    /// record as it was.
    /// </summary>
    [Fact]
    public void The_repeat_record_is_the_latest_slip_only_and_skips_bad_entries()
    {
        var (board, _) = Board();
        board.RememberForRepeat(new Dictionary<int, int> { [1] = 10 });
        board.RememberForRepeat(new Dictionary<int, int> { [2] = 20, [13] = 5, [3] = -4 });
        Assert.Equal(20, board.RepeatCost());
        Assert.Equal(20, board.GetLastRound(2));
        board.RememberForRepeat(null);
        Assert.Equal(20, board.LastRoundTotal);
    }

    /// <summary>
    /// Five of the six even symbols take the full 5, and symbol 4 has room for 2, giving 27.
    /// CostWhere must agree with AddWhere, and is called first because adding uses up the room.
    /// </summary>
    [Fact]
    public void Groups_cost_and_add_on_their_members_only()
    {
        var (board, _) = Board();
        board.Add(4, 99_998);
        Assert.Equal(5 * 5 + 2, board.CostWhere(TamselSymbols.IsEven, 5));
        Assert.Equal(27, board.AddWhere(TamselSymbols.IsEven, 5));
        Assert.Equal([2, 4, 6, 8, 10, 12], board.GetPendingSlip().Keys);
        Assert.Equal(0, board.AddWhere(TamselSymbols.IsOdd, 0));
    }

    [Fact]
    public void The_slip_lists_symbols_in_ascending_order_and_clear_keeps_placed_stakes()
    {
        var (board, changes) = Board();
        board.Add(12, 5);
        board.Add(3, 10);
        // Symbol 12 was added first, so this shows ordering by symbol and not by time of entry.
        Assert.Equal([new(3, 10), new KeyValuePair<int, int>(12, 5)], board.GetPendingSlip());
        Assert.True(board.ClearPending(3));
        Assert.False(board.ClearPending(3));
        board.CommitPending();
        var before = changes();
        // The 5 on symbol 12 has been committed by now, so there is nothing pending to clear: the
        // call returns false and raises no event.
        Assert.False(board.ClearPending());
        Assert.Equal(before, changes());
        Assert.Equal(5, board.PlacedTotal);
        // Remove works on pending stakes only, so the placed 5 is out of its reach.
        Assert.Equal(0, board.Remove(12, 3));
    }

    /// <summary>
    /// The group tests do not check the range: 0 counts as even and upper although it is no symbol.
    /// Only the name, "?", shows that a number is unknown.
    /// </summary>
    [Theory]
    [InlineData(1, "UMBRELLA", false, true)]
    [InlineData(4, "DIYA", true, true)]
    [InlineData(6, "BUCKET", true, true)]
    [InlineData(7, "KITE", false, false)]
    [InlineData(12, "RABBIT", true, false)]
    [InlineData(13, "?", false, false)]
    [InlineData(0, "?", true, false)]
    public void Symbol_names_and_groups(int symbol, string name, bool even, bool upper)
    {
        Assert.Equal(name, TamselSymbols.Name(symbol));
        Assert.Equal(even, TamselSymbols.IsEven(symbol));
        Assert.Equal(upper, TamselSymbols.IsUpper(symbol));
    }
}
