/*
 * Writes the JSON by hand in the order the stakes are passed in, so the caller does the sorting.
 * An empty sequence still gives a complete document with an empty bets array.
 */
using System.Globalization;
using System.Text;

namespace OrvikApp.Brelko;

/// <summary>The staged stakes as the table's JSON document: two-space indent, one bet per line.</summary>
public static class BrelkoStakesDocument
{
    public static string Build(IEnumerable<ActiveBet> stakes)
    {
        string nl = Environment.NewLine;
        var sb = new StringBuilder();
        sb.Append('{').Append(nl);
        sb.Append("  \"gameType\": \"RO\",").Append(nl);
        sb.Append("  \"bets\": [").Append(nl);
        var list = stakes.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i].definition;
            sb.Append("    { \"betType\": ").Append(Quote(d.betType));
            if (!d.IsInside) sb.Append(", \"betValue\": ").Append(Quote(d.betValue));
            // Definitions without a value list fall back to their single value: dozen 2 yields
            // ["2"], while a 2-5 split yields its own ["2", "5"].
            var values = d.betValues ?? (d.betValue.Length > 0 ? new[] { d.betValue } : Array.Empty<string>());
            sb.Append(", \"betValues\": [").Append(string.Join(", ", values.Select(Quote))).Append(']');
            sb.Append(", \"amount\": ").Append(list[i].amount.ToString(CultureInfo.InvariantCulture)).Append(" }");
            if (i < list.Count - 1) sb.Append(',');
            sb.Append(nl);
        }
        sb.Append("  ]").Append(nl);
        sb.Append('}').Append(nl);
        return sb.ToString();
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other way round, the backslash added
    /// for a quote would itself be doubled and the string would end early.
    /// </summary>
    public static string Quote(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
