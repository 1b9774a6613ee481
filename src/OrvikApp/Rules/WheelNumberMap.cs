namespace OrvikApp.Interfaces;

/// <summary>
/// Wheel numbers 0-9 against the board's slots: the board reads 1, 2, ... 9, 0 from its first
/// slot to its last.
/// </summary>
public static class WheelNumberMap
{
    /// <summary>Returned for anything that is not a wheel number or slot.</summary>
    public const int Invalid = -1;

    /// <summary>Smallest wheel number.</summary>
    public const int Min = 0;

    /// <summary>Largest wheel number.</summary>
    public const int Max = 9;

    /// <summary>True for 0..9.</summary>
    public static bool IsValid(int value) => value is >= Min and <= Max;

    /// <summary>The board slot that shows a wheel number, or -1.</summary>
    public static int ToUiIndex(int wheelNumber) => wheelNumber switch
    {
        0 => 9,
        >= 1 and <= 9 => wheelNumber - 1,
        _ => Invalid,
    };

    /// <summary>The wheel number a board slot shows, or -1.</summary>
    public static int ToWheelNumber(int uiIndex) => uiIndex switch
    {
        9 => 0,
        >= 0 and <= 8 => uiIndex + 1,
        _ => Invalid,
    };

    /// <summary>The valid wheel numbers of a result history, in the order given.</summary>
    public static List<int> ValidResults(IEnumerable<int>? oldestToNewest)
    {
        return oldestToNewest is null ? [] : oldestToNewest.Where(IsValid).ToList();
    }
}
