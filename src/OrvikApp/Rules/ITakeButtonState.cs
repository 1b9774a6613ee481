namespace OrvikApp.Interfaces;

/// <summary>What a game HUD knows that decides its TAKE button.</summary>
public interface ITakeButtonState
{
    /// <summary>Winnings waiting to be claimed, in coins.</summary>
    long PendingWinningCoins { get; }

    /// <summary>A claim has been sent and not answered yet.</summary>
    bool IsClaimInProgress { get; }

    /// <summary>The layout has no room for the button right now.</summary>
    bool IsHiddenByLayout { get; }
}
