using OrvikApp.Interfaces;

namespace OrvikApp.Core;

/// <summary>
/// The betting-limits settings asset. Values set on it are normalised at once, so a board never
/// sees a limit below 1 or an unsorted chip list.
/// </summary>
public sealed class BettingConfig : IBettingConfig
{
    /// <summary>Limit used by a game that has no settings asset.</summary>
    public const int DefaultLimit = 5000;

    private static readonly int[] _defaultChips = [1, 10, 50, 100, 500, 1000, 5000];

    private int maxBetPerNumber = DefaultLimit;
    private int maxBetPerSpot = DefaultLimit;
    private int[] chipDenominations = (int[])_defaultChips.Clone();

    /// <inheritdoc />
    public int MaxBetPerNumber
    {
        get => maxBetPerNumber;
        set => maxBetPerNumber = Math.Max(1, value);
    }

    /// <inheritdoc />
    public int MaxBetPerSpot
    {
        get => maxBetPerSpot;
        set => maxBetPerSpot = Math.Max(1, value);
    }

    /// <inheritdoc />
    public IReadOnlyList<int> ChipDenominations
    {
        get => chipDenominations;
        set
        {
            // Copied so that the caller's array cannot change the asset behind its back.
            var chips = value is null ? [] : value.Select(v => Math.Max(1, v)).ToArray();
            Array.Sort(chips);
            chipDenominations = chips;
        }
    }
}
