/*
 * Lays out the stage at four screen sizes, each with the BetOk and the PrevBet form of the bet
 * button, and checks where things land. Each test builds its own rig through Busy, which fills the
 * view with long texts and steps the host before anything is measured. Elements are then found by
 * name or class, and the rectangles from ScreenRect are compared with the screen size or with one
 * another, with small tolerances for rounding. The text test works in layout units instead and
 * multiplies by the layer and stage scales where it needs pixels.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using Orvik.UI;
using StageView = Orvik.UI.OrvikView;

namespace OrvikApp.Tests.OrvikView;

/// <summary>The shipped stage at the screen sizes it must serve: nothing off screen, nothing overlapping, text that fits and reads.</summary>
public class StageLayoutTests
{
    /// <summary>
    /// Width, height and prevBet. The flag only changes the mode of the bet button, so each size is
    /// laid out once per button form.
    /// </summary>
    public static IEnumerable<object[]> Screens =>
    [
        [1920, 1080, false], [1280, 720, false], [2400, 1080, false], [1080, 1920, false],
        [1920, 1080, true], [1280, 720, true], [2400, 1080, true], [1080, 1920, true],
    ];

    /// <summary>
    /// Elements with a fixed name. Those numbered by digit or chip value are added where they are
    /// needed, built from the range 0 to 9 and from ChipValues.
    /// </summary>
    private static readonly string[] _named =
    [
        "ov-score", "ov-winner", "ov-last-ten", "ov-status", "ov-total-bet", "ov-time", "ov-wheel-numbers",
        "ov-wheel-inner", "ov-wheel-center", "ov-wheel-hub", "ov-pointer-gem", "ov-bet-ok", "ov-take",
        "ov-cancel-bet", "ov-cancel-specific", "ov-info", "ov-exit",
    ];

    /// <summary>
    /// The rig is handed over undisposed, so each caller holds it in a using declaration.
    /// </summary>
    private static StageRig Busy(int w, int h, bool prevBet)
    {
        var rig = new StageRig(w, h);
        var v = rig.View;
        // The widest texts the stage shows in play.
        v.SetScore(9_999_999.99);
        v.SetWinnerText("999.9M");
        v.SetTotalBet(50_000);
        v.SetLastResults([8, 8, 8, 8, 8, 8, 8, 8, 8, 8]);
        v.SetStatus("you can either Make a Bet or press BETOK button", true);
        v.SetTimer(599);
        // 5000 on each of ten numbers agrees with the total of 50,000 set above.
        for (int n = 0; n < 10; n++)
            v.SetBet(n, 5000);
        v.SetBetButton(prevBet ? BetButtonMode.PrevBet : BetButtonMode.BetOk, true);
        // Lets the stage take up the texts set above; rectangles read before a step could still
        // belong to the old content.
        rig.Host.Step(2);
        return rig;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Everything_the_stage_shows_is_on_the_screen(int w, int h, bool prevBet)
    {
        using var rig = Busy(w, h, prevBet);
        // Chip names come from the view's own ChipValues, so a chip value added there is checked
        // here without an edit.
        var names = _named.Concat(Enumerable.Range(0, 10).SelectMany(n => new[] { "ov-number-" + n, "ov-bet-amount-" + n }))
            .Concat(StageView.ChipValues.Select(c => "ov-chip-" + c));
        foreach (var name in names)
        {
            var r = rig.ScreenRect(rig.Find(name));
            // Half a pixel of rounding is allowed: at 1280 wide a right edge of 1280.4 passes and
            // 1280.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f, $"{name} at {r} is outside {w}x{h}");
            // A collapsed element would pass the bounds check above, so its size is checked as
            // well.
            Assert.True(r.Width > 1 && r.Height > 1, $"{name} has no size");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_panels_overlap(int w, int h, bool prevBet)
    {
        using var rig = Busy(w, h, prevBet);
        var root = rig.Stage.Document.Root;
        var panels = new List<Element>();
        foreach (var name in (string[])["ov-status-bar", "ov-wheel", "ov-pointer", "ov-board", "ov-results", "ov-take", "ov-bet-ok", "ov-cancel-bet", "ov-cancel-specific", "ov-exit", "ov-info"])
            panels.Add(rig.Find(name));
        panels.AddRange(root.Query(className: "ov-card"));
        panels.AddRange(Enumerable.Range(0, 10).Select(n => rig.Find("ov-number-" + n)));
        panels.AddRange(StageView.ChipValues.Select(c => rig.Find("ov-chip-" + c)));
        // Starting j at i + 1 compares each pair once and no panel with itself.
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                // A panel lies within its ancestor, so a nested pair is not an overlap.
                if (panels[i].IsAncestorOf(panels[j]) || panels[j].IsAncestorOf(panels[i]))
                    continue;
                // The pointer sits on the wheel's rim by design.
                if (IsPair(panels[i], panels[j], "ov-wheel", "ov-pointer"))
                    continue;
                // Both boxes lose half a pixel on each side, so neighbours may share an edge or
                // intrude by up to one pixel before the check fails.
                var a = Shrink(rig.ScreenRect(panels[i]));
                var b = Shrink(rig.ScreenRect(panels[j]));
                Assert.False(Overlap(a, b), $"{Describe(panels[i])} {a} overlaps {Describe(panels[j])} {b} at {w}x{h}");
            }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void What_a_card_holds_stays_inside_its_frame(int w, int h, bool prevBet)
    {
        using var rig = Busy(w, h, prevBet);
        rig.View.ShowSelectedChip(5000);   // the last chip, lifted: the lowest, widest thing in its card
        // A second passes before measuring, so that a lift that takes time is seen at its end and
        // not halfway.
        rig.Host.StepSeconds(1);
        foreach (var card in rig.Stage.Document.Root.Query(className: "ov-card"))
        {
            // The frame is 4 units wide before scaling and the boxes are on the screen, so it is
            // scaled too: at a layer scale of 0.5 it takes 2 off each side.
            float frame = 4f * card.Layer!.Scale;
            var box = rig.ScreenRect(card);
            var inside = new RectF(box.X + frame, box.Y + frame, box.Width - 2 * frame, box.Height - 2 * frame);
            // The pattern in the skip condition binds the rectangle as drawn only when width and
            // height are above zero, so elements without a size are passed over and the assertion
            // can use the value.
            foreach (var e in card.Query<Element>())
            {
                // The countdown's warning glow reaches out round its panel on purpose; hit areas are not drawn.
                // Boxes on the screen include a scale (the lifted chip).
                if (e == card || e.HasClass("ov-time-glow") || e.Name == HitButton.HitAreaName
                    || rig.ScreenRect(e) is not { Width: > 0, Height: > 0 } drawn)
                    continue;
                Assert.True(drawn.X >= inside.X - 0.5f && drawn.Right <= inside.Right + 0.5f && drawn.Y >= inside.Y - 0.5f && drawn.Bottom <= inside.Bottom + 0.5f,
                    $"{Describe(e)} {drawn} crosses the frame of {Describe(card)} {box} at {w}x{h}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_can_be_pressed_where_it_is_drawn(int w, int h, bool prevBet)
    {
        using var rig = Busy(w, h, prevBet);
        var names = new[] { "ov-bet-ok", "ov-take", "ov-cancel-bet", "ov-cancel-specific", "ov-info", "ov-exit" }
            .Concat(Enumerable.Range(0, 10).Select(n => "ov-number-" + n))
            .Concat(StageView.ChipValues.Select(c => "ov-chip-" + c));
        foreach (var name in names)
        {
            var e = rig.Find(name);
            var hit = rig.Ui.Pick(rig.ScreenRect(e).Center);
            // The pick may return a child of the control, such as its label, and that still
            // counts. An unrelated element lying on top fails.
            Assert.True(hit == e || e.IsAncestorOf(hit), $"{name} is covered by {hit} at {w}x{h}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Text_fits_its_box_and_is_large_enough_to_read(int w, int h, bool prevBet)
    {
        using var rig = Busy(w, h, prevBet);
        // Turns layout units into screen pixels. With a product of 0.6, a font size of 20 gives 12
        // pixels, the smallest the test accepts.
        var layerScale = rig.Stage.Canvas.Layer.Scale * rig.Layout.StageScale;
        foreach (var label in rig.Stage.Document.Root.Query<TextElement>())
        {
            if (label.Text.Length == 0 || !label.IsDisplayed)
                continue;
            float pixels = label.ResolvedStyle.FontSize * layerScale;
            Assert.True(pixels >= 12f, $"'{label.Text}' is {pixels:0.#} px tall at {w}x{h}");
            // The measured text and the content box are both in the label's own units, so no scale
            // is applied here.
            float need = label.MeasureText().X;
            float room = label.ContentRect.Width;
            Assert.True(need <= room + 0.5f, $"'{label.Text}' needs {need:0.#} but has {room:0.#} at {w}x{h}");
        }
        var time = (SevenSegmentDisplay)rig.Find("ov-time");
        // The segments are built explicitly so that the points read below belong to the time now
        // set.
        time.BuildShapes();
        var box = time.ContentRect;
        foreach (var s in time.Shapes)
            for (int i = 0; i < s.Count; i++)
                Assert.True(s[i].X >= box.X - 0.01f && s[i].X <= box.Right + 0.01f && s[i].Y >= box.Y - 0.01f && s[i].Y <= box.Bottom + 0.01f);
        // At a scale of 0.5 the countdown's content box must be at least 48 units high to reach 24
        // pixels.
        Assert.True(box.Height * layerScale >= 24f);
    }

    /// <summary>
    /// Which of the two comes first depends on the order of the panel list, so both orders match.
    /// </summary>
    private static bool IsPair(Element a, Element b, string x, string y) =>
        (a.Name == x && b.Name == y) || (a.Name == y && b.Name == x);

    /// <summary>
    /// The comparisons are strict: boxes that only touch at an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The size stops at zero: a box 0.6 wide becomes 0 wide, not -0.4.
    /// </summary>
    private static RectF Shrink(RectF r) => new(r.X + 0.5f, r.Y + 0.5f, MathF.Max(0, r.Width - 1), MathF.Max(0, r.Height - 1));

    /// <summary>
    /// An element without a name is described by its classes and its parent, so two classes a and b
    /// read "a.b in" and the parent's name.
    /// </summary>
    private static string Describe(Element e) => e.Name.Length > 0 ? e.Name : string.Join('.', e.Classes) + " in " + e.Parent?.Name;
}
