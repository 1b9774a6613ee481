/*
 * Checks the roulette screen as a player meets it: what fits, what overlaps, what a tap stakes and
 * how markers, zoom, blinking and history look. Each test builds a BrelkoStageRig, changes the
 * stage or table, steps enough frames for layout or animation to settle, and then compares pixel
 * rectangles, styles or stakes. Layout tests repeat over several screen sizes, and Busy fills the
 * screen for those that need its widest content. Overlap, Shrunk and Short at the end of their
 * tests do the rectangle work and the failure texts.
 */
using Engine.Input;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Brelko;
using OrvikApp.BrelkoView;

namespace OrvikApp.Tests.BrelkoView;

public sealed class BrelkoStageTests
{
    /// <summary>
    /// Two 16:9 sizes, a very wide one and a portrait one, so a layout that suits only one shape
    /// fails.
    /// </summary>
    public static IEnumerable<object[]> Screens => [[1920, 1080], [1280, 720], [2400, 1080], [1080, 1920]];

    /// <summary>
    /// Element names exactly as the screen uses them, odd spellings included, since Find throws on
    /// a name it does not know. The chip buttons are missing here because the tests add them from
    /// ChipAmounts.
    /// </summary>
    private static readonly string[] _panels =
    [
        "brelko-exit", "brelko-info", "brelko-balance", "brelko-win", "brelko-take", "brelko-history", "brelko-timer", "Spining Wheel",
        "brelko-status-bar", "brelko-table", "brelko-cancel", "brelko-cancel-last", "brelko-total-box", "brelko-betok", "Toggle WheelZoom",
    ];

