using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"phaseChange": the round moved to another phase.</summary>
public sealed class PhaseChangeData
{
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int roundNumber { get; set; }
    // A phase change that names no phase is not acted on.
    [JsonRequired]
    [JsonConverter(typeof(TolerantJson.NotNull<string>))]
    public string? phase { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<int>))]
    public int duration { get; set; }
    public bool isJoker { get; set; }
}
