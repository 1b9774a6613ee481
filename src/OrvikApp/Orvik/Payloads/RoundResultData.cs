using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"roundResult": logged only; the spin preview carries the result the game uses.</summary>
public sealed class RoundResultData
{
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int roundNumber { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? winningNumber { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? winningColor { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int multiplier { get; set; }
}
