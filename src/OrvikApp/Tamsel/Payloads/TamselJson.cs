using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

/// <summary>
/// Lenient reads of the channel's payloads: a value of the wrong type counts as missing instead of
/// dropping the whole event; numbers may come as floats (rounded half to even) or as text.
/// </summary>
public static class TamselJson
{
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

    public static long? Number(JsonNode? node)
    {
        if (node is not JsonValue value)
            return null;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number when value.TryGetValue<double>(out var d):
                var r = Math.Round(d, MidpointRounding.ToEven);
                return r is >= -9.2233720368547758E18 and < 9.2233720368547758E18 ? (long)r : null;
            case JsonValueKind.String:
                return long.TryParse(value.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
            default:
                return null;
        }
    }
}
