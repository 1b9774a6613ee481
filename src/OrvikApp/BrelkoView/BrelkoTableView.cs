/*
 * Turns the table manager's bets into boxes on screen and pointer events into calls on that
 * manager. The constructor makes one box for each cell and zone of the geometry, under the
 * geometry's own string keys, lays a marker layer over them and subscribes to the manager's
 * Changed event. Refresh then clears the fills, glows and zones and draws them again from the
 * manager's state, on each change and after each layout, so no highlight has to be undone by hand.
 * Layout must swap in the new geometry before it places anything, because labels and markers take
 * their sizes from it. Tick only moves the blink on, and Refresh reads the same phase.
 */
using System.Globalization;
using Engine.Ui;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

/// <summary>
/// The felt and its cells, the invisible touch zones of the inside bets, the chip markers and the
/// winner's blink, drawn from the table's stakes. Built once; a new size only moves the boxes.
/// </summary>
public sealed class BrelkoTableView
{
    public static readonly Color FeltColor = new(10, 92, 52);
    public static readonly Color RedCell = new(178, 24, 34);
    public static readonly Color BlackCell = new(22, 22, 26);
    public static readonly Color GreenCell = new(12, 128, 64);
    public static readonly Color LineColor = new(236, 230, 208, 220);
    /// <summary>
    /// Select tints a glow with this colour at alpha 110, so the cell's fill stays visible beneath
    /// it.
    /// </summary>
    public static readonly Color selectedColor = new(0, 255, 15, 255);
    public static readonly Color selectedHotspotColor = new(0, 255, 15, 96);
    public static readonly Color betMarkerColor = new(255, 221, 0, 255);
    public static readonly Color betMarkerTextColor = new(32, 24, 0, 255);
    public static readonly Color winnerNumberHighlightColor = new(255, 230, 0, 255);
    public static readonly Color winnerNumberHighlightAltColor = new(0, 255, 15, 255);
    /// <summary>
    /// Time between two colour swaps, so a full cycle of both colours takes 0.7 seconds.
    /// </summary>
    public const float winnerHighlightBlinkSeconds = 0.35f;

    /// <summary>
    /// BuildCells indexes this table directly, so each outside key the geometry makes needs an
    /// entry or the constructor throws. An empty text means no label; those two boxes get a painted
    /// diamond instead.
    /// </summary>
    private static readonly Dictionary<string, string> _outsideLabels = new(StringComparer.Ordinal)
    {
        ["DOZEN|1"] = "1ST 12", ["DOZEN|2"] = "2ND 12", ["DOZEN|3"] = "3RD 12",
        ["COLUMN|COL_1"] = "2 TO 1", ["COLUMN|COL_2"] = "2 TO 1", ["COLUMN|COL_3"] = "2 TO 1",
        ["LOW_HIGH|LOW"] = "1 TO 18", ["LOW_HIGH|HIGH"] = "19 TO 36", ["ODD_EVEN|EVEN"] = "EVEN", ["ODD_EVEN|ODD"] = "ODD",
        ["COLOR|RED"] = "", ["COLOR|BLACK"] = "",
    };

    private readonly BrelkoTableManager _table;
    /// <summary>
    /// Clock read when a number is pressed and handed to the table with the pointer id.
    /// </summary>
    private readonly Func<double> now;
    /// <summary>
    /// Holds the same keys as the geometry's cells. Layout looks each one up there without a check,
    /// and that works because the keys do not depend on the table's size.
    /// </summary>
    private readonly Dictionary<string, Cell> _cells = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Element> _zones = new(StringComparer.Ordinal);
    /// <summary>
    /// A pool that only grows: entry i shows the i-th drawn stake of the last refresh, and the
    /// surplus is hidden, not removed.
    /// </summary>
    private readonly List<(Element Disc, Label Amount)> _markers = new();
    private readonly Element _markerLayer;
    /// <summary>
    /// Gives the constructor its keys before the first Layout. At this size a cell is 700 / 14 = 50
    /// wide and 276 / 4.6 = 60 high.
    /// </summary>
    private BrelkoTableGeometry _geometry = new(700, 276);
    private float _blinkClock;
    private bool _blinkAlt;

