namespace OrvikApp.Tamsel;

/// <summary>
/// CODE128 as printed: turns the GS k 73 data (code-set selectors "{A", "{B", "{C", "{{" for a brace)
/// into symbol values with start and check symbol, and the values into bar and space widths.
/// </summary>
public static class Code128Symbols
{
    public const int StartA = 103, StartB = 104, StartC = 105, Stop = 106;

    // Bar/space widths of each symbol value 0-105, then the stop pattern.
    private static readonly string[] _patterns =
    [
        "212222", "222122", "222221", "121223", "121322", "131222", "122213", "122312", "132212", "221213",
        "221312", "231212", "112232", "122132", "122231", "113222", "123122", "123221", "223211", "221132",
        "221231", "213212", "223112", "312131", "311222", "321122", "321221", "312212", "322112", "322211",
        "212123", "212321", "232121", "111323", "131123", "131321", "112313", "132113", "132311", "211313",
        "231113", "231311", "112133", "112331", "132131", "113123", "113321", "133121", "313121", "211331",
        "231131", "213113", "213311", "213131", "311123", "311321", "331121", "312113", "312311", "332111",
        "314111", "221411", "431111", "111224", "111422", "121124", "121421", "141122", "141221", "112214",
        "112412", "122114", "122411", "142112", "142211", "241211", "221114", "413111", "241112", "134111",
        "111242", "121142", "121241", "114212", "124112", "124211", "411212", "421112", "421211", "212141",
        "214121", "412121", "111143", "111341", "131141", "114113", "114311", "411113", "411311", "113141",
        "114131", "311141", "411131", "211412", "211214", "211232", "2331112",
    ];

    /// <summary>Start, data symbols, check and stop values; throws <see cref="FormatException"/> for data a printer would reject.</summary>
    public static List<int> Encode(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 2 || payload[0] != (byte)'{' || payload[1] is not ((byte)'A' or (byte)'B' or (byte)'C'))
            throw new FormatException("CODE128 data must start with a code set");
        char set = (char)payload[1];
        var values = new List<int> { set switch { 'A' => StartA, 'B' => StartB, _ => StartC } };
        for (int i = 2; i < payload.Length; i++)
        {
            byte b = payload[i];
            if (b == (byte)'{' && i + 1 < payload.Length)
            {
                byte next = payload[++i];
                switch ((char)next)
                {
                    case 'A': values.Add(set == 'A' ? throw new FormatException("switch to the set in use") : 101); set = 'A'; continue;
                    case 'B': values.Add(set == 'B' ? throw new FormatException("switch to the set in use") : 100); set = 'B'; continue;
                    case 'C': values.Add(set == 'C' ? throw new FormatException("switch to the set in use") : 99); set = 'C'; continue;
                    case '{' when set == 'B': values.Add('{' - 32); continue;
                    default: throw new FormatException($"unknown CODE128 function {{{(char)next}");
                }
            }
            values.Add(set switch
            {
                'C' when b <= 99 => b,
                'B' when b is >= 32 and <= 127 => b - 32,
                'A' when b < 32 => b + 64,
                'A' when b < 96 => b - 32,
                _ => throw new FormatException($"byte {b} is not in code set {set}"),
            });
        }
        int check = values[0];
        for (int i = 1; i < values.Count; i++) check += i * values[i];
        values.Add(check % 103);
        values.Add(Stop);
        return values;
    }

    /// <summary>The module widths of one symbol, bar first.</summary>
    public static string Pattern(int value) => _patterns[value];
}
