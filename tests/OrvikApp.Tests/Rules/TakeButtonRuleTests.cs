/*
 * Checks how TakeButtonRule derives the button's visibility and its readiness for a press from
 * pending coins, a running claim and the layout.
 */
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class TakeButtonRuleTests
{
    private sealed record State(long PendingWinningCoins, bool IsClaimInProgress, bool IsHiddenByLayout) : ITakeButtonState;

    /// <summary>
    /// The two flags are separate: with 120 coins and a hiding layout the button is invisible yet
    /// still interactable, while a running claim turns both off. Zero and negative amounts count as
    /// nothing to take.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(0, true, false, false, false)]
    [InlineData(-50, false, false, false, false)]
    [InlineData(1, false, false, true, true)]
    [InlineData(120, true, false, false, false)]
    [InlineData(120, true, true, false, false)]
    [InlineData(120, false, true, false, true)]
    [InlineData(long.MaxValue, false, false, true, true)]
    public void Decides(long pending, bool claiming, bool hiddenByLayout, bool visible, bool interactable)
    {
        var decision = TakeButtonRule.Evaluate(new State(pending, claiming, hiddenByLayout));

        Assert.Equal(new TakeButtonDecision(visible, interactable), decision);
    }

    [Fact]
    public void NoState_HidesTheButton()
    {
        Assert.Equal(new TakeButtonDecision(false, false), TakeButtonRule.Evaluate(null));
    }
}