    /// <summary>
    /// Fill is the resting colour; Refresh needs it because the winner's highlight overwrites the
    /// box's own background.
    /// </summary>
    private sealed record Cell(Element Box, Element Glow, Label? Label, Color Fill);

    public BrelkoTableView(BrelkoTableManager table, Func<double> now)
    {
        this._table = table;
        this.now = now;
        Root = BrelkoUi.Box("brelko-table");
        Root.Style.BackgroundColor = FeltColor;
        Root.Style.BackgroundImage = BrelkoArt.Get("felt");
        Root.Style.BorderColor = new Color(212, 175, 55);
        Root.Style.BorderWidth = 3;
        Root.Style.BorderRadius = 10;
        BuildCells();
        // Zones come after the cells, so a tap on a line reaches the zone and not the number
        // below. ZoneOrder matters too: the short splits at the zeros must lie over the streets
        // that overlap them.
        foreach (string key in _geometry.ZoneOrder) BuildZone(key);
        _markerLayer = BrelkoUi.Box("GeneratedBetMarkers");
        _markerLayer.PickingMode = PickingMode.Ignore;
        Root.Add(_markerLayer);
        table.Changed += Refresh;
        Refresh();
    }

    public Element Root { get; }

    public BrelkoTableGeometry Geometry => _geometry;

    /// <summary>The colour the winning cell shows now (blink).</summary>
    public Color WinnerColor => _blinkAlt ? winnerNumberHighlightAltColor : winnerNumberHighlightColor;

    public Element? CellOf(string labelOrKey) => _cells.TryGetValue(labelOrKey, out var c) ? c.Box : null;

    /// <summary>
    /// The key must carry its numbers in the canonical order the geometry used; otherwise the
    /// result is null.
    /// </summary>
    public Element? ZoneOf(string key) => _zones.TryGetValue(key, out var z) ? z : null;

    /// <summary>
    /// Includes pooled discs that are hidden now, so the count can exceed the stakes on the table.
    /// </summary>
    public IReadOnlyList<(Element Disc, Label Amount)> Markers => _markers;

    public void Layout(RectF rect)
    {
        BrelkoUi.Place(Root, rect);
        _geometry = new BrelkoTableGeometry(rect.Width, rect.Height);
        // Numbers keep clear of the cell's sides, where the markers of the lines between them sit.
        float numberSize = BrelkoUi.FitSize(_geometry.CellWidth * 0.52f, _geometry.CellHeight, 2, 0.42f);
        float outsideSize = OutsideFont;
        // Only boxes move here; handlers and elements stay. The outside font sizes set in this
        // loop hold until the Refresh at the end, which fits those labels again around the
        // markers.
        foreach (var (key, cell) in _cells)
        {
            var r = _geometry.Cells[key];
            BrelkoUi.Place(cell.Box, r);
            if (cell.Label is not null)
            {
                bool number = !key.Contains('|', StringComparison.Ordinal);
                cell.Label.Style.FontSize = number ? numberSize
                    : key.StartsWith("COLUMN", StringComparison.Ordinal) ? BrelkoUi.FitSize(r.Width, r.Height, 6, 0.3f) : outsideSize;
            }
            cell.Box.MarkDirtyRepaint();
        }
        foreach (var (key, zone) in _zones) BrelkoUi.Place(zone, _geometry.Zones[key]);
        // The layer starts at the root's origin, so marker rectangles can use table coordinates
        // unchanged.
        BrelkoUi.Place(_markerLayer, new RectF(0, 0, rect.Width, rect.Height));
        Refresh();
    }

    /// <summary>Once per frame: the winner's blink.</summary>
    public void Tick(float deltaSeconds)
    {
        // Resetting the phase makes the next winner start on the first colour. The old cell's fill
        // is restored by Refresh, not here.
        if (_table.highlightedWinningNumber.Length == 0)
        {
            _blinkClock = 0;
            _blinkAlt = false;
            return;
        }
        _blinkClock += deltaSeconds;
        float period = Math.Max(0.05f, winnerHighlightBlinkSeconds);
        if (_blinkClock < period) return;
        // Keeps the remainder so the rhythm does not drift: 0.34 + 0.03 leaves 0.02. After a long
        // frame, say 1 second, 0.65 would remain, so the clock restarts at zero and the colour
        // swaps just once.
        _blinkClock -= period;
        if (_blinkClock > period) _blinkClock = 0;
        _blinkAlt = !_blinkAlt;
        if (_cells.TryGetValue(_table.highlightedWinningNumber, out var c)) c.Box.Style.BackgroundColor = WinnerColor;
    }

