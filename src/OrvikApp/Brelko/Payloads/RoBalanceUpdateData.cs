namespace OrvikApp.Brelko;

/// <summary>"balanceUpdate": a balance change for this player.</summary>
public sealed class RoBalanceUpdateData
{
    public bool success;
    public string? message;
    public RoBalanceData? data;
    public string? timestamp;
}
