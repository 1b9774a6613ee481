using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"playSpin": the result the wheel spins to.</summary>
public sealed class WinnerPreviewData
{
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int roundNumber { get; set; }
    // A preview without its result would spin the wheel to a number nobody drew.
    [JsonRequired]
    [JsonConverter(typeof(TolerantJson.NotNull<int>))]
    public int winningNumber { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? phase { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int timeLeft { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? timestamp { get; set; }
    public float spinTime { get; set; }
}
