/*
 * Checks the mapping between wheel numbers and board positions in both directions, along with the
 * validity test and the filter for past results. The board runs 1 to 9 and then 0, so the number 0
 * sits at index 9 and other digits sit one place below their value. Values outside 0 to 9 map to
 * -1 instead of throwing.
 */
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class WheelNumberMapTests
{
    [Theory]
    [InlineData(0, 9)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(9, 8)]
    [InlineData(10, -1)]
    [InlineData(-1, -1)]
    [InlineData(int.MinValue, -1)]
    public void ToUiIndex(int wheelNumber, int expected)
    {
        Assert.Equal(expected, WheelNumberMap.ToUiIndex(wheelNumber));
    }

    /// <summary>
    /// The reverse of the table above; -1 marks a bad index here too, so a failed lookup passed
    /// back in stays -1.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(8, 9)]
    [InlineData(10, -1)]
    [InlineData(-1, -1)]
    public void ToWheelNumber(int uiIndex, int expected)
    {
        Assert.Equal(expected, WheelNumberMap.ToWheelNumber(uiIndex));
    }

    /// <summary>
    /// Checking all ten positions, then the round trip, proves that no two numbers share an index.
    /// </summary>
    [Fact]
    public void TheBoardReadsOneToNineThenZero_AndMapsBack()
    {
        int[] board = Enumerable.Range(0, 10).Select(WheelNumberMap.ToWheelNumber).ToArray();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 0], board);
        for (int n = 0; n <= 9; n++)
        {
            Assert.Equal(n, WheelNumberMap.ToWheelNumber(WheelNumberMap.ToUiIndex(n)));
        }
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void IsValid(int value, bool expected)
    {
        Assert.Equal(expected, WheelNumberMap.IsValid(value));
    }

    /// <summary>
    /// Bad entries are dropped without disturbing the rest: order and the repeated 3 are kept. A
    /// null history gives an empty list, so callers can loop over it directly.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 10, 0, -1, 9, 42, 3 }, new[] { 3, 0, 9, 3 })]
    [InlineData(new int[0], new int[0])]
    [InlineData(null, new int[0])]
    public void ValidResults_KeepsValidValuesInOrder(int[]? history, int[] expected)
    {
        Assert.Equal(expected, WheelNumberMap.ValidResults(history));
    }
}
