using System.Text.Json;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// Reads the wheel game's records by exact key, tolerantly (<see cref="TolerantJson"/>): a field the
/// game uses with a value it cannot use refuses the payload as a whole, so a damaged packet never
/// half-applies; fields the game does not read never refuse it.
/// </summary>
internal static class OrvikJson
{
    private static readonly JsonSerializerOptions _options = TolerantJson.Options;

    /// <summary>The record, or an exception for anything that is not a JSON object of that shape.</summary>
    public static T Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("empty payload");
        return JsonSerializer.Deserialize<T>(json, _options) ?? throw new JsonException("payload is null");
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, _options);
}
