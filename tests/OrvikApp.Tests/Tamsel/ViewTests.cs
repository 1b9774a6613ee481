/*
 * Builds the Tamsel screen on a headless host and checks what a player would see and hear. The
 * constructor leaves each test with a balance of 10000 and betting open, and collects the
 * requested sounds in one list. Tests click elements by name or call the view directly, then read
 * texts, style classes and the bet board. Changes reach the laid-out screen when the host steps,
 * so Click steps once after each press.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using OrvikApp.Scenes;
using Tamsel;
using Tamsel.UI;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The real screen on the headless host, driven by clicks on its named elements.</summary>
public sealed class ViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(platform: new FakePlatform { ScreenWidth = 1920, ScreenHeight = 1080 });
    private readonly TamselGameView _view;
    /// <summary>
    /// Sounds are kept in the order requested and pile up through a test, so a check that one is
    /// absent may need the list cleared first.
    /// </summary>
    private readonly List<TamselSound> _sounds = [];

    public ViewTests()
    {
        _view = TamselScene.CreateScreen(_host.Ui).View;
        // Subscribed before the first step, so sounds requested from then on are recorded.
        _view.SoundRequested += _sounds.Add;
        _host.Step(3);
        _view.SetBalance(10000);
        _view.SetBettingOpen(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing element throws with its name, so a renamed one isn't mistaken for an empty text.
    /// </summary>
    private string Text(string name) => _host.Ui.Find<TextElement>(name)?.Text ?? throw new InvalidOperationException(name);

    private string Toast => Text("toast-text");

    private void Click(string name)
    {
        Assert.True(_host.Click(name), "could not click " + name);
        _host.Step();
    }

    /// <summary>
    /// An empty toast means that the row doesn't check the toast. In the last row 9999 of the 10000
    /// is already staked, so the new stakes don't fit and the pending total stays at 9999.
    /// </summary>
    public static TheoryData<string, Action<BetBoard>, string, long> Actions => new()
    {
        // button, board before, toast, pending after
        { "btn-even", _ => { }, "", 30 },
        { "btn-double", _ => { }, "NO BETS TO DOUBLE", 0 },
        { "btn-double", b => b.Add(1, 50), "", 100 },
        { "btn-clear", _ => { }, "NOTHING TO CLEAR", 0 },
        { "btn-clear", b => b.SetPlaced(2, 10), "PLACED BETS CAN'T BE CLEARED", 0 },
        { "btn-repeat", _ => { }, "NO PREVIOUS BET", 0 },
        { "btn-repeat", b => b.RememberForRepeat(new Dictionary<int, int> { [4] = 20 }), "", 20 },
        { "btn-bet", _ => { }, "PLACE YOUR CHIPS", 0 },
        { "btn-bet", b => b.SetPlaced(2, 10), "BET ALREADY PLACED", 0 },
        { "btn-upper", b => b.Add(1, 9999), "INSUFFICIENT BALANCE", 9999 },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_action_buttons_stake_or_say_why_not(string button, Action<BetBoard> before, string toast, long pending)
    {
        before(_view.Board);
        Click(button);
        if (toast.Length > 0)
            Assert.Equal(toast, Toast);
        Assert.Equal(pending, _view.Board.PendingTotal);
        // The button sound comes first even when the action is refused.
        Assert.Equal(TamselSound.Button, _sounds[0]);
    }

    [Fact]
    public void A_tap_stakes_the_selected_chip_and_the_card_and_stake_show_it()
    {
        Click("chip-50");
        Click("card-9");
        Assert.Equal(50, _view.Board.GetPending(9));
        Assert.Equal("50", _view.Board.GetTotal(9).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("50", Text("play-value"));
        var amount = _host.Ui.Find("card-9")!.Q<TextElement>(className: "card__amount")!;
        // The amount carries the pending mark because the chip is staked but the bet hasn't been
        // sent.
        Assert.True(amount.HasClass("card__amount--pending"));
        Assert.Contains(TamselSound.Chip, _sounds);
    }

    [Fact]
    public void Closed_or_frozen_betting_stakes_nothing_and_says_why()
    {
        _view.SetBettingOpen(false);
        _host.Step();
        Click("card-3");
        Assert.Equal("BETTING CLOSED", Toast);
        Assert.Equal("NO MORE BETS", Text("timer-caption"));
        _view.SetBettingOpen(true);
        _view.SetBoardFrozen(true);
        _host.Step();
        // TapSymbol is called directly, so the refusal checked is the view's own, whatever a
        // frozen board does with clicks.
        _view.TapSymbol(3);
        Assert.Equal("PLEASE WAIT...", Toast);
        Assert.Equal(0, _view.Board.BoardTotal);
    }

    [Fact]
    public void The_bet_button_hands_the_slip_to_the_game()
    {
        IReadOnlyDictionary<int, int>? sent = null;
        _view.BetRequested += slip => sent = slip;
        _view.Board.Add(12, 5);
        _view.Board.Add(3, 10);
        Click("btn-bet");
        // The slip arrives in symbol order, 3 before 12, although 12 was staked first.
        Assert.Equal([new(3, 10), new KeyValuePair<int, int>(12, 5)], sent!);
    }

    /// <summary>
    /// The step count depends on where the winner lies: symbol 7 takes 11 steps more than symbol 1.
    /// There is one sound more than there are steps, so 36 and 25. The frame limit makes a spin
    /// that never finishes fail instead of hang.
    /// </summary>
    [Theory]
    [InlineData(7, 35)]
    [InlineData(1, 24)]
    public void The_spin_runs_its_laps_and_stops_on_the_winner(int symbol, int steps)
    {
        bool finished = false;
        _view.PlayResultSpin(symbol, () => finished = true, 2f);
        Assert.True(_host.Until(() => finished, maxFrames: 400));
        Assert.Equal(steps + 1, _sounds.Count(s => s == TamselSound.SpinStep));
        Assert.Null(_host.Ui.Find("board")!.Children.FirstOrDefault(c => c.HasClass("card--spin")));
    }

    [Fact]
    public void Results_and_wins_show_with_their_sound()
    {
        // With -1 as the win the toast names the symbol and the win field stays empty. A win of
        // 250 replaces both and adds the win sound and the card's highlight.
        _view.ShowResult(4, -1);
        Assert.Equal("DIYA", Toast);
        Assert.Equal("", Text("win-value"));
        Assert.DoesNotContain(TamselSound.Result, _sounds);
        _view.ShowResult(4, 250);
        Assert.Equal("YOU WIN 250", Toast);
        Assert.Equal("250", Text("win-value"));
        Assert.Contains(TamselSound.Win, _sounds);
        Assert.True(_host.Ui.Find("card-4")!.HasClass("card--win"));
    }

    [Fact]
    public void The_last_ten_seconds_tick_while_betting_is_open()
    {
        _view.SetSecondsLeft(12);
        _view.SetSecondsLeft(10);
        Assert.True(_host.Ui.Find("timer")!.HasClass("timer--hurry"));
        Assert.Contains(TamselSound.Tick, _sounds);
        // The tick from second 10 is still in the list and would fail the check below.
        _sounds.Clear();
        _view.SetBettingOpen(false);
        _view.SetSecondsLeft(9);
        Assert.DoesNotContain(TamselSound.Tick, _sounds);
    }

    [Fact]
    public void History_shows_the_newest_entries_last_and_hides_empty_slots()
    {
        var t = new DateTime(2026, 1, 1, 13, 5, 0);
        // Entries go in oldest first and fill the eight slots from the end: two entries leave 8 -
        // 2 = 6 hidden and put the newest in slot 7. Its time, 13:07, shows on a 12-hour clock as
        // 01:07.
        _view.SetHistory([new HistoryEntry(3, t), new HistoryEntry(5, t.AddMinutes(2))]);
        _host.Step();
        var slots = Enumerable.Range(0, 8).Select(i => _host.Ui.Find("history-slot-" + i)!).ToList();
        Assert.Equal(6, slots.Count(s => !s.IsDisplayed));
        Assert.True(slots[7].Q(className: "history__icon")!.HasClass("sym-5-s"));
        Assert.Equal("01:07", slots[7].Q<TextElement>(className: "history__time")!.Text);
    }

    [Fact]
    public void The_switches_show_a_tick_when_on_and_the_demo_shows_none_of_them()
    {
        // Reads the resolved style, so a change shows only after a step. A missing tick element
        // also counts as not ticked.
        bool Ticked(string name) =>
            _host.Ui.Find(name)!.Q(className: "check__tick") is { } tick && tick.ResolvedStyle.Visibility == Engine.Ui.Styles.Visibility.Visible;

        Assert.True(Ticked("toggle-print") && Ticked("toggle-autoclaim"));
        Click("toggle-print");
        Assert.False(_view.PrintEnabled);
        Assert.False(Ticked("toggle-print"));
        Assert.True(Ticked("toggle-autoclaim"));
        Click("toggle-print");
        Assert.True(Ticked("toggle-print"));

        _view.ShowDemoBanner();
        _host.Step();
        Assert.False(_host.Ui.Find("toggle-print")!.IsDisplayed);
        Assert.False(_host.Ui.Find("toggle-autoclaim")!.IsDisplayed);
    }
}
