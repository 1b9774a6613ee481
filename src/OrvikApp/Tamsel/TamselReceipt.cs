/*
 * Turns a betting slip into what its ticket shows, as text lines and as rows of symbol pictures.
 * FromSlip filters and sums the stakes into Bets, and the line and picture builders read them from
 * there. Both forms take their pairs from Columns, so a stake stands in the same place in either.
 * The printer layout chooses between them, while ToPlainText uses the text form whatever was
 * chosen.
 */
using System.Globalization;
using System.Text;
using Tamsel;

namespace OrvikApp.Tamsel;

/// <summary>What a symbol-game ticket says: round, draw and ticket times, ticket number and the stakes.</summary>
public sealed class TamselReceipt
{
    public const string GameCode = "TL";
    public const int LineWidth = 32;
    public const int ColumnWidth = 16;

    public long RoundNumber { get; init; }
    public DateTime DrawTime { get; init; }
    public DateTime TicketTime { get; init; }
    public string TicketId { get; init; } = "";

    /// <summary>Stakes by symbol, in ascending symbol order.</summary>
    public SortedDictionary<int, long> Bets { get; } = new();

    /// <summary>
    /// Added up afresh on each read. Enumerable.Sum is checked, so stakes that together exceed a
    /// long throw OverflowException, here and in HeaderLines.
    /// </summary>
    public long Total => Bets.Values.Sum();

    /// <summary>Skips stakes of 0 or less and symbols outside 1-12; adds up a repeated symbol.</summary>
    public static TamselReceipt FromSlip(long round, DateTime drawTime, DateTime ticketTime, string? ticketId, IEnumerable<KeyValuePair<int, long>> slip)
    {
        var receipt = new TamselReceipt { RoundNumber = round, DrawTime = drawTime, TicketTime = ticketTime, TicketId = ticketId ?? "" };
        foreach (var (symbol, amount) in slip)
        {
            if (amount <= 0 || !TamselSymbols.IsValid(symbol)) continue;
            receipt.Bets[symbol] = receipt.Bets.GetValueOrDefault(symbol) + amount;
        }
        return receipt;
    }

    public List<string> HeaderLines() =>
    [
        "G  : " + Amount(RoundNumber),
        "GN : " + GameCode,
        "DT : " + Stamp(DrawTime),
        "TT : " + Stamp(TicketTime),
        "TP : " + Amount(Total),
    ];

    public List<string> BetLines()
    {
        var lines = new List<string> { (Cell("I", "P") + Cell("I", "P")).TrimEnd() };
        foreach (var (left, right) in Columns())
            lines.Add((Cell(left.Key, left.Value) + (right is { } r ? Cell(r.Key, r.Value) : "")).TrimEnd());
        return lines;
    }

    public List<TamselTicketBitmap> BetPictureRows(int widthDots)
    {
        var rows = new List<TamselTicketBitmap>();
        foreach (var (left, right) in Columns())
        {
            // 88 dots hold the 80-dot picture with a margin of 4 above and below.
            var row = new TamselTicketBitmap(widthDots, 88);
            DrawPictureCell(row, 0, widthDots / 2, left);
            if (right is { } r) DrawPictureCell(row, widthDots / 2, widthDots / 2, r);
            rows.Add(row);
        }
        return rows;
    }

    public string ToPlainText()
    {
        var text = new StringBuilder();
        void Add(string line) => text.Append(line).Append(Environment.NewLine);
        Add(Center(TamselReceiptLayout.Title));
        HeaderLines().ForEach(Add);
        BetLines().ForEach(Add);
        Add(Center("[BARCODE]"));
        Add(Center(TicketId));
        return text.ToString();
    }

    /// <summary>One 16-character column: the name, cut to make room, then the amount and a space.</summary>
    public static string Cell(string name, string amount)
    {
        // Keeps the cell at 16 characters with a space before the amount: "BUTTERFLY" with
        // "1234567" has room for 7, giving "BUTTERF 1234567 ". One letter of the name survives
        // even a 14-digit amount; a longer amount widens the cell.
        int room = Math.Max(1, 14 - amount.Length);
        if (name.Length > room) name = name[..room];
        return name + amount.PadLeft(15 - name.Length) + " ";
    }

    public static string Cell(int symbol, long amount) => Cell(TamselSymbols.Name(symbol), Amount(amount));

    public static string Amount(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd hh:mm:ss tt", CultureInfo.InvariantCulture);

    /// <summary>
    /// Pads on the left only and rounds down: an 18-character title gets 7 spaces. Text of 32
    /// characters or more is returned uncut.
    /// </summary>
    public static string Center(string s) => s.Length >= LineWidth ? s : new string(' ', (LineWidth - s.Length) / 2) + s;

    public static void DrawPictureCell(TamselTicketBitmap bmp, int x, int width, KeyValuePair<int, long> bet)
    {
        bmp.Blit(TamselTicketIcons.Get(bet.Key), TamselTicketIcons.Size, x + 4, 4);
        string digits = Amount(bet.Value);
        int scale = 1;
        // Takes the largest scale that fits beside the picture. In a 192-dot cell 96 dots are
        // left: 4 digits fit at scale 4 (92 dots), 5 at scale 3 (87), 8 at scale 2 (94), and
        // longer amounts fall to 1.
        foreach (int s in (int[])[4, 3, 2])
        {
            if (TamselTicketBitmap.TextWidth(digits, s) <= width - 96)
            {
                scale = s;
                break;
            }
        }
        // Centres the 7-row digits on the picture: scale 4 is 28 dots high and starts at 30, so
        // both have their middle at 44.
        bmp.DrawDigits(digits, x + 92, (80 - 7 * scale) / 2 + 4, scale, true);
    }

    // Bets in two columns: the first half down the left, the rest down the right.
    private List<(KeyValuePair<int, long> Left, KeyValuePair<int, long>? Right)> Columns()
    {
        var bets = Bets.ToList();
        // Rounds up so that an odd bet goes left: 5 bets make 3 rows, pairing 0 with 3 and 1 with
        // 4, and leaving 2 alone.
        int rows = (bets.Count + 1) / 2;
        var result = new List<(KeyValuePair<int, long>, KeyValuePair<int, long>?)>();
        for (int k = 0; k < rows; k++)
            result.Add((bets[k], rows + k < bets.Count ? bets[rows + k] : null));
        return result;
    }
}
