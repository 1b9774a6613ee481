using Engine.Ui.Rendering;
using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

/// <summary>
/// Where every cell and touch zone of the table lies, in the table's own pixels (y down): the zero
/// column, the 3 x 12 grid, the column bets, the dozens row and the even-money row. Zones follow the
/// cells: splits on shared edges, corners on shared corners, streets and six lines on the bottom edge.
/// </summary>
public sealed class BrelkoTableGeometry
{
    /// <summary>Height of the dozens and even-money rows against a grid row.</summary>
    public const float OutsideRowShare = 0.8f;

    private readonly Dictionary<string, RectF> _cells = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RectF> _zones = new(StringComparer.Ordinal);
    private readonly List<string> _zoneOrder = new();

    public BrelkoTableGeometry(float width, float height)
    {
        // 14 columns: zeros, 12 grid columns, the column bets; rows: 3 grid rows and two outside rows.
        CellWidth = width / 14f;
        CellHeight = height / (3 + 2 * OutsideRowShare);
        Width = width;
        Height = height;
        Build();
    }

    public float Width { get; }
    public float Height { get; }
    public float CellWidth { get; }
    public float CellHeight { get; }

    /// <summary>Split line thickness: a quarter of cell "1"'s smaller side, at least 10.</summary>
    public float LineThickness => Math.Max(10f, 0.24f * Math.Min(CellWidth, CellHeight));

    /// <summary>Cells by number label ("0", "00", "1".."36") and by outside key ("DOZEN|1", "COLOR|RED" ...).</summary>
    public IReadOnlyDictionary<string, RectF> Cells => _cells;

    /// <summary>Touch zones by inside key, in creation order (later ones lie on top).</summary>
    public IReadOnlyDictionary<string, RectF> Zones => _zones;

    public IReadOnlyList<string> ZoneOrder => _zoneOrder;

    /// <summary>The grid cell of a number 1-36.</summary>
    public RectF GridCell(int n)
    {
        int c = (n - 1) / 3, row = 2 - (n - 1) % 3;
        return new RectF(CellWidth * (1 + c), CellHeight * row, CellWidth, CellHeight);
    }

    /// <summary>The rectangle a stake's marker sits on: its zone, else its cell, else its numbers' union.</summary>
    public RectF? MarkerRect(BetDefinition d)
    {
        if (_zones.TryGetValue(d.key, out var z)) return z;
        if (_cells.TryGetValue(d.betType == BrelkoSpots.Number ? d.betValue : d.key, out var c)) return c;
        return null;
    }

    private void Build()
    {
        float w = CellWidth, h = CellHeight, t = LineThickness;
        _cells["00"] = new RectF(0, 0, w, 1.5f * h);
        _cells["0"] = new RectF(0, 1.5f * h, w, 1.5f * h);
        for (int n = 1; n <= 36; n++) _cells[L(n)] = GridCell(n);
        for (int r = 0; r < 3; r++) _cells["COLUMN|COL_" + (3 - r)] = new RectF(13 * w, r * h, w, h);
        float dozenTop = 3 * h, oh = OutsideRowShare * h;
        for (int d = 0; d < 3; d++) _cells["DOZEN|" + (d + 1)] = new RectF(w * (1 + 4 * d), dozenTop, 4 * w, oh);
        string[] bottom = { "LOW_HIGH|LOW", "ODD_EVEN|EVEN", "COLOR|RED", "COLOR|BLACK", "ODD_EVEN|ODD", "LOW_HIGH|HIGH" };
        for (int i = 0; i < bottom.Length; i++) _cells[bottom[i]] = new RectF(w * (1 + 2 * i), dozenTop + oh, 2 * w, oh);

        float corner = 1.2f * t, streetH = 1.25f * t;
        // Splits between grid columns, each row.
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 11; c++)
            {
                int a = 3 * c + 3 - row;
                Zone(BrelkoSpots.Split, Centre(w * (2 + c), h * (row + 0.5f), t, Math.Max(10, 0.7f * h)), a, a + 3);
            }
        // Splits between grid rows, each column.
        for (int c = 0; c < 12; c++)
            for (int row = 0; row < 2; row++)
            {
                int upper = 3 * c + 3 - row;
                Zone(BrelkoSpots.Split, Centre(w * (1.5f + c), h * (row + 1), Math.Max(10, 0.7f * w), t), upper, upper - 1);
            }
        for (int c = 0; c < 11; c++)
            for (int row = 0; row < 2; row++)
            {
                int ul = 3 * c + 3 - row;
                Zone(BrelkoSpots.Corner, Centre(w * (2 + c), h * (row + 1), corner, corner), ul, ul - 1, ul + 3, ul + 2);
            }
        for (int c = 0; c < 12; c++)
            Zone(BrelkoSpots.Street, Centre(w * (1.5f + c), 3 * h, Math.Max(14, 0.62f * w), streetH), 3 * c + 1, 3 * c + 2, 3 * c + 3);
        for (int c = 0; c < 11; c++)
            Zone(BrelkoSpots.SixLine, Centre(w * (2 + c), 3 * h, corner, streetH), Enumerable.Range(3 * c + 1, 6).ToArray());

        // At the zeros: 00 covers the upper half of the column (beside 3 and part of 2), 0 the lower.
        // The two streets go in first: they are tall enough to cover the short splits 00-2 and 0-2,
        // which must stay on top to be reachable.
        Zone(BrelkoSpots.Street, Centre(w, h, 1.25f * t, Math.Max(1.4f * t, 0.48f * 2 * h)), "00", "2", "3");
        Zone(BrelkoSpots.Street, Centre(w, 2 * h, 1.25f * t, Math.Max(1.4f * t, 0.48f * 2 * h)), "0", "1", "2");
        Zone(BrelkoSpots.Split, Centre(0.5f * w, 1.5f * h, 0.58f * w, t), "00", "0");
        Zone(BrelkoSpots.Split, Centre(w, 1.25f * h, 1.1f * t, Math.Max(t, 0.56f * 0.5f * h)), "00", "2");
        Zone(BrelkoSpots.Split, Centre(w, 0.5f * h, 1.1f * t, Math.Max(t, 0.56f * h)), "00", "3");
        Zone(BrelkoSpots.Split, Centre(w, 2.5f * h, 1.1f * t, Math.Max(t, 0.56f * h)), "0", "1");
        Zone(BrelkoSpots.Split, Centre(w, 1.75f * h, 1.1f * t, Math.Max(t, 0.56f * 0.5f * h)), "0", "2");
        Zone(BrelkoSpots.FiveNumber, Centre(w, 1.5f * h, 1.35f * t, 1.35f * streetH), "00", "0", "1", "2", "3");
    }

    private void Zone(string type, RectF rect, params int[] numbers) => Zone(type, rect, numbers.Select(L).ToArray());

    private void Zone(string type, RectF rect, params string[] numbers)
    {
        string key = type + "|" + string.Join(",", BrelkoSpots.Canonical(numbers));
        if (_zones.ContainsKey(key)) return;
        _zones[key] = rect;
        _zoneOrder.Add(key);
    }

    private static RectF Centre(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, w, h);

    private static string L(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
