using System.Text.Json;

namespace OrvikApp.Orvik;

/// <summary>
/// Reads the wheel game's records by exact key. Strict on types: a payload with a wrong-typed field is
/// refused as a whole, so a damaged packet can never half-apply to the game.
/// </summary>
internal static class OrvikJson
{
    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNameCaseInsensitive = false,
        MaxDepth = 32,
    };

    /// <summary>The record, or an exception for anything that is not a JSON object of that shape.</summary>
    public static T Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("empty payload");
        return JsonSerializer.Deserialize<T>(json, _options) ?? throw new JsonException("payload is null");
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, _options);
}
