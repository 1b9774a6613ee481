using System.Text.Json;
using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>The coin flip's live events as the house sends them.</summary>
public static class CoinFlipPayloads
{
    public sealed record Round
    {
        [JsonRequired, JsonPropertyName("roundNumber")] public long RoundNumber { get; init; }
        [JsonPropertyName("phase")] public string? Phase { get; init; }
        [JsonPropertyName("timeLeft")] public long TimeLeft { get; init; }
    }

    public sealed record Flip
    {
        [JsonRequired, JsonPropertyName("roundNumber")] public long RoundNumber { get; init; }
        [JsonRequired, JsonPropertyName("side")] public string Side { get; init; } = "";
    }

    public sealed record Balance
    {
        [JsonPropertyName("type")] public string? Type { get; init; }
    }

    public static T Parse<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, TolerantJson.Options) ?? throw new JsonException("payload is null");
}
