using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>What the coin flip's logic tells its screen, beside the money every table shows.</summary>
public interface ICoinFlipView : ITableHudView
{
    event Action<string>? SideClicked;
    event Action? BetOkClicked;

    void ShowRound(string status);
    void ShowCountdown(long seconds);

    /// <summary>The side called (or "" for none) and whether the house has taken it.</summary>
    void ShowCall(string side, bool placed);
}
