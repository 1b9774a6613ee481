/*
 * Lists the spots of a double-zero roulette table once, when the class is first used, and answers
 * lookups against that list. Build writes each spot under a key made of the bet type, a bar, and
 * either a value or the sorted numbers, such as "DOZEN|2" or "SPLIT|2,5"; KeyOf forms keys the
 * same way and Find looks them up. Canonical fixes the number order those keys depend on, and
 * NormalizeNumber brings a loose label to the form the spots use. Static fields are set in the
 * order they are written, so the colour arrays must stay above All, and All above the dictionary.
 */
using System.Collections.Frozen;

namespace OrvikApp.Brelko;

/// <summary>
/// The double-zero layout: the number grid, the colours, and every spot of the table with its
/// canonical key. The same on every terminal; the view and the rules both read it.
/// </summary>
public static class BrelkoSpots
{
    public const string Number = "NUMBER";
    public const string Split = "SPLIT";
    public const string Corner = "CORNER";
    public const string Street = "STREET";
    public const string SixLine = "SIX_LINE";
    public const string FiveNumber = "FIVE_NUMBER";
    public const string Dozen = "DOZEN";
    public const string Column = "COLUMN";
    public const string LowHigh = "LOW_HIGH";
    public const string OddEven = "ODD_EVEN";
    public const string Color = "COLOR";

    /// <summary>Three rows of twelve labels, top row first: 3, 6 ... 36; 2, 5 ... 35; 1, 4 ... 34.</summary>
    public static readonly string[][] NumberGrid = Enumerable.Range(0, 3)
        .Select(row => Enumerable.Range(0, 12).Select(c => (3 * c + 3 - row).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray())
        .ToArray();

    /// <summary>
    /// Together with BlackNumbers this covers 1-36 with no number in both. Build makes the RED spot
    /// from it and ColorOf calls a number outside it black, so a change here must be matched in
    /// BlackNumbers.
    /// </summary>
    public static readonly int[] RedNumbers = { 1, 3, 5, 7, 9, 12, 14, 16, 18, 19, 21, 23, 25, 27, 30, 32, 34, 36 };
    public static readonly int[] BlackNumbers = { 2, 4, 6, 8, 10, 11, 13, 15, 17, 20, 22, 24, 26, 28, 29, 31, 33, 35 };

    /// <summary>Every spot: 38 numbers, 62 splits, 22 corners, 14 streets, 11 six lines, the five-number bet, 12 outside bets.</summary>
    public static readonly IReadOnlyList<BetDefinition> All = Build();

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "split|2,5" finds nothing. Two spots with the
    /// same key would make this throw and leave the whole class unusable.
    /// </summary>
    private static readonly FrozenDictionary<string, BetDefinition> _byKey = All.ToFrozenDictionary(d => d.key, StringComparer.Ordinal);
    private static readonly FrozenSet<int> _red = RedNumbers.ToFrozenSet();

    public static BetDefinition? Find(string? key) => key is not null && _byKey.TryGetValue(key, out var d) ? d : null;

    public static bool IsOutsideType(string betType) => betType is Dozen or Column or LowHigh or OddEven or Color;

    /// <summary>"red", "black" or "green" for 0 and 00; empty for anything that is not a pocket.</summary>
    public static string ColorOf(string? label)
    {
        string n = NormalizeNumber(label);
        if (n is "0" or "00") return "green";
        // NumberStyles.None takes digits only, so signs and inner blanks end as an empty colour.
        // "07" has already become "7" and is red; "37" parses but is out of range and gives "".
        if (!int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) || v < 1 || v > 36) return "";
        return _red.Contains(v) ? "red" : "black";
    }

    /// <summary>Trimmed; "doublezero" (any case, "_" and blanks ignored) is "00"; leading zeros of 1-36 go.</summary>
    public static string NormalizeNumber(string? value)
    {
        string t = (value ?? "").Trim();
        if (t.Length == 0) return "";
        // The double zero must be caught before the digits are parsed, because "00" as an integer
        // is 0 and would come back as the single zero. "Double_Zero" and "double zero" both end
        // here.
        if (t == "00" || string.Equals(t.Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), "doublezero", StringComparison.OrdinalIgnoreCase)) return "00";
        if (t.Length <= 2 && t.All(char.IsAsciiDigit))
        {
            int v = int.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            // Going through the integer drops the leading zero: "07" gives "7". A value such as
            // "37" falls through and is returned trimmed but otherwise unchanged, so callers still
            // have to check that it is a pocket.
            if (v <= 36) return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return t;
    }

    /// <summary>Trimmed, blanks and repeats dropped, "00" first, then "0", then 1-36 by value, anything else last.</summary>
    public static string[] Canonical(IEnumerable<string> numbers)
    {
        // Repeats are found by comparing text, with no call to NormalizeNumber, so labels should
        // already be in the spots' form. For "3", "00", "2", "3" the list holds 3, 00, 2 and the
        // result is 00, 2, 3.
        var seen = new List<string>();
        foreach (string raw in numbers)
        {
            string t = (raw ?? "").Trim();
            if (t.Length > 0 && !seen.Contains(t)) seen.Add(t);
        }
        // The input position breaks ties, so labels that are not pockets, which share one rank,
        // keep the order they came in.
        return seen.Select((n, i) => (n, i)).OrderBy(p => Rank(p.n)).ThenBy(p => p.i).Select(p => p.n).ToArray();
    }

