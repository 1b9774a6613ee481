namespace OrvikApp.Interfaces;

/// <summary>How many coins may stand on one number or spot.</summary>
public static class BetCapRule
{
    /// <summary>True when adding the chip keeps the stake at or under the cap.</summary>
    public static bool CanPlace(int alreadyStaked, int chipAmount, int cap)
    {
        // Summed wide: a wrapped 32-bit sum would turn a huge stake negative and let it through.
        return (long)alreadyStaked + chipAmount <= cap;
    }

    /// <summary>The smaller of amount and cap.</summary>
    public static int Clamp(int amount, int cap) => Math.Min(amount, cap);
}
