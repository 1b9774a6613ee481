/*
 * Checks the values a new BettingConfig starts with and how it corrects values assigned to it.
 * Assignments go through object initializers and the results are read back through the properties,
 * so what counts is the value read, not where the correction happens. Limits and chip
 * denominations both have a floor of 1.
 */
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class BettingConfigTests
{
    [Fact]
    public void NewAsset_HasTheDefaults()
    {
        IBettingConfig config = new BettingConfig();

        Assert.Equal(5000, config.MaxBetPerNumber);
        Assert.Equal(5000, config.MaxBetPerSpot);
        Assert.Equal([1, 10, 50, 100, 500, 1000, 5000], config.ChipDenominations);
    }

    /// <summary>
    /// Both limits get the same input, so the floor is shown to hold for either property;
    /// int.MinValue shows that the correction survives the extreme.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-250, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(1, 1)]
    [InlineData(2500, 2500)]
    public void Limits_BelowOneBecomeOne(int edited, int expected)
    {
        var config = new BettingConfig { MaxBetPerNumber = edited, MaxBetPerSpot = edited };

        Assert.Equal(expected, config.MaxBetPerNumber);
        Assert.Equal(expected, config.MaxBetPerSpot);
    }

    /// <summary>
    /// Raising does not remove duplicates: 0 and -3 both become 1, and both stay in the sorted
    /// result. An empty array stays empty and does not fall back to the defaults.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500, 0, -3, 10 }, new[] { 1, 1, 10, 500 })]
    [InlineData(new[] { 100, 50, 1 }, new[] { 1, 50, 100 })]
    [InlineData(new int[0], new int[0])]
    public void Denominations_AreRaisedToOneAndSorted(int[] edited, int[] expected)
    {
        var config = new BettingConfig { ChipDenominations = edited };

        Assert.Equal(expected, config.ChipDenominations);
    }

    /// <summary>
    /// The write after the assignment would show up as -100 if the config still read from the
    /// caller's array.
    /// </summary>
    [Fact]
    public void Denominations_AreCopiedFromTheEditedArray()
    {
        int[] chips = [5, 1];
        var config = new BettingConfig { ChipDenominations = chips };

        chips[0] = -100;

        Assert.Equal([1, 5], config.ChipDenominations);
    }

    [Fact]
    public void Limits_AreIndependent()
    {
        var config = new BettingConfig { MaxBetPerNumber = 300 };

        Assert.Equal(300, config.MaxBetPerNumber);
        Assert.Equal(5000, config.MaxBetPerSpot);
    }
}
