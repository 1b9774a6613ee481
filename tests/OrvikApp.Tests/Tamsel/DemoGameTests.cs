/*
 * Runs the offline demo of the symbol game on a fake clock, with no HTTP or socket rig. Start sets
 * the time, creates the demo with a seeded random source and takes one host step, so the first
 * round is already running when a test begins. The tests then advance the clock by hand and step
 * the host to make the demo notice.
 */
using Engine.Hosting;
using OrvikApp.Tamsel;
using Tamsel;

namespace OrvikApp.Tests.Tamsel;

public sealed class DemoGameTests
{
    private static readonly DateTimeOffset _ten = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The clock is set before the demo exists because the first draw is worked out from it. The
    /// caller must dispose of the returned host.
    /// </summary>
    private static (HeadlessHost Host, FakeTamselView View, TamselDemoGame Demo) Start(DateTimeOffset at, Action<TamselDemoGame>? configure = null)
    {
        var host = new HeadlessHost();
        host.TimeProvider.SetUtcStart(at);
        var view = new FakeTamselView();
        var demo = TamselGame.CreateDemo(view, d =>
        {
            d.clock = host.TimeProvider;
            d.random = new Random(7);
            configure?.Invoke(d);
        });
        host.Step();
        return (host, view, demo);
    }

    /// <summary>
    /// Draws fall on even minutes. At 10:01:51 nine seconds remain, so 10:02 still stands, but at
    /// 10:01:55 only five do and the draw moves to 10:04. The last row crosses midnight: hour 24
    /// plus two minutes is 00:02 the next day.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 10, 2, 0)]
    [InlineData(10, 1, 55, 10, 4, 0)]
    [InlineData(10, 1, 51, 10, 2, 0)]
    [InlineData(23, 59, 59, 24, 2, 0)]
    public void Draws_end_on_the_round_grid_with_at_least_eight_seconds_to_bet(int h, int m, int s, int dh, int dm, int ds)
    {
        var demo = new TamselDemoGame();
        var now = new DateTime(2026, 3, 4, h, m, s);
        Assert.Equal(new DateTime(2026, 3, 4, 0, 0, 0).AddHours(dh).AddMinutes(dm).AddSeconds(ds), demo.NextDrawTime(now));
    }

    [Fact]
    public void It_says_it_is_a_demo_and_charges_only_what_the_cap_let_onto_the_board()
    {
        var (host, view, _) = Start(_ten);
        using (host)
        {
            Assert.True(view.Demo);
            Assert.Equal(TamselDemoGame.DemoPlayerId, view.PlayerId);
            Assert.Contains(view.Toasts, t => t.Text == TamselDemoGame.DemoNotice);
            // The opening bets cost 12000 of the starting 62000.
            Assert.Equal(50000, view.Balance);
            Assert.Equal(12000, view.Board.PlacedTotal);
            Assert.Equal(9, view.History.Count);
        }
        var capped = new FakeTamselView();
        capped.Board.MaxPerSymbol = 400;
        using var host2 = new HeadlessHost();
        var demo2 = TamselGame.CreateDemo(capped, d => d.clock = host2.TimeProvider);
        host2.Step();
        // With a cap of 400, the twelve symbols hold 4800 together. The charge follows what the
        // board accepted, not what the demo tried to place.
        Assert.Equal(12 * 400, capped.Board.PlacedTotal);
        Assert.Equal(62000 - 4800, capped.Balance);
        Assert.Equal(62000 - 4800, demo2.Balance);
    }

    [Fact]
    public void A_full_round_pays_ten_times_the_placed_stake_and_drops_unsent_chips_uncharged()
    {
        var (host, view, demo) = Start(_ten, d => d.startWithScreenshotBets = false);
        using var _ = host;
        view.Board.Add(5, 1000);
        view.Bet();
        Assert.Equal(61000, view.Balance);
        view.Board.Add(6, 300);
        // 116 of the 120 seconds are gone, and with four left betting is closed. The next four
        // reach the draw.
        host.TimeProvider.Advance(TimeSpan.FromSeconds(116));
        host.Step();
        Assert.False(view.BettingOpen);
        host.TimeProvider.Advance(TimeSpan.FromSeconds(4));
        host.Step();
        var winner = view.Spin!.Value.Symbol;
        view.FinishSpin();
        host.Step(2);
        // The stake of 1000 was charged on betting, 62000 - 1000 = 61000, and a win on symbol 5
        // adds 1000 x 10. The 300 on symbol 6 was never sent, so it does not appear in either
        // outcome.
        Assert.Equal(61000 + (winner == 5 ? 10000 : 0), demo.Balance);
        Assert.Equal(demo.Balance, view.Balance);
        Assert.Equal(0, view.Board.BoardTotal);
        Assert.Equal(winner, view.History[^1].symbol);
        host.StepSeconds(5.5f);
        Assert.Equal(580646, demo.Round);
    }

    [Fact]
    public void A_bet_beyond_the_balance_is_refused_and_stays_on_the_board()
    {
        var (host, view, _) = Start(_ten, d => { d.startWithScreenshotBets = false; d.startingBalance = 50000; });
        using var _h = host;
        // 70000 is more than the starting 50000, so the whole bet is refused and the chips wait on
        // the board.
        view.Board.Add(1, 70000);
        view.Bet();
        Assert.Equal("INSUFFICIENT BALANCE", Assert.Single(view.Rejections));
        Assert.Equal(70000, view.Board.PendingTotal);
        view.Claim("123");
        Assert.Equal("DEMO: NOTHING TO CLAIM", view.LastToast);
    }

    [Fact]
    public void The_menu_and_exit_buttons_leave_the_demo()
    {
        int exits = 0;
        // Both buttons lead to the same exit callback, so two presses make two calls.
        var (host, view, _) = Start(_ten, d => d.exit = () => exits++);
        using var _h = host;
        view.Tools();
        view.Back();
        Assert.Equal(2, exits);
    }
}
