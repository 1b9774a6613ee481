namespace OrvikApp.Orvik;

/// <summary>"lastTenWinners": the current phase and results, asked for after a reconnect.</summary>
public sealed class LastTenWinnersResponse
{
    public bool success { get; set; }
    public LastTenWinnersData? data { get; set; }
    public string? timestamp { get; set; }
}
