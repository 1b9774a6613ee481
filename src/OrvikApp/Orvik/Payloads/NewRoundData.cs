using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"newRound": betting opens; results run from the oldest to the newest.</summary>
public sealed class NewRoundData
{
    public int roundNumber { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? phase { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int duration { get; set; }
    public int[]? lastTenWinners { get; set; }
    public bool isCheckLastBid { get; set; }
}
