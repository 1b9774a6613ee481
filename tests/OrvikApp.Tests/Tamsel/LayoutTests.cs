/*
 * Builds the real game screen on a headless host, fills it with very wide values and measures the
 * result at four screen sizes. The nested Screen class does the set-up, finds elements by name and
 * converts their bounds to screen pixels, which the theories then compare with the screen, with
 * each other or with their parents. Each theory creates its own Screen and disposes it, so no
 * layout state passes between cases. An element that cannot be found by name fails the test
 * instead of being skipped.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Scenes;
using Tamsel;
using Tamsel.UI;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The shipped symbol-game screen at the sizes it must serve, with the widest texts it shows.</summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 1920, 1080 }, { 1280, 720 }, { 2400, 1080 }, { 1080, 1920 } };

    /// <summary>
    /// Elements with fixed names. Cards, chips and history slots are numbered, and Panels adds
    /// those itself.
    /// </summary>
    private static readonly string[] _panels =
    [
        "top-bar", "timer", "tools-btn", "back-btn", "board", "ticket-input", "claim-btn", "reprint-btn", "toggle-print", "toggle-autoclaim",
        "btn-even", "btn-odd", "btn-upper", "btn-lower", "btn-double", "btn-clear", "btn-repeat", "btn-bet",
        "balance-value", "win-value", "play-value", "game-id", "draw-time", "player-id",
    ];

    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// The screen gets its first frames before values are set, and three more afterwards so
        /// that the new texts are laid out before a test measures them.
        /// </summary>
        public Screen(int w, int h, bool demo = false)
        {
            Host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = w, ScreenHeight = h });
            View = TamselScene.CreateScreen(Host.Ui).View;
            Host.Step(3);
            // The widest figures and names the screen shows in play.
            View.SetBalance(99_999_999_999);
            View.SetGameId(9_999_999_999);
            View.SetDrawTime(new DateTime(2026, 12, 24, 12, 58, 0));
            View.SetPlayerId("NB99999999");
            View.SetSecondsLeft(120);
            View.SetWin(99_999_999);
            if (demo)
                View.ShowDemoBanner();
            View.SetReprintable(12);
            View.SetClaimable(99_999_999);
            // Each card gets a placed and a pending stake, so both amounts take up room at once.
            for (int s = 1; s <= TamselSymbols.Count; s++)
            {
                View.Board.SetPlaced(s, 50_000);
                View.Board.Add(s, 50_000);
            }
            View.SetHistory(Enumerable.Range(1, 8).Select(i => new HistoryEntry(10, new DateTime(2026, 12, 24, 12, 58, 0))).ToList());
            Host.Step(3);
        }

        public HeadlessHost Host { get; }
        public TamselGameView View { get; }
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Throws with the name in the message, so a renamed element is reported clearly and not as
        /// a null reference later on.
        /// </summary>
        public Element Find(string name) => Host.Ui.Find(name) ?? throw new InvalidOperationException("no element " + name);

        /// <summary>
        /// WorldBound is in layer units, so it is multiplied by the layer's scale to give screen
        /// pixels: at scale 0.5, an X of 100 becomes 50. Layout is brought up to date first, as the
        /// bounds would otherwise be stale.
        /// </summary>
        public RectF Rect(Element e)
        {
            Host.Ui.EnsureLayout();
            var r = e.WorldBound;
            float s = e.Layer!.Scale;
            return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }

        public IEnumerable<Element> Panels()
        {
            foreach (var name in _panels)
                yield return Find(name);
            for (int s = 1; s <= TamselSymbols.Count; s++)
                yield return Find("card-" + s);
            foreach (var v in TamselGameView.DefaultChipValues)
                yield return Find("chip-" + v);
            // The number of slots is not fixed here, so the loop runs until the first missing
            // index. Slots must therefore be numbered from 0 without gaps.
            for (int i = 0; Host.Ui.Find("history-slot-" + i) is { } slot; i++)
                yield return slot;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Everything_is_on_the_screen_and_no_two_controls_overlap(int w, int h)
    {
        using var screen = new Screen(w, h);
        var panels = screen.Panels().ToList();
        foreach (var p in panels)
        {
            var r = screen.Rect(p);
            // Half a pixel of slack on each side absorbs rounding from the scaling.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f, $"{p.Name} at {r} is outside {w}x{h}");
            Assert.True(r.Width > 1 && r.Height > 1, $"{p.Name} has no size");
        }
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                // A container naturally covers its own children, so such pairs are left out.
                if (panels[i].IsAncestorOf(panels[j]) || panels[j].IsAncestorOf(panels[i]))
                    continue;
                RectF a = screen.Rect(panels[i]), b = screen.Rect(panels[j]);
                // Overlaps of up to one pixel are let through: if a ends at 101 and b starts at
                // 100, then 100 + 1 < 101 is false and the pair passes.
                bool overlap = a.X + 1 < b.Right && b.X + 1 < a.Right && a.Y + 1 < b.Bottom && b.Y + 1 < a.Bottom;
                Assert.False(overlap, $"{panels[i].Name} {a} overlaps {panels[j].Name} {b} at {w}x{h}");
            }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_widest_texts_fit_their_boxes(int w, int h)
    {
        // The demo banner is tried both ways, since it changes what is on the screen while the
        // other texts stay as wide.
        foreach (var demo in new[] { false, true })
            WidestTextsFit(w, h, demo);
    }

    private static void WidestTextsFit(int w, int h, bool demo)
    {
        using var screen = new Screen(w, h, demo);
        var root = screen.Find("tamsel-root");
        var labels = new List<TextElement>();
        root.QueryInto(labels);
        // Hidden, undisplayed and empty labels are skipped, because a player sees no text there
        // that could be cut off.
        foreach (var label in labels.Where(l => l.IsDisplayed && l.Text.Length > 0 && l.ResolvedStyle.Visibility != Engine.Ui.Styles.Visibility.Hidden))
        {
            var width = label.MeasureText().X;
            // Two conditions: the text fits its label, and the label fits its parent. The second
            // catches a label that grew with its text and now sticks out of its box. A label
            // without a parent passes it by way of float.MaxValue.
            Assert.True(width <= label.Layout.Width + 1 && label.Layout.Width <= (label.Parent?.Layout.Width ?? float.MaxValue) + 1,
                $"'{label.Text}' ({label.Name}) needs {width:0} but has {label.Layout.Width:0} of {label.Parent?.Layout.Width:0} at {w}x{h}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Symbol_pictures_keep_their_shape_names_sit_inside_the_cards_and_rows_have_room(int w, int h)
    {
        using var screen = new Screen(w, h);
        // The symbol art is square: whatever box a card gives it, it is drawn square.
        var images = screen.Host.Render().Commands.Where(c => c.Kind == Engine.Ui.Rendering.DrawCommandKind.Image).Select(c => c.ScreenBounds).ToList();
        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            var box = screen.Rect(screen.Find("card-" + s).Q(className: "card__icon")!);
            // Exactly one drawn image must lie within the icon's box, so a missing picture fails
            // here as well as an extra one.
            var art = Assert.Single(images, i => i.X >= box.X - 0.5f && i.Right <= box.Right + 0.5f && i.Y >= box.Y - 0.5f && i.Bottom <= box.Bottom + 0.5f);
            // The ratio may be off by less than 2 percent: 100x99 gives about 1.01 and passes,
            // 100x97 gives about 1.03 and fails.
            Assert.True(Math.Abs(art.Width / art.Height - 1) < 0.02f, $"symbol {s} drawn {art.Width:0}x{art.Height:0} at {w}x{h}");
        }
        var cards = Enumerable.Range(1, TamselSymbols.Count).Select(s => screen.Rect(screen.Find("card-" + s))).ToList();
        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            var card = screen.Find("card-" + s);
            var box = cards[s - 1];
            // The style's border is in layer units, while the rectangles compared below are in
            // screen pixels.
            float border = card.ResolvedStyle.BorderWidth * card.Layer!.Scale;
            var name = screen.Rect(card.Q(className: "card__name")!);
            Assert.True(name.Y >= box.Y + border && name.Bottom <= box.Bottom - border - 1,
                $"the name of card {s} {name} is on or past the border of {box} at {w}x{h}");
            // Only cards lower down that share some horizontal range count as below. The gap must
            // be at least 6 screen pixels: a card ending at 300 needs the next one to start at 306
            // or later.
            foreach (var below in cards.Where(b => b.Y > box.Y && b.X < box.Right && box.X < b.Right))
                Assert.True(below.Y - box.Bottom >= 6, $"card {s} {box} touches the card below it {below} at {w}x{h}");
        }
    }
}
