namespace OrvikApp.Orvik;

/// <summary>"balanceUpdate": only its type is read; the amounts are fetched over HTTP.</summary>
public sealed class BalanceUpdateData
{
    public bool success { get; set; }
    public string? message { get; set; }
    public BalanceData? data { get; set; }
    public string? timestamp { get; set; }
}
