using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"lastTenWinners": the current phase and results, asked for after a reconnect.</summary>
public sealed class LastTenWinnersResponse
{
    [JsonConverter(typeof(TolerantJson.Lenient<bool>))]
    public bool success { get; set; }
    public LastTenWinnersData? data { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? timestamp { get; set; }
}
