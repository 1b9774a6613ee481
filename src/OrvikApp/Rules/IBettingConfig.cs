namespace OrvikApp.Interfaces;

/// <summary>Betting limits of a deployment, read by the boards.</summary>
public interface IBettingConfig
{
    /// <summary>Most coins on one number of the wheel board.</summary>
    int MaxBetPerNumber { get; }

    /// <summary>Most coins on one spot of the roulette table.</summary>
    int MaxBetPerSpot { get; }

    /// <summary>Chip values offered, ascending, each at least 1.</summary>
    IReadOnlyList<int> ChipDenominations { get; }
}
