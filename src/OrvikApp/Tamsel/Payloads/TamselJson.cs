using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

/// <summary>
/// Lenient reads of the channel's payloads: a value of the wrong type counts as missing instead of
/// dropping the whole event; numbers may come as floats (rounded half to even) or as text. Whole numbers
/// are read exactly (never through a double), so 64-bit coin amounts arrive as sent.
/// </summary>
public static class TamselJson
{
    /// <summary>The longest countdown a round phase can have; anything longer is no countdown.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    public static JsonObject? Object(string? text) => Engine.Net.Json.ParseNode(text) as JsonObject;

    public static string? String(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public static bool Bool(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    public static long? Long(JsonObject? o, string key) => Number(o?[key]);

    public static int? Int(JsonObject? o, string key) =>
        Long(o, key) is { } n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;

    /// <summary>The whole numbers of an array; other entries are skipped. Null when the key is no array.</summary>
    public static int[]? IntArray(JsonObject? o, string key)
    {
        if (o?[key] is not JsonArray array)
            return null;
        var list = new List<int>(array.Count);
        foreach (var item in array)
            if (Number(item) is { } n && n is >= int.MinValue and <= int.MaxValue)
                list.Add((int)n);
        return list.ToArray();
    }

    /// <summary>A coin amount: a whole number of 0 or more; null when absent, negative or unreadable.</summary>
    public static long? Coins(JsonObject? o, string key) => Whole(o?[key]) is >= 0 and var n ? n : null;

    /// <summary>A whole number exactly as sent (12 or 12.0, or its text); null for a fraction or anything else.</summary>
    public static long? Whole(JsonNode? node)
    {
        if (node is not JsonValue value)
            return null;
        var text = value.GetValueKind() switch
        {
            JsonValueKind.Number => value.ToJsonString(),
            JsonValueKind.String => value.GetValue<string>(),
            _ => null,
        };
        return Engine.Net.Json.WholeNumber(text);
    }


    /// <summary>The key is there but holds no coin amount (negative, a text, an object...).</summary>
    public static bool RefusedCoins(JsonObject? o, string key) => o?[key] is not null && Coins(o, key) is null;

    /// <summary>A round number: whole and 0 or more.</summary>
    public static long? Round(JsonObject? o, string key) => Long(o, key) is >= 0 and var n ? n : null;

    /// <summary>A countdown: whole seconds from 0 to <see cref="MaxSeconds"/>.</summary>
    public static int? Seconds(JsonObject? o, string key) => Long(o, key) is >= 0 and <= MaxSeconds and var n ? (int)n : null;

    /// <summary>One of the round's phases, as sent; null for anything else.</summary>
    public static string? Phase(JsonObject? o, string key) =>
        String(o, key) is var p && p is TamselPhase.Bidding or TamselPhase.AutoSubmit or TamselPhase.PlaySpin or TamselPhase.Hold ? p : null;

    public static long? Number(JsonNode? node)
    {
        if (node is not JsonValue value)
            return null;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number when value.TryGetValue<long>(out var whole):
                return whole;
            case JsonValueKind.Number when value.TryGetValue<double>(out var d) && double.IsFinite(d):
                var r = Math.Round(d, MidpointRounding.ToEven);
                return r is >= -9.2233720368547758E18 and < 9.2233720368547758E18 ? (long)r : null;
            case JsonValueKind.String:
                return long.TryParse(value.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
            default:
                return null;
        }
    }
}
