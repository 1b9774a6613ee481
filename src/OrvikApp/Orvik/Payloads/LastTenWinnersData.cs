/*
 * Holds the recent results and current phase that LastTenWinnersResponse nests under data; the
 * array stays null when the JSON omits it.
 */
using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

public sealed class LastTenWinnersData
{
    public int[]? lastTenWinners { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? fetchedAt { get; set; }
    public string? currentPhase { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int count { get; set; }
}
