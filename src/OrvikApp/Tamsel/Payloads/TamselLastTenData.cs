/*
 * Carries the winners' list, null when the reply held no array.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselLastTenData
{
    public int[]? lastTenWinners;
}