    // ---- building ----

    private void BuildCells()
    {
        foreach (var (key, _) in _geometry.Cells)
        {
            bool number = !key.Contains('|', StringComparison.Ordinal);
            string name = "brelko-cell-" + key.Replace('|', '-');
            var box = BrelkoUi.Box(name);
            Color fill = number ? NumberFill(key) : Color.Transparent;
            box.Style.BackgroundColor = fill;
            box.Style.BorderColor = LineColor;
            box.Style.BorderWidth = 1.5f;
            // A layer of its own between fill and label: it can be tinted and cleared without
            // touching the fill, and the text stays on top.
            var glow = BrelkoUi.Box(name + "-glow");
            glow.Style.Left = 0;
            glow.Style.Top = 0;
            glow.Style.Right = 0;
            glow.Style.Bottom = 0;
            glow.PickingMode = PickingMode.Ignore;
            box.Add(glow);
            Label? label = null;
            string text = number ? key : _outsideLabels[key];
            if (text.Length > 0)
            {
                label = BrelkoUi.Text(name + "-label", Color.White);
                label.Text = text;
                box.Add(label);
            }
            if (key is "COLOR|RED" or "COLOR|BLACK")
            {
                var diamond = key == "COLOR|RED" ? RedCell : BlackCell;
                box.Paint = p => PaintDiamond(p, diamond);
            }
            box.UserData = key;
            // Numbers report press, release and cancel to the table, which decides what is bet;
            // outside boxes place their bet directly on a click. The loop variable is new on each
            // pass, so each handler keeps its own key.
            if (number)
            {
                box.PointerDown += e => OnNumberDown(e, key);
                box.Click += e => _table.NumberUp(e.PointerId, stillOver: true);
                box.PointerCancel += e => _table.NumberUp(e.PointerId, stillOver: false);
            }
            else
            {
                box.Click += e =>
                {
                    if (e.Button == 0) _table.PlaceBet(key);
                };
            }
            _cells[key] = new Cell(box, glow, label, fill);
            Root.Add(box);
        }
    }

    private void BuildZone(string key)
    {
        var zone = BrelkoUi.Box("brelko-zone-" + key.Replace('|', '_').Replace(',', '_'));
        zone.UserData = key;
        zone.Style.BorderRadius = 6;
        zone.Click += e =>
        {
            if (e.Button == 0) _table.PlaceBet(key);
        };
        _zones[key] = zone;
        Root.Add(zone);
    }

    private void OnNumberDown(PointerEvent e, string label)
    {
        if (e.Button == 0) _table.NumberDown(e.PointerId, label, now());
    }

    private static Color NumberFill(string label) => BrelkoSpots.ColorOf(label) switch
    {
        "red" => RedCell,
        "black" => BlackCell,
        _ => GreenCell,
    };

    private static void PaintDiamond(Painter2D p, Color fill)
    {
        var r = p.Rect;
        // Half width and half height. A 100 x 48 box gives min(22, 26.4) = 22 and 15.36; the
        // height limit keeps the diamond from flattening in a very wide box.
        float cx = r.Width / 2, cy = r.Height / 2, hw = Math.Min(r.Width * 0.22f, r.Height * 0.55f), hh = r.Height * 0.32f;
        p.BeginPath();
        p.MoveTo(new(cx, cy - hh));
        p.LineTo(new(cx + hw, cy));
        p.LineTo(new(cx, cy + hh));
        p.LineTo(new(cx - hw, cy));
        p.ClosePath();
        p.FillColor = fill;
        p.Fill();
        p.StrokeColor = LineColor;
        p.LineWidth = 2;
        p.Stroke();
    }

    // ---- drawing the stakes ----

