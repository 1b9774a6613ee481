namespace OrvikApp.Interfaces;

/// <summary>Decides the TAKE button from the HUD's state.</summary>
public static class TakeButtonRule
{
    /// <summary>Hidden without winnings or while a claim runs; otherwise usable, shown unless the layout hides it.</summary>
    public static TakeButtonDecision Evaluate(ITakeButtonState? state)
    {
        if (state is null || state.PendingWinningCoins <= 0 || state.IsClaimInProgress)
        {
            return new TakeButtonDecision(false, false);
        }

        return new TakeButtonDecision(!state.IsHiddenByLayout, true);
    }
}
