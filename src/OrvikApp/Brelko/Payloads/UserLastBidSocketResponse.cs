namespace OrvikApp.Brelko;

/// <summary>"userLastBidResponse": the player's last bid, logged only.</summary>
public sealed class UserLastBidSocketResponse
{
    public bool success;
    public string? message;
    public List<UserLastBidItem>? bets;
}
