/*
 * Holds what RoPayloadReader.NewRound read; lastTenWinners is null when the payload gave no usable
 * list.
 */
namespace OrvikApp.Brelko;

/// <summary>"newRound": betting opens.</summary>
public sealed class RoNewRoundData
{
    public int roundNumber;
    public string? phase;
    public int duration;
    public string[]? lastTenWinners;
    public bool isCheckLastBid;
}
