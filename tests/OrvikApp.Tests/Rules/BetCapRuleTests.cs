/*
 * Tables of cases that pin down BetCapRule: whether a chip still fits on top of what is already
 * staked, and how an amount is cut down to a cap.
 */
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class BetCapRuleTests
{
    /// <summary>
    /// The cap itself can be reached: 4900 + 100 = 5000 passes, 4901 + 100 fails. In the rows that
    /// overflow, a plain int sum would turn negative and slip under the cap.
    /// </summary>
    [Theory]
    [InlineData(4900, 100, 5000, true)]
    [InlineData(4901, 100, 5000, false)]
    [InlineData(0, 5000, 5000, true)]
    [InlineData(0, 5001, 5000, false)]
    [InlineData(5000, 0, 5000, true)]
    [InlineData(0, 1, 0, false)]
    [InlineData(int.MaxValue, 1, 5000, false)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, false)]
    [InlineData(1, int.MaxValue - 1, int.MaxValue, true)]
    public void CanPlace_IsInclusiveAndDoesNotWrap(int staked, int chip, int cap, bool expected)
    {
        Assert.Equal(expected, BetCapRule.CanPlace(staked, chip, cap));
    }

    /// <summary>
    /// Only the upper side is limited, so -3 comes back as -3 and not as 0.
    /// </summary>
    [Theory]
    [InlineData(7000, 5000, 5000)]
    [InlineData(5000, 5000, 5000)]
    [InlineData(4999, 5000, 4999)]
    [InlineData(-3, 5000, -3)]
    public void Clamp_TakesTheSmaller(int amount, int cap, int expected)
    {
        Assert.Equal(expected, BetCapRule.Clamp(amount, cap));
    }
}