    // The widest texts the screen shows in play.
    private static BrelkoStageRig Busy(int w, int h)
    {
        var rig = new BrelkoStageRig(w, h);
        var s = rig.Stage;
        s.SetScore(9_999_999_999.99);
        s.SetWinnerText("9999999999");
        s.SetTake(true, true);
        s.SetTimer(599, false);
        s.SetHistory(["00", "36", "36", "36", "36", "36", "36", "36", "36", "00"]);
        s.SetStatus(BrelkoTexts.WaitingText);
        // The cap equals the chip selected next, so each of the three stakes just fits. Together
        // they take 15000 of the rig's 100000 coins.
        rig.Table.MaxBetPerSpot = 5000;
        rig.Table.SelectChip(5000);
        rig.Table.PlaceBet("SPLIT|00,0");
        rig.Table.PlaceBet("NUMBER|36");
        rig.Table.PlaceBet("COLUMN|COL_3");
        rig.Host.Step(2);
        return rig;
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding at the screen's edges. Each pair of panels is
    /// compared once, because the inner loop starts after the outer index.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Everything_is_on_the_screen_and_no_two_panels_overlap(int w, int h)
    {
        using var rig = Busy(w, h);
        var names = _panels.Concat(rig.Table.ChipAmounts.Select(c => "brelko-chip-" + c)).ToList();
        var rects = names.Select(n => (n, rig.ScreenRect(rig.Find(n)))).ToList();
        foreach (var (n, r) in rects)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f, $"{n} at {r} is outside {w}x{h}");
            Assert.True(r.Width > 8 && r.Height > 8, $"{n} is too small: {r}");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Item2, rects[j].Item2), $"{rects[i].n} {rects[i].Item2} overlaps {rects[j].n} {rects[j].Item2} at {w}x{h}");
    }

    // Staking: the wheel makes room, and the table grows into its place (a very wide
    // screen has its table's height already).
    [Theory]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(1280, 720, 1.25f)]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1080, 1920, 1.25f)]
    public void The_focused_table_is_larger_on_the_screen_and_overlaps_nothing(int w, int h, float growth)
    {
        using var rig = Busy(w, h);
        var before = rig.ScreenRect(rig.Find("brelko-table"));
        rig.Stage.SetBiddingFocus(true);
        // Forty frames let the focus animation finish; the Focus check proves that it did before
        // anything is measured.
        rig.Host.Step(40);
        Assert.Equal(1f, rig.Stage.Focus);
        Assert.False(rig.Find("Spining Wheel").IsDisplayed);
        Assert.True(rig.Find("brelko-cancel-last").IsDisplayed);
        var table = rig.ScreenRect(rig.Find("brelko-table"));
        // Growth is measured in area, not width: 1.25 asks for a quarter more pixels. The factor 1
        // for the very wide screen only demands that the table does not shrink.
        Assert.True(table.Width * table.Height >= growth * before.Width * before.Height - 1, $"the focused table {table} is not much larger than {before} at {w}x{h}");
        // The wheel is hidden while staking, so its rectangle is left out of the comparison.
        var names = _panels.Except(["Spining Wheel"]).Concat(rig.Table.ChipAmounts.Select(c => "brelko-chip-" + c)).ToList();
        var rects = names.Select(n => (n, rig.ScreenRect(rig.Find(n)))).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f, $"{n} at {r} is outside {w}x{h}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Item2, rects[j].Item2), $"{rects[i].n} {rects[i].Item2} overlaps {rects[j].n} {rects[j].Item2} at {w}x{h}");

        rig.Stage.SetBiddingFocus(false);
        rig.Host.Step(40);
        Assert.True(rig.Find("Spining Wheel").IsDisplayed);
        // Leaving the focus must restore the first layout, so a drift that builds up over rounds
        // would show here.
        var back = rig.ScreenRect(rig.Find("brelko-table"));
        Assert.True(Math.Abs(back.Width - before.Width) < 0.5f && Math.Abs(back.Y - before.Y) < 0.5f, $"the table came back to {back}, not {before}");
    }

    /// <summary>
    /// Font sizes are compared directly with boxes in screen pixels, which holds only while the
    /// layer's scale is 1. Hidden and empty texts are passed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box(int w, int h)
    {
        using var rig = Busy(w, h);
        var font = rig.Ui.Assets.Fonts.DefaultBold!;
        var root = rig.Find("brelko-root");
        foreach (var label in root.Query<TextElement>())
        {
            if (!label.IsDisplayed || string.IsNullOrEmpty(label.Text)) continue;
            var box = rig.ScreenRect(label);
            float size = label.ResolvedStyle.FontSize;
            float width = font.MeasureWidth(label.Text, size);
            Assert.True(width <= box.Width + 1, $"'{label.Text}' ({label.Name}) is {width:0} wide in a {box.Width:0} box at {w}x{h}");
            // The line height may exceed the box by a quarter plus one pixel: a 20 px box takes a
            // line of up to 26 px.
            Assert.True(font.LineHeight(size) <= box.Height * 1.25f + 1, $"'{label.Text}' ({label.Name}) is too tall for {box.Height:0} at {w}x{h}");
            Assert.True(size >= 9, $"'{label.Text}' ({label.Name}) is unreadable at {size} px");
        }
    }

    [Fact]
    public void Every_inside_bet_has_a_touch_zone_and_a_click_on_it_stakes_that_bet()
    {
        using var rig = new BrelkoStageRig();
        var view = rig.Stage.TableView!;
        foreach (var d in BrelkoSpots.All.Where(d => d.IsInside)) Assert.NotNull(view.ZoneOf(d.key));
        rig.Table.SelectChip(10);
        // One key of each combined bet type. The tap goes to the zone's centre, so a neighbouring
        // zone lying over it would take the stake and leave this amount at 0.
        foreach (string key in new[] { "CORNER|13,14,16,17", "SPLIT|00,0", "STREET|0,1,2", "FIVE_NUMBER|00,0,1,2,3", "SIX_LINE|31,32,33,34,35,36" })
        {
            rig.Tap(view.ZoneOf(key)!);
            Assert.Equal(10, rig.Table.AmountOn(key));
        }
    }

    // A spot counts as reachable when some point of its box picks the spot itself, and a tap there stakes it.
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1080, 1920, true)]
    public void Every_spot_on_the_table_can_be_staked_by_a_tap(int w, int h, bool focused)
    {
        using var rig = new BrelkoStageRig(w, h);
        // Without animation the focus applies at once, so a single frame is enough before
        // measuring.
        rig.Stage.SetBiddingFocus(focused, animate: false);
        rig.Host.Step();
        var view = rig.Stage.TableView!;
        rig.Table.SelectChip(1);
        var unreachable = new List<string>();
        foreach (var d in BrelkoSpots.All)
        {
            // Inside bets have zones. Number cells are looked up by the bare number, the remaining
            // cells by their full key.
            var box = rig.ScreenRect(d.IsInside ? view.ZoneOf(d.key)! : view.CellOf(d.betType == BrelkoSpots.Number ? d.betValue : d.key)!);
            System.Numerics.Vector2? hit = null;
            // Grid points lie at 0.1, 0.3, 0.5, 0.7 and 0.9 of the box. For example i = 7 gives
            // column 2 and row 1, so 0.5 across and 0.3 down. The search ends at the first point
            // that works.
            for (int i = 0; i < 25 && hit is null; i++)
            {
                // The centre first, then a 5 x 5 grid over the box.
                var at = i == 0 ? new System.Numerics.Vector2(box.X + box.Width / 2, box.Y + box.Height / 2)
                    : new System.Numerics.Vector2(box.X + box.Width * (0.1f + 0.2f * (i % 5)), box.Y + box.Height * (0.1f + 0.2f * (i / 5)));
                // Climbs from the topmost element to the nearest one carrying a string. That one
                // decides, even when it belongs to another spot, so the climb stops there.
                for (var e = rig.Ui.Pick(at); e is not null; e = e.Parent)
                    if (e.UserData is string k)
                    {
                        // The bare value counts only for straight-up bets. Otherwise the cell of
                        // number 1 would pass for DOZEN|1, whose value is also 1.
                        if (k == d.key || k == d.betValue && d.betType == BrelkoSpots.Number) hit = at;
                        break;
                    }
            }
            if (hit is not { } p)
            {
                // Misses are collected rather than asserted one by one, so a failure lists every
                // unreachable spot at that size.
                unreachable.Add(d.key);
                continue;
            }
            int before = rig.Table.AmountOn(d.key);
            rig.Tap(p);
            // The selected chip is 1, so a tap that lands raises the amount by exactly 1. Another
            // result means the stake went elsewhere or nowhere.
            if (rig.Table.AmountOn(d.key) != before + 1) unreachable.Add(d.key + " (tap missed)");
        }
        Assert.Empty(unreachable);
    }

    [Theory]
    [InlineData(1920, 1080, 1080, 1920)]
    [InlineData(1080, 1920, 1920, 1080)]
    [InlineData(1920, 1080, 1280, 720)]
    public void A_new_size_during_the_zoom_places_the_wheel_as_a_zoom_at_that_size_would(int w, int h, int w2, int h2)
    {
        using var resized = new BrelkoStageRig(w, h);
        resized.Stage.SetSpinFocus(true);
        // Thirty frames complete the zoom, and it stays on while the size changes.
        resized.Host.Step(30);
        Assert.Equal(1f, resized.Stage.Zoom);
        resized.Host.Platform.ScreenWidth = w2;
        resized.Host.Platform.ScreenHeight = h2;
        resized.Host.Step(2);

        // The expected place comes from a second rig zoomed at the new size from the start, so no
        // coordinates are written into the test and layout changes need no edit here.
        using var fresh = new BrelkoStageRig(w2, h2);
        fresh.Stage.SetSpinFocus(true);
        fresh.Host.Step(30);
        var got = resized.ScreenRect(resized.Find("Spining Wheel"));
        var want = fresh.ScreenRect(fresh.Find("Spining Wheel"));
        Assert.True(Math.Abs(got.X - want.X) < 1 && Math.Abs(got.Y - want.Y) < 1 && Math.Abs(got.Width - want.Width) < 1, $"the wheel is at {got}, a zoom at {w2}x{h2} puts it at {want}");
    }

    // Stakes crowded round 17 and on every kind of outside box.
    private static readonly (string Key, int Amount)[] _crowd =
    [
        ("NUMBER|17", 100), ("SPLIT|14,17", 2500), ("SPLIT|17,20", 50), ("SPLIT|16,17", 10), ("SPLIT|17,18", 500), ("CORNER|13,14,16,17", 1000),
        ("CORNER|17,18,20,21", 5), ("STREET|16,17,18", 25), ("SIX_LINE|13,14,15,16,17,18", 75), ("NUMBER|20", 1000), ("NUMBER|00", 5000),
        ("SPLIT|00,0", 10), ("SPLIT|00,3", 10), ("FIVE_NUMBER|00,0,1,2,3", 100), ("DOZEN|2", 10), ("COLUMN|COL_2", 250), ("COLOR|RED", 1000),
        ("LOW_HIGH|HIGH", 2000), ("ODD_EVEN|EVEN", 40),
    ];

    /// <summary>
    /// Covers 19 stakes that crowd the cells round 17 and the zeros. Their sum of 13685 stays
    /// within the rig's balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Chip_markers_leave_each_other_and_the_cell_labels_readable(int w, int h)
    {
        using var rig = new BrelkoStageRig(w, h);
        var view = rig.Stage.TableView!;
        foreach (var (key, amount) in _crowd)
        {
            rig.Table.SelectChip(amount);
            Assert.True(rig.Table.PlaceBet(key), key);
        }
        rig.Host.Step(2);
        var font = rig.Ui.Assets.Fonts.DefaultBold!;
        var markers = view.Markers.Where(m => m.Disc.IsDisplayed).Select(m => (Text: m.Amount.Text, Box: rig.ScreenRect(m.Disc), Size: m.Amount.ResolvedStyle.FontSize)).ToList();
        // One visible marker per staked spot; a missing one would otherwise let the overlap checks
        // pass too easily.
        Assert.Equal(_crowd.Length, markers.Count);
        foreach (var m in markers)
        {
            // The amount may take at most 0.9 of the disc's width: 27 px in a 30 px marker.
            Assert.True(m.Size >= 9 && font.MeasureWidth(m.Text, m.Size) <= m.Box.Width * 0.9f, $"'{m.Text}' does not fit its {m.Box.Width:0} px marker at {m.Size:0.#} px");
            // Both boxes lose 1 px on each side and Overlap forgives another half, so two markers
            // may run into each other by up to 2.5 px.
            foreach (var o in markers)
                if (o != m) Assert.False(Overlap(Shrunk(m.Box, 1), Shrunk(o.Box, 1)), $"marker '{m.Text}' {Short(m.Box)} overlaps '{o.Text}' {Short(o.Box)} at {w}x{h}");
        }
        // The text of every cell label, as drawn: centred in its box.
        foreach (var label in view.Root.Query<Label>().Where(l => l.IsDisplayed && l.Name.StartsWith("brelko-cell-", StringComparison.Ordinal)))
        {
            var box = rig.ScreenRect(label);
            // The drawn text is taken as 0.72 of the font size high, 14.4 px at size 20, and
            // centred. The label's whole box would be too strict, as markers may cover its empty
            // parts.
            float size = label.ResolvedStyle.FontSize, tw = font.MeasureWidth(label.Text, size), th = 0.72f * size;
            var text = new RectF(box.X + (box.Width - tw) / 2, box.Y + (box.Height - th) / 2, tw, th);
            // Cuts the cell's name out of the label's: brelko-cell-17-label gives 17.
            string cell = label.Name["brelko-cell-".Length..^"-label".Length];
            // The exception below needs both the number's own cell and the text of its own stake,
            // so a split or corner marker that reaches the label is still checked.
            foreach (var m in markers)
            {
                // A straight-up marker sits on its own number, as a chip would.
                if (cell is "17" or "20" or "00" && Overlap(rig.ScreenRect(view.CellOf(cell)!), m.Box) && m.Text == BrelkoStage.ChipText(_crowd.First(c => c.Key == "NUMBER|" + cell).Amount)) continue;
                Assert.False(Overlap(text, Shrunk(m.Box, 1)), $"marker '{m.Text}' {Short(m.Box)} covers the label '{label.Text}' {Short(text)} at {w}x{h}");
            }
        }
    }

    private static string Short(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static RectF Shrunk(RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    [Fact]
    public void Numbers_clicked_with_ctrl_held_make_one_split_placed_when_the_key_is_released()
    {
        using var rig = new BrelkoStageRig();
        var view = rig.Stage.TableView!;
        rig.HoldKey(Key.LeftControl, true);
        rig.Tap(view.CellOf("14")!);
        rig.Tap(view.CellOf("17")!);
        // Nothing is staked while the key is down, because a third number could still change the
        // bet.
        Assert.Empty(rig.Table.ShownBets());
        rig.HoldKey(Key.LeftControl, false);
        Assert.Equal(["SPLIT|14,17"], rig.Table.ShownBets().Select(b => b.definition.key));
        Assert.Contains(view.Markers, m => m.Disc.IsDisplayed && m.Amount.Text == "1");

        // With the key released, a click stakes at once on its own cell. The split from before
        // does not count towards NUMBER|17.
        rig.Tap(view.CellOf("17")!);
        rig.Tap(view.CellOf("DOZEN|2")!);
        Assert.Equal(1, rig.Table.AmountOn("NUMBER|17"));
        Assert.Equal(1, rig.Table.AmountOn("DOZEN|2"));
    }

    [Fact]
    public void The_winning_cell_blinks_between_its_two_colours_until_the_round_resets()
    {
        using var rig = new BrelkoStageRig();
        var cell = rig.Stage.TableView!.CellOf("17")!;
        rig.Table.HighlightWinningNumber("17");
        rig.Host.Step();
        // A set of the colours seen over 60 frames is compared, not the colour at a given frame,
        // so the blink rate can change as long as both colours appear in that time.
        var seen = new HashSet<Color>();
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            seen.Add(cell.Style.BackgroundColor!.Value);
        }
        Assert.Contains(BrelkoTableView.winnerNumberHighlightColor, seen);
        Assert.Contains(BrelkoTableView.winnerNumberHighlightAltColor, seen);
        rig.Table.PlaceBet("NUMBER|5");
        rig.Table.ResetTableSilently();
        rig.Host.Step(30);
        // 17 is a black number, so the cell must return to its own colour and not stay on
        // whichever highlight colour it had at the reset.
        Assert.Equal(BrelkoTableView.BlackCell, cell.Style.BackgroundColor);
    }

    [Fact]
    public void The_history_is_right_aligned_and_coloured_by_the_numbers()
    {
        using var rig = new BrelkoStageRig();
        rig.Stage.SetHistory(["17", "00", "3"]);
        var texts = rig.Stage.HistoryTexts;
        // Three results fill the last of ten places, and the unused ones show 0. Those keep the
        // default colour, which tells them from results.
        Assert.Equal(["0", "0", "0", "0", "0", "0", "0", "17", "00", "3"], texts.Select(t => t.Text));
        Assert.Equal(BrelkoStage.HistoryBlack, texts[7].Parent!.Style.BackgroundColor);
        Assert.Equal(BrelkoStage.HistoryGreen, texts[8].Parent!.Style.BackgroundColor);
        Assert.Equal(BrelkoStage.HistoryRed, texts[9].Parent!.Style.BackgroundColor);
        Assert.Equal(BrelkoStage.HistoryDefault, texts[0].Parent!.Style.BackgroundColor);
    }

    /// <summary>
    /// True only if the rectangles share more than half a pixel on both axes. With a ending at
    /// 100.4 and b starting at 100, 100.5 &lt; 100.4 fails, so they count as merely touching.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X + 0.5f < b.Right && b.X + 0.5f < a.Right && a.Y + 0.5f < b.Bottom && b.Y + 0.5f < a.Bottom;
}
