using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

/// <summary>
/// What one call of the symbol game's server brought back. Values are read by key from the top level
/// or, when the top level lacks the key, from "data".
/// </summary>
public sealed class TamselApiResult
{
    public bool Ok;
    public long Code;
    public string Text = "";
    public JsonObject? Json;
    public bool SessionExpired;

    /// <summary>"message", "data"."message" or "error", whichever is present first; an empty text gives the fallback.</summary>
    public string Message(string fallback)
    {
        var node = Json?["message"] ?? (Json?["data"] is JsonObject data ? data["message"] : null) ?? Json?["error"];
        var text = node is null ? "" : AsText(node);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>A whole number, also from a float (rounded half to even) or a text; null when absent or not a number.</summary>
    public long? Long(string key)
    {
        var node = Token(key);
        if (node is null)
            return null;
        if (node is JsonValue whole && whole.GetValueKind() == JsonValueKind.Number && whole.TryGetValue<long>(out var exact))
            return exact;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out var number))
        {
            var rounded = Math.Round(number, MidpointRounding.ToEven);
            return rounded is >= long.MinValue and < 9.2233720368547758E18 ? (long)rounded : null;
        }
        return long.TryParse(AsText(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
    }

    public string? String(string key)
    {
        var node = Token(key);
        return node is null ? null : AsText(node);
    }

    /// <summary>The top-level value only, and only when it is a JSON boolean.</summary>
    public bool? TopLevelBool(string key) =>
        Json?[key] is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? value.GetValue<bool>() : null;

    /// <summary>The top-level value as JSON text ("" when absent), for the log.</summary>
    public string RawTopLevel(string key) => Json is not null && Json.TryGetPropertyValue(key, out var node) ? node?.ToJsonString() ?? "null" : "";

    // A top-level JSON null wins over "data": the server said there is no value.
    private JsonNode? Token(string key)
    {
        if (Json is null)
            return null;
        if (Json.TryGetPropertyValue(key, out var top))
            return top;
        return Json["data"] is JsonObject data && data.TryGetPropertyValue(key, out var inner) ? inner : null;
    }

    private static string AsText(JsonNode node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : node.ToJsonString();
}
