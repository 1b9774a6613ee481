/*
 * Rebuilds the table's stakes as the compact JSON text that BrelkoApiManager sends, and lists the
 * URLs it may go to. Build drops entries it cannot read instead of failing the whole document, and
 * SubmitBetJson reports its null as NotSent. Both public methods are stateless and independent;
 * the caller joins their results in one BidRequest.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvikApp.Brelko;

/// <summary>
/// Turns the table's stakes document into the server's compact bet payload, and names the bet
/// endpoints to try in order.
/// </summary>
public static class BrelkoBetPayload
{
    /// <summary>
    /// These types keep an array value even when a single number is left; other types then send a
    /// plain string.
    /// </summary>
    private static readonly string[] _arrayTypes = { "SPLIT", "CORNER", "STREET", "LINE" };

    /// <summary>The payload, or null when the document holds no usable stake.</summary>
    public static string? Build(string? document)
    {
        JsonArray? bets;
        try
        {
            bets = string.IsNullOrWhiteSpace(document) ? null : (JsonNode.Parse(document) as JsonObject)?["bets"] as JsonArray;
        }
        catch (JsonException)
        {
            bets = null;
        }
        if (bets is null || bets.Count == 0) return null;

        var parts = new List<string>();
        foreach (var node in bets)
        {
            if (node is not JsonObject bet) continue;
            string type = (Str(bet["betType"]) ?? "").Trim().ToUpperInvariant();
            if (type.Length == 0) continue;
            var values = (bet["betValues"] as JsonArray)?.Select(Str).Where(v => v is not null).Select(v => v!).ToList() ?? new List<string>();
            string value;
            // A non-empty betValues wins; betValue is read only when the array is missing or holds
            // no string or number.
            if (values.Count == 0)
            {
                string single = Str(bet["betValue"]) ?? "";
                if (string.IsNullOrWhiteSpace(single)) continue;
                value = BrelkoStakesDocument.Quote(single);
            }
            else if (Array.IndexOf(_arrayTypes, type) >= 0 || values.Count > 1)
            {
                value = "[" + string.Join(",", values.Select(BrelkoStakesDocument.Quote)) + "]";
            }
            else
            {
                value = BrelkoStakesDocument.Quote(values[0]);
            }
            // A missing, non-numeric or non-finite amount becomes 0, as does a negative one, and
            // the bet still goes into the payload. Halves round to the even neighbour: 2.5 gives
            // 2, 3.5 gives 4. TotalOf reads the amount back with GetInt64, so it must be written
            // whole.
            double raw = bet["amount"] is JsonValue a && a.TryGetValue(out double d) && double.IsFinite(d) ? d : 0;
            long amount = (long)Math.Round(Math.Max(0, raw), MidpointRounding.ToEven);
            parts.Add("{\"betType\":" + BrelkoStakesDocument.Quote(type) + ",\"betValue\":" + value + ",\"amount\":" + amount.ToString(CultureInfo.InvariantCulture) + "}");
        }
        if (parts.Count == 0) return null;
        return new StringBuilder("{\"gameType\":\"RO\",\"bets\":[").AppendJoin(',', parts).Append("]}").ToString();
    }

    /// <summary>The bet endpoints in order; the next is tried only when one answers 404.</summary>
    public static IReadOnlyList<string> BuildBetSubmitUrls(string baseUrl, string? endPoint)
    {
        string b = (baseUrl ?? "").TrimEnd('/');
        string e = (endPoint ?? "").Trim('/');
        var urls = new List<string> { b + "/api/ro/bets" };
        if (e.Length > 0) urls.Add(b + "/" + e + "/bet");
        urls.Add(b + "/api/roulette/bet");
        urls.Add(b + "/roulette/bet");
        urls.Add(b + "/api/bet");
        urls.Add(b + "/bet");
        // Distinct keeps the first occurrence: the end point "roulette" puts "/roulette/bet"
        // second and drops the later fixed copy, leaving five URLs.
        return urls.Where(u => !string.IsNullOrWhiteSpace(u)).Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Numbers keep their JSON text, so 17 and "17" both come out as 17; booleans, nulls, arrays
    /// and objects give null.
    /// </summary>
    private static string? Str(JsonNode? n) => n is JsonValue v
        ? v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        }
        : null;
}
