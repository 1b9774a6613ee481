using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Engine.Net;

/// <summary>
/// JSON reading and writing with System.Text.Json. Records are filled by name (case-insensitive,
/// public fields included, numbers also read from strings); a missing key leaves its default.
/// Nothing here throws on bad input except <see cref="Serialize"/> on a value that cannot be written.
/// </summary>
public static class Json
{
    /// <summary>The shared options, read-only so nobody can change them under another caller.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Reads a record; false (and <paramref name="value"/> null) on empty, malformed or mistyped text.</summary>
    public static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            return value is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads a record, or null when the text is not one.</summary>
    public static T? ParseOrNull<T>(string? text) where T : class => TryParse<T>(text, out var value) ? value : null;

    /// <summary>Reads a document model, or null when the text is empty or malformed.</summary>
    public static JsonNode? ParseNode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes a value as JSON text with <see cref="Options"/> ("null" for null).</summary>
    /// <exception cref="NotSupportedException">The value's type cannot be written.</exception>
    /// <exception cref="JsonException">The value contains a cycle.</exception>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>The member of an object, or null when the node is not an object or lacks the key.</summary>
    public static JsonNode? GetNode(this JsonNode? node, string key) =>
        node is JsonObject obj && obj.TryGetPropertyValue(key, out var child) ? child : null;

    public static JsonObject? GetObject(this JsonNode? node, string key) => node.GetNode(key) as JsonObject;

    public static JsonArray? GetArray(this JsonNode? node, string key) => node.GetNode(key) as JsonArray;

    /// <summary>A string member; a number or boolean is given as its JSON text; otherwise null.</summary>
    public static string? GetString(this JsonNode? node, string key) => node.GetNode(key) switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
        _ => null,
    };

    /// <summary>A whole number member (also from a numeric string); null when absent, fractional, out of range or another type.</summary>
    public static long? GetLong(this JsonNode? node, string key) => node.GetNode(key) switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out long n) => n,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out double d)
            && d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue => (long)d,
        JsonValue v when v.GetValueKind() == JsonValueKind.String
            && long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) => s,
        _ => null,
    };

    /// <summary>
    /// A whole number written as text ("12", "-3", "12.0", "1e3"), read exactly: every 64-bit value
    /// survives, where a double would round above 2^53. Null for a fraction, out of range, or no number.
    /// </summary>
    public static long? WholeNumber(string? text)
    {
        if (text is null)
            return null;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            return n;
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d)
            && d == decimal.Truncate(d) && d >= long.MinValue && d <= long.MaxValue ? (long)d : null;
    }

    public static int? GetInt(this JsonNode? node, string key) =>
        node.GetLong(key) is long n && n >= int.MinValue && n <= int.MaxValue ? (int)n : null;

    /// <summary>A number member (also from a numeric string); null otherwise.</summary>
    public static double? GetDouble(this JsonNode? node, string key) => node.GetNode(key) switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out double d) => d,
        JsonValue v when v.GetValueKind() == JsonValueKind.String
            && double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) => s,
        _ => null,
    };

    /// <summary>A boolean member (also "true"/"false" strings); null otherwise.</summary>
    public static bool? GetBool(this JsonNode? node, string key) => node.GetNode(key) switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.True => true,
        JsonValue v when v.GetValueKind() == JsonValueKind.False => false,
        JsonValue v when v.GetValueKind() == JsonValueKind.String && bool.TryParse(v.GetValue<string>(), out bool b) => b,
        _ => null,
    };

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