    private void Refresh()
    {
        foreach (var c in _cells.Values)
        {
            c.Box.Style.BackgroundColor = c.Fill;
            c.Glow.Style.BackgroundColor = Color.Transparent;
            c.Glow.Style.BorderWidth = 0;
        }
        foreach (var z in _zones.Values) z.Style.BackgroundColor = Color.Transparent;

        // Only the newest straight-up and the newest outside stake light their cells; older ones
        // show just a marker. With a dozen placed before red, only red and its numbers glow.
        // Inside stakes all light up.
        string? newestNumber = _table.NewestActiveKey(d => d.betType == BrelkoSpots.Number);
        string? newestOutside = _table.NewestActiveKey(d => d.IsOutside);
        var shown = _table.ShownBets();
        foreach (var stake in shown)
        {
            var d = stake.definition;
            if (d.betType == BrelkoSpots.Number)
            {
                if (d.key == newestNumber) Select(d.betValue);
            }
            else if (d.IsOutside)
            {
                if (d.key != newestOutside) continue;
                Select(d.key);
                foreach (string n in d.coveredNumbers) Select(n);
            }
            else
            {
                if (_zones.TryGetValue(d.key, out var z)) z.Style.BackgroundColor = selectedHotspotColor;
                foreach (string n in d.coveredNumbers) Select(n);
            }
        }
        // Drawn as a border, so it can show together with the selection tint.
        foreach (var d in _table.ChordNumbers)
            if (_cells.TryGetValue(d.betValue, out var c))
            {
                c.Glow.Style.BorderWidth = 3;
                c.Glow.Style.BorderColor = Color.White;
            }
        // Must follow the reset above, and uses the current blink phase so that a bet change does
        // not restart the colour.
        if (_table.highlightedWinningNumber.Length > 0 && _cells.TryGetValue(_table.highlightedWinningNumber, out var w))
            w.Box.Style.BackgroundColor = WinnerColor;
        RefreshMarkers(shown);
    }

    /// <summary>
    /// Sets the colour instead of adding to it, so a number covered by several stakes gets no
    /// stronger tint. Unknown labels are ignored.
    /// </summary>
    private void Select(string labelOrKey)
    {
        if (_cells.TryGetValue(labelOrKey, out var c)) c.Glow.Style.BackgroundColor = selectedColor.WithAlpha(110);
    }

    // Markers are sized from the cell, not from their spot: a straight-up marker fills half its cell,
    // an inside one sits on its line small enough to leave the straight-up markers beside it and the
    // neighbours' numbers clear, and an outside one takes the end of its box, the label the rest.
    private const float StraightMarkerShare = 0.42f;
    private const float InsideMarkerShare = 0.36f;
    private const float MinMarkerFont = 9f;

    private void RefreshMarkers(IReadOnlyList<ActiveBet> shown)
    {
        // Gives the outside labels their whole box back first, since a stake that shrank one may
        // be gone; OutsideMarker insets them again where a stake remains.
        foreach (var (key, cell) in _cells)
            if (cell.Label is not null && key.Contains('|', StringComparison.Ordinal)) FitOutsideLabel(key, cell.Label, 0, false);
        float side = Math.Min(_geometry.CellWidth, _geometry.CellHeight);
        int used = 0;
        foreach (var stake in shown)
        {
            var d = stake.definition;
            // A stake without a rectangle is skipped before it takes a disc from the pool.
            if (_geometry.MarkerRect(d) is not { } r) continue;
            if (used == _markers.Count) _markers.Add(NewMarker(used));
            var (disc, amount) = _markers[used++];
            RectF at;
            if (d.IsInside || d.betType == BrelkoSpots.Number)
            {
                float s = (d.IsInside ? InsideMarkerShare : StraightMarkerShare) * side;
                at = new RectF(r.X + r.Width / 2 - s / 2, r.Y + r.Height / 2 - s / 2, s, s);
            }
            else
            {
                at = OutsideMarker(d.key, r, side);
            }
            string text = BrelkoStage.ChipText(stake.amount);
            float size = at.Width;
            // A stake too long for the disc at a readable size gets a pill as wide as its text, no
            // wider than the room an inside marker has between two straight-up ones.
            float font = Math.Clamp(BrelkoUi.FitSize(size * 0.86f, size, text.Length, 0.46f), MinMarkerFont, 36);
            // Width the text needs at this font. With a cell side of 50 an inside disc is 18: one
            // character needs about 7.5 and stays round, four at font 9 need about 30 and become a
            // pill.
            float wide = text.Length * BrelkoUi.GlyphEm * font / 0.86f;
            if (wide > size)
            {
                // Two straight-up markers in cells 50 apart leave 0.58 * 50 = 29 between them,
                // less 2 for a margin. The four-character pill is thus cut from 30 to 27 and its
                // font from 9 to about 8.1.
                wide = Math.Min(wide, d.IsInside ? (1 - StraightMarkerShare) * side - 2 : _geometry.CellWidth * 0.9f);
                font = Math.Min(font, wide * 0.86f / (text.Length * BrelkoUi.GlyphEm));
                at = new RectF(at.X + at.Width / 2 - wide / 2, at.Y, Math.Max(size, wide), at.Height);
            }
            BrelkoUi.Place(disc, at);
            // Half the height, not the width, so a pill gets round ends.
            disc.Style.BorderRadius = size / 2;
            // A reused disc may have been hidden by an earlier refresh.
            disc.Style.Display = Engine.Ui.Styles.DisplayStyle.Flex;
            disc.Style.Opacity = _table.IsConfirmed(d.key) ? 1f : 0.92f;
            amount.Text = text;
            amount.Style.FontSize = font;
        }
        for (int i = used; i < _markers.Count; i++) _markers[i].Disc.Style.Display = Engine.Ui.Styles.DisplayStyle.None;
    }

