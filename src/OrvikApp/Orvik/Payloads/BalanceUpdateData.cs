using System.Text.Json.Serialization;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>"balanceUpdate": only its type is read; the amounts are fetched over HTTP.</summary>
public sealed class BalanceUpdateData
{
    [JsonConverter(typeof(TolerantJson.Lenient<bool>))]
    public bool success { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? message { get; set; }
    public BalanceData? data { get; set; }
    [JsonConverter(typeof(TolerantJson.Lenient<string>))]
    public string? timestamp { get; set; }
}
