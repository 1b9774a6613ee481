/*
 * Models one countdown packet as plain deserialized properties. Because timeLeft and isJoker are
 * nullable, a packet that omits them leaves null, which a reader can tell from 0 or false.
 */
using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"timerUpdate": the round's countdown, sent about once a second.</summary>
public sealed class TimerData
{
    public int roundNumber { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? phase { get; set; }
    public int? timeLeft { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? status { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? winningNumber { get; set; }
    public bool? isJoker { get; set; }
}