    // A wide box (dozens, even money) puts the marker at its right end, a tall one (columns) at its
    // bottom; its label is fitted into what is left.
    private RectF OutsideMarker(string key, RectF r, float side)
    {
        // At the starting size a dozen is 200 x 48 and an even-money box 100 x 48, both wide; a
        // column box is 50 x 60, so tall. The marker is then 21 with a pad of 2.52, and the label
        // gives up 26.04.
        bool wide = r.Width >= 1.6f * r.Height;
        float s = Math.Min(StraightMarkerShare * side, 0.8f * (wide ? r.Height : r.Width));
        float pad = 0.12f * s;
        if (_cells.TryGetValue(key, out var cell) && cell.Label is not null) FitOutsideLabel(key, cell.Label, s + 2 * pad, wide);
        return wide
            ? new RectF(r.Right - pad - s, r.Y + (r.Height - s) / 2, s, s)
            : new RectF(r.X + (r.Width - s) / 2, r.Bottom - pad - s, s, s);
    }

    private void FitOutsideLabel(string key, Label label, float inset, bool wide)
    {
        var r = _geometry.Cells[key];
        // Both sides are written each time, so an inset left from the other orientation cannot
        // remain.
        label.Style.Right = wide ? inset : 0;
        label.Style.Bottom = wide ? 0 : inset;
        float w = wide ? r.Width - inset : r.Width, h = wide ? r.Height : r.Height - inset;
        // One extra character leaves slack, and OutsideFont is the cap so short words do not
        // outgrow long ones. Beside a marker in a 100 x 48 box, "ODD" stays at the cap of about
        // 15.6 while "19 TO 36" drops to about 10.3.
        label.Style.FontSize = key.StartsWith("COLUMN", StringComparison.Ordinal) ? BrelkoUi.FitSize(w, h, 6, 0.3f) : Math.Min(OutsideFont, BrelkoUi.FitSize(w, h, label.Text.Length + 1, 0.38f));
    }

    /// <summary>
    /// Sized for 8 characters, the length of "19 TO 36", in an even-money box two cells wide.
    /// </summary>
    private float OutsideFont => BrelkoUi.FitSize(_geometry.CellWidth * 2, _geometry.CellHeight * BrelkoTableGeometry.OutsideRowShare, 8, 0.38f);

    /// <summary>
    /// The index is the pool's current count, so discs join the layer in pool order. Place, text
    /// and font are left to RefreshMarkers.
    /// </summary>
    private (Element, Label) NewMarker(int index)
    {
        var disc = BrelkoUi.Box("BetMarker_" + index.ToString(CultureInfo.InvariantCulture));
        // Lets a tap on a chip through to the cell or zone below, so a spot with a stake can still
        // be tapped.
        disc.PickingMode = PickingMode.Ignore;
        disc.Style.BackgroundColor = betMarkerColor;
        disc.Style.BorderColor = new Color(150, 110, 0);
        disc.Style.BorderWidth = 2;
        var amount = BrelkoUi.Text("Amount", betMarkerTextColor);
        disc.Add(amount);
        _markerLayer.Add(disc);
        return (disc, amount);
    }
}