    /// <summary>
    /// Sort position for Canonical: "00" is -2, "0" is -1, 1-36 rank as themselves, and the rest
    /// get 1000 to land at the end.
    /// </summary>
    private static int Rank(string n)
    {
        if (n == "00") return -2;
        if (n == "0") return -1;
        return int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) && v is >= 1 and <= 36 ? v : 1000;
    }

    /// <summary>
    /// A non-blank value wins and the numbers are then ignored. Otherwise the numbers are sorted
    /// first, so SPLIT with 5 and 2 gives "SPLIT|2,5" whichever came first. With neither, the key
    /// ends at the bar and Find returns null.
    /// </summary>
    public static string KeyOf(string betType, string? betValue, IEnumerable<string>? numbers = null)
    {
        string value = (betValue ?? "").Trim();
        return value.Length > 0 ? betType + "|" + value : betType + "|" + string.Join(",", Canonical(numbers ?? Array.Empty<string>()));
    }

    private static string L(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static IReadOnlyList<BetDefinition> Build()
    {
        var list = new List<BetDefinition>();
        void Single(string type, string value, IEnumerable<string> covered) =>
            list.Add(new BetDefinition(type + "|" + value, type, value, null, covered.ToArray()));
        // Sorting before the key is built lets the calls below pass numbers in any order. Chord
        // matching also compares coveredNumbers element by element with a Canonical result, so
        // this order must stay the same as there.
        void Inside(string type, params string[] numbers)
        {
            var c = Canonical(numbers);
            list.Add(new BetDefinition(type + "|" + string.Join(",", c), type, "", c, c));
        }
        // The range starts at 1, so the outside bets built from it never cover 0 or 00; EVEN does
        // not win on zero.
        IEnumerable<string> Where(Func<int, bool> f) => Enumerable.Range(1, 36).Where(f).Select(L);

        Single(Number, "0", new[] { "0" });
        Single(Number, "00", new[] { "00" });
        for (int n = 1; n <= 36; n++) Single(Number, L(n), new[] { L(n) });
        // Neighbours along a grid row differ by 3, from 1-4 up to 33-36: 33 splits.
        for (int n = 1; n <= 33; n++) Inside(Split, L(n), L(n + 3));
        for (int c = 0; c < 12; c++)
        {
            // Here c counts the streets from 0, and the pairs are neighbours within one street: c
            // = 0 gives 2,3 and 1,2. That adds 24 splits, and the five around the zeros bring the
            // total to 62.
            Inside(Split, L(3 * c + 3), L(3 * c + 2));
            Inside(Split, L(3 * c + 2), L(3 * c + 1));
        }
        foreach (var (a, b) in new[] { ("00", "0"), ("00", "2"), ("00", "3"), ("0", "1"), ("0", "2") }) Inside(Split, a, b);
        for (int c = 0; c < 11; c++)
        {
            // Each pass joins street c to the next one, which is why it stops at 11. For c = 0 the
            // corners are 2,3,5,6 and 1,2,4,5.
            Inside(Corner, L(3 * c + 2), L(3 * c + 3), L(3 * c + 5), L(3 * c + 6));
            Inside(Corner, L(3 * c + 1), L(3 * c + 2), L(3 * c + 4), L(3 * c + 5));
        }
        for (int c = 0; c < 12; c++) Inside(Street, L(3 * c + 1), L(3 * c + 2), L(3 * c + 3));
        // The two trios that touch a zero are filed as streets too, making 14 with the twelve
        // regular ones.
        Inside(Street, "0", "1", "2");
        Inside(Street, "00", "2", "3");
        for (int c = 0; c < 11; c++) Inside(SixLine, Enumerable.Range(3 * c + 1, 6).Select(L).ToArray());
        Inside(FiveNumber, "00", "0", "1", "2", "3");
        // Dozen d starts at 12 * d - 11, so d = 2 covers 13 to 24.
        for (int d = 1; d <= 3; d++) Single(Dozen, L(d), Enumerable.Range(12 * d - 11, 12).Select(L));
        // COL_1 holds 1, 4 ... 34, which is the bottom row of NumberGrid; COL_3 is the top row.
        Single(Column, "COL_1", Where(n => n % 3 == 1));
        Single(Column, "COL_2", Where(n => n % 3 == 2));
        Single(Column, "COL_3", Where(n => n % 3 == 0));
        Single(LowHigh, "LOW", Where(n => n <= 18));
        Single(LowHigh, "HIGH", Where(n => n >= 19));
        Single(OddEven, "EVEN", Where(n => n % 2 == 0));
        Single(OddEven, "ODD", Where(n => n % 2 == 1));
        Single(Color, "RED", RedNumbers.Select(L));
        Single(Color, "BLACK", BlackNumbers.Select(L));
        return list;
    }
}
